// Broad phase: a uniform grid stored as a spatial hash, rebuilt every step from the colliders' boxes.
// Contract: FindPairs reports each pair of overlapping boxes with at least one body exactly once, in a
// deterministic order. Cost grows with the number of colliders (each box covers a few cells) rather than
// with its square. Key decision: the cell size follows the bodies' mean size, and a box that would cover
// too many cells (a floor, a long wall) is kept out of the grid and tested against the others directly.
// Everything lives in arrays that only grow, so a steady step allocates nothing.
using System.Numerics;

namespace Engine.Physics;

internal struct ProxyPair
{
    public int A, B;
}

internal sealed class BroadPhaseGrid
{
    const int MaxCellsPerProxy = 64;
    const float MinCellSize = 0.05f;
    const float MaxCellSize = 1000f;
    const float MaxCellCoordinate = 1e6f;

    struct CellEntry
    {
        public int X, Y, Z, Proxy, Bucket;
    }

    CellEntry[] entries = new CellEntry[256];
    CellEntry[] sorted = new CellEntry[256];
    int[] bucketStart = new int[513];
    int[] bucketFill = new int[512];
    int[] oversized = new int[16];
    int[] cellMin = new int[3 * 64];
    int[] cellMax = new int[3 * 64];
    bool[] isOversized = new bool[64];
    ProxyPair[] pairs = new ProxyPair[256];
    int pairCount;

    public float CellSize { get; private set; } = 1f;

    public int PairCount => pairCount;

    public ref readonly ProxyPair Pair(int index) => ref pairs[index];

    /// <summary>Every pair of overlapping boxes where at least one side is a body; statics never meet statics.</summary>
    public void FindPairs(int count, Vector3[] mins, Vector3[] maxs, bool[] isBody, int[] bodies, int bodyCount)
    {
        pairCount = 0;
        if (bodyCount == 0 || count < 2) return;
        ChooseCellSize(mins, maxs, bodies, bodyCount);
        var inverse = 1f / CellSize;
        EnsureProxyCapacity(count);

        // Cells of every box; oversized boxes stay out of the grid.
        var entryCount = 0;
        var oversizedCount = 0;
        for (var i = 0; i < count; i++)
        {
            Vector3 lo = mins[i] * inverse, hi = maxs[i] * inverse;
            var tooFar = MathF.Abs(lo.X) > MaxCellCoordinate || MathF.Abs(lo.Y) > MaxCellCoordinate || MathF.Abs(lo.Z) > MaxCellCoordinate
                      || MathF.Abs(hi.X) > MaxCellCoordinate || MathF.Abs(hi.Y) > MaxCellCoordinate || MathF.Abs(hi.Z) > MaxCellCoordinate;
            int x0 = 0, y0 = 0, z0 = 0, x1 = 0, y1 = 0, z1 = 0;
            long cells = long.MaxValue;
            if (!tooFar)
            {
                x0 = (int)MathF.Floor(lo.X); y0 = (int)MathF.Floor(lo.Y); z0 = (int)MathF.Floor(lo.Z);
                x1 = (int)MathF.Floor(hi.X); y1 = (int)MathF.Floor(hi.Y); z1 = (int)MathF.Floor(hi.Z);
                cells = (long)(x1 - x0 + 1) * (y1 - y0 + 1) * (z1 - z0 + 1);
            }
            if (cells > MaxCellsPerProxy)
            {
                isOversized[i] = true;
                if (oversizedCount == oversized.Length) Array.Resize(ref oversized, oversized.Length * 2);
                oversized[oversizedCount++] = i;
                continue;
            }
            isOversized[i] = false;
            cellMin[3 * i] = x0; cellMin[3 * i + 1] = y0; cellMin[3 * i + 2] = z0;
            cellMax[3 * i] = x1; cellMax[3 * i + 1] = y1; cellMax[3 * i + 2] = z1;
            if (entryCount + cells > entries.Length) Array.Resize(ref entries, Math.Max(entries.Length * 2, entryCount + (int)cells));
            for (var x = x0; x <= x1; x++)
                for (var y = y0; y <= y1; y++)
                    for (var z = z0; z <= z1; z++)
                        entries[entryCount++] = new CellEntry { X = x, Y = y, Z = z, Proxy = i };
        }

        // Counting sort of the entries by hash bucket: each bucket's entries end up side by side.
        var tableSize = 512;
        while (tableSize < entryCount * 2) tableSize *= 2;
        var mask = tableSize - 1;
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

        // Each body looks through its own cells. A pair is taken in one cell only: the one holding the low
        // corner of the two boxes' overlap. Two bodies meet once, from the lower index.
        for (var n = 0; n < bodyCount; n++)
        {
            var i = bodies[n];
            if (isOversized[i]) continue;
            Vector3 minI = mins[i], maxI = maxs[i];
            for (var x = cellMin[3 * i]; x <= cellMax[3 * i]; x++)
                for (var y = cellMin[3 * i + 1]; y <= cellMax[3 * i + 1]; y++)
                    for (var z = cellMin[3 * i + 2]; z <= cellMax[3 * i + 2]; z++)
                    {
                        var bucket = Hash(x, y, z) & mask;
                        for (var k = bucketStart[bucket]; k < bucketStart[bucket + 1]; k++)
                        {
                            ref readonly var entry = ref sorted[k];
                            if (entry.X != x || entry.Y != y || entry.Z != z) continue;
                            var j = entry.Proxy;
                            if (j == i || (isBody[j] && j < i)) continue;
                            Vector3 minJ = mins[j], maxJ = maxs[j];
                            if (!Overlaps(minI, maxI, minJ, maxJ)) continue;
                            var corner = Vector3.Max(minI, minJ) * inverse;
                            if ((int)MathF.Floor(corner.X) != x || (int)MathF.Floor(corner.Y) != y || (int)MathF.Floor(corner.Z) != z) continue;
                            Add(i, j);
                        }
                    }
        }

        // Oversized boxes against everything else, each such pair once.
        for (var n = 0; n < oversizedCount; n++)
        {
            var o = oversized[n];
            if (isBody[o])
            {
                for (var k = 0; k < count; k++)
                {
                    if (k == o || (isOversized[k] && k < o && isBody[k])) continue;
                    if (Overlaps(mins[o], maxs[o], mins[k], maxs[k])) Add(o, k);
                }
            }
            else
            {
                // A static only meets bodies; oversized bodies already took their pairs with it above.
                for (var b = 0; b < bodyCount; b++)
                {
                    var k = bodies[b];
                    if (isOversized[k]) continue;
                    if (Overlaps(mins[o], maxs[o], mins[k], maxs[k])) Add(o, k);
                }
            }
        }
    }

