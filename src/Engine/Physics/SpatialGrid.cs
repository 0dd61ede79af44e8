// A uniform grid of boxes stored as a spatial hash: built from a set of boxes, then asked which of them a
// query box meets. Contract: Query reports each stored box that overlaps the query box exactly once (a box
// that spans several cells is taken only in the cell holding the low corner of the two boxes' overlap).
// Key decision: a box that would cover too many cells (a floor, a long wall) stays out of the cells and is
// tested directly, so cell size can follow the typical box. Arrays only grow: a steady rebuild allocates nothing.
using System.Numerics;

namespace Engine.Physics;

internal sealed class SpatialGrid
{
    const int MaxCellsPerBox = 64;
    const float MinCellSize = 0.05f;
    const float MaxCellSize = 1000f;
    const float MaxCellCoordinate = 1e6f;

    struct CellEntry
    {
        public int X, Y, Z, Box, Bucket;
    }

    CellEntry[] entries = new CellEntry[256];
    CellEntry[] sorted = new CellEntry[256];
    int[] bucketStart = new int[513];
    int[] bucketFill = new int[512];
    int[] oversized = new int[16];
    int oversizedCount;
    int mask = 511;
    int count;
    float inverseCell = 1f;
    Vector3[] mins = [];
    Vector3[] maxs = [];

    public float CellSize { get; private set; } = 1f;

    public int Count => count;

    /// <summary>Stores boxes 0..count-1 (the arrays are kept, not copied: they must not change until the next build).</summary>
    public void Build(int boxCount, Vector3[] boxMins, Vector3[] boxMaxs)
    {
        count = boxCount;
        mins = boxMins;
        maxs = boxMaxs;
        CellSize = MeanSize(boxCount, boxMins, boxMaxs);
        inverseCell = 1f / CellSize;
        oversizedCount = 0;
        var entryCount = 0;
        for (var i = 0; i < boxCount; i++)
        {
            if (!CellRange(boxMins[i], boxMaxs[i], out var lo, out var hi, out var cells))
            {
                if (oversizedCount == oversized.Length) Array.Resize(ref oversized, oversized.Length * 2);
                oversized[oversizedCount++] = i;
                continue;
            }
            if (entryCount + cells > entries.Length) Array.Resize(ref entries, Math.Max(entries.Length * 2, entryCount + cells));
            for (var x = lo.X; x <= hi.X; x++)
                for (var y = lo.Y; y <= hi.Y; y++)
                    for (var z = lo.Z; z <= hi.Z; z++)
                        entries[entryCount++] = new CellEntry { X = x, Y = y, Z = z, Box = i };
        }

        // Counting sort by hash bucket: each bucket's entries end up side by side.
        var tableSize = 512;
        while (tableSize < entryCount * 2) tableSize *= 2;
        mask = tableSize - 1;
        if (bucketStart.Length < tableSize + 1) { bucketStart = new int[tableSize + 1]; bucketFill = new int[tableSize]; }
        if (sorted.Length < entryCount) sorted = new CellEntry[entries.Length];
        Array.Clear(bucketStart, 0, tableSize + 1);
        for (var e = 0; e < entryCount; e++)
        {
            ref var entry = ref entries[e];
            entry.Bucket = Hash(entry.X, entry.Y, entry.Z) & mask;
            bucketStart[entry.Bucket + 1]++;
        }
        for (var b = 0; b < tableSize; b++)
        {
            bucketStart[b + 1] += bucketStart[b];
            bucketFill[b] = bucketStart[b];
        }
        for (var e = 0; e < entryCount; e++) sorted[bucketFill[entries[e].Bucket]++] = entries[e];
    }