    /// <summary>The same pairs by testing every pair of boxes: the reference the grid is measured against.</summary>
    public void FindPairsAllPairs(int count, Vector3[] mins, Vector3[] maxs, bool[] isBody)
    {
        pairCount = 0;
        for (var i = 0; i < count; i++)
            for (var j = i + 1; j < count; j++)
            {
                if (!isBody[i] && !isBody[j]) continue;
                if (Overlaps(mins[i], maxs[i], mins[j], maxs[j])) Add(i, j);
            }
    }

    void ChooseCellSize(Vector3[] mins, Vector3[] maxs, int[] bodies, int bodyCount)
    {
        var sum = 0f;
        for (var n = 0; n < bodyCount; n++)
        {
            var size = maxs[bodies[n]] - mins[bodies[n]];
            sum += MathF.Max(size.X, MathF.Max(size.Y, size.Z));
        }
        var mean = sum / bodyCount;
        CellSize = float.IsFinite(mean) ? Math.Clamp(mean, MinCellSize, MaxCellSize) : 1f;
    }

    void EnsureProxyCapacity(int count)
    {
        if (isOversized.Length >= count) return;
        var size = Math.Max(count, isOversized.Length * 2);
        Array.Resize(ref isOversized, size);
        Array.Resize(ref cellMin, 3 * size);
        Array.Resize(ref cellMax, 3 * size);
    }

    void Add(int a, int b)
    {
        if (pairCount == pairs.Length) Array.Resize(ref pairs, pairs.Length * 2);
        pairs[pairCount++] = new ProxyPair { A = a, B = b };
    }

    static bool Overlaps(Vector3 minA, Vector3 maxA, Vector3 minB, Vector3 maxB) =>
        minA.X <= maxB.X && maxA.X >= minB.X && minA.Y <= maxB.Y && maxA.Y >= minB.Y && minA.Z <= maxB.Z && maxA.Z >= minB.Z;

    static int Hash(int x, int y, int z) => (x * 73856093) ^ (y * 19349663) ^ (z * 83492791);
}