    /// <summary>
    /// Appends to results every stored box that overlaps min..max, skipping box self and, when onlyAbove, every
    /// box whose index is not above self (so that a grid queried with its own boxes yields each pair once).
    /// </summary>
    public void Query(Vector3 min, Vector3 max, int self, bool onlyAbove, List<int> results)
    {
        if (count == 0) return;
        var floor = onlyAbove ? self : -1;
        if (!CellRange(min, max, out var lo, out var hi, out _))
        {
            // The query box is too big for the cells: test every stored box.
            for (var j = floor + 1; j < count; j++)
                if (j != self && Overlaps(min, max, mins[j], maxs[j])) results.Add(j);
            return;
        }
        for (var x = lo.X; x <= hi.X; x++)
            for (var y = lo.Y; y <= hi.Y; y++)
                for (var z = lo.Z; z <= hi.Z; z++)
                {
                    var bucket = Hash(x, y, z) & mask;
                    for (var k = bucketStart[bucket]; k < bucketStart[bucket + 1]; k++)
                    {
                        ref readonly var entry = ref sorted[k];
                        if (entry.X != x || entry.Y != y || entry.Z != z) continue;
                        var j = entry.Box;
                        if (j <= floor || j == self) continue;
                        if (!Overlaps(min, max, mins[j], maxs[j])) continue;
                        var corner = Vector3.Max(min, mins[j]) * inverseCell;
                        if ((int)MathF.Floor(corner.X) != x || (int)MathF.Floor(corner.Y) != y || (int)MathF.Floor(corner.Z) != z) continue;
                        results.Add(j);
                    }
                }
        for (var n = 0; n < oversizedCount; n++)
        {
            var j = oversized[n];
            if (j > floor && j != self && Overlaps(min, max, mins[j], maxs[j])) results.Add(j);
        }
    }

    bool CellRange(Vector3 min, Vector3 max, out (int X, int Y, int Z) lo, out (int X, int Y, int Z) hi, out int cells)
    {
        lo = hi = default;
        cells = 0;
        Vector3 a = min * inverseCell, b = max * inverseCell;
        if (MathF.Abs(a.X) > MaxCellCoordinate || MathF.Abs(a.Y) > MaxCellCoordinate || MathF.Abs(a.Z) > MaxCellCoordinate
            || MathF.Abs(b.X) > MaxCellCoordinate || MathF.Abs(b.Y) > MaxCellCoordinate || MathF.Abs(b.Z) > MaxCellCoordinate) return false;
        lo = ((int)MathF.Floor(a.X), (int)MathF.Floor(a.Y), (int)MathF.Floor(a.Z));
        hi = ((int)MathF.Floor(b.X), (int)MathF.Floor(b.Y), (int)MathF.Floor(b.Z));
        var total = (long)(hi.X - lo.X + 1) * (hi.Y - lo.Y + 1) * (hi.Z - lo.Z + 1);
        if (total > MaxCellsPerBox) return false;
        cells = (int)total;
        return true;
    }

    static float MeanSize(int boxCount, Vector3[] boxMins, Vector3[] boxMaxs)
    {
        if (boxCount == 0) return 1f;
        var sum = 0.0;
        for (var i = 0; i < boxCount; i++)
        {
            var size = boxMaxs[i] - boxMins[i];
            sum += MathF.Max(size.X, MathF.Max(size.Y, size.Z));
        }
        // A second pass leaves out the few giants (floors, long walls) that would make every cell too coarse.
        var first = sum / boxCount;
        sum = 0.0;
        var kept = 0;
        for (var i = 0; i < boxCount; i++)
        {
            var size = boxMaxs[i] - boxMins[i];
            var s = MathF.Max(size.X, MathF.Max(size.Y, size.Z));
            if (s > 4.0 * first) continue;
            sum += s;
            kept++;
        }
        var mean = kept > 0 ? (float)(sum / kept) : (float)first;
        return float.IsFinite(mean) ? Math.Clamp(mean, MinCellSize, MaxCellSize) : 1f;
    }

    public static bool Overlaps(Vector3 minA, Vector3 maxA, Vector3 minB, Vector3 maxB) =>
        minA.X <= maxB.X && maxA.X >= minB.X && minA.Y <= maxB.Y && maxA.Y >= minB.Y && minA.Z <= maxB.Z && maxA.Z >= minB.Z;

    static int Hash(int x, int y, int z)
    {
        // Mixed so that neighbouring cells land in unrelated buckets whatever the table size.
        var h = (uint)x * 0x8DA6B343u + (uint)y * 0xD8163841u + (uint)z * 0xCB1AB31Fu;
        h ^= h >> 16;
        h *= 0x7FEB352Du;
        h ^= h >> 15;
        return (int)h;
    }
}
