// FloorGrid: boxes sorted into a dense grid of square cells over the floor's two axes (x and z); height is
// left to the exact box test. Contract: the pair walk reports every overlapping pair of stored boxes once, and
// a query reports every stored box that overlaps the query box once (a box spanning several cells counts
// only in the cell that holds the low x/z corner of the two boxes' overlap).
// Key decision: cells are one flat array walked in memory order (no hashing), sized from the typical box
// and capped at a few cells per box; a box that would cover many cells (a floor, a long wall) stays out of
// the cells and is tested directly. Arrays only grow, so a steady rebuild allocates nothing.
// The walks test a cell's boxes without a branch per axis (both bounds in one vector compare), since with
// boxes scattered at random those branches are mispredicted about as often as not, and the pair walk visits
// only the cells marked as holding two boxes or more.
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;

namespace Engine.Physics;

internal sealed class FloorGrid
{
    internal const int MaxCellsPerBox = 16;
    const int CellsPerBox = 4;
    const float MinCellSize = 0.05f;

    int count;
    Vector3[] mins = [];
    Vector3[] maxs = [];
    int[] cellX = new int[16];
    int[] cellZ = new int[16];
    int[] lastX = new int[16];
    int[] lastZ = new int[16];
    int[] cellStart = new int[17];
    int[] cellFill = new int[17];
    // One bit per cell that holds two boxes or more (the only cells where the pair walk has work).
    ulong[] crowded = new ulong[1];
    // Each cell's boxes with their bounds copied in, so the walk reads memory in order.
    Entry[] items = new Entry[16];
    int[] large = new int[4];
    int largeCount;
    int width, depth;
    float originX, originZ, inverseCell = 1f;
    // The same origin and last cells as (x, z, x, z), so a box's four cell bounds come from one vector of its corners.
    Vector128<float> rangeOrigin, rangeLast;

    const int FirstColumn = 1, FirstRow = 2;

    /// <summary>
    /// A box in one of its cells: its bounds in x, y, z, with the box's index in the fourth lane of Lo and, in the
    /// fourth lane of Hi, whether this cell is in the box's first column and first row (the cell of the low corner
    /// of an overlap is the one where the overlap has a first column and a first row).
    /// </summary>
    struct Entry
    {
        public Vector128<float> Lo, Hi;

        public Entry(Vector128<float> lo, Vector128<float> hi, int marks)
        {
            Lo = lo;
            Hi = hi.AsInt32().WithElement(3, marks).AsSingle();
        }

        public readonly int Box => Lo.AsInt32().GetElement(3);

        public readonly int Marks => Hi.AsInt32().GetElement(3);
    }

    public int Count => count;

    public float CellSize => 1f / inverseCell;

    /// <summary>Cells per unit, as the cell bounds are worked out with it.</summary>
    internal float InverseCell => inverseCell;

    /// <summary>Cells in a row (tests work out where a box lies).</summary>
    internal int Width => width;

    /// <summary>Stores boxes 0..boxCount-1 (the arrays are kept, not copied: they must not change until the next build).</summary>
    public void Build(int boxCount, Vector3[] boxMins, Vector3[] boxMaxs)
    {
        count = boxCount;
        mins = boxMins;
        maxs = boxMaxs;
        largeCount = 0;
        width = depth = 0;
        if (boxCount == 0) return;
        if (cellX.Length < boxCount)
        {
            var size = Math.Max(boxCount, cellX.Length * 2);
            cellX = new int[size];
            cellZ = new int[size];
            lastX = new int[size];
            lastZ = new int[size];
        }

        PlaceCells(boxCount, boxMins, boxMaxs);
        var cells = width * depth;
        // A row and two cells to spare past the end: a small box adds to its four cells without asking which it reaches.
        if (cellStart.Length < cells + width + 2)
        {
            // As many as this count of boxes can ever ask for, so a crowd that spreads or gathers later needs no more.
            var size = Math.Max(cells + width + 2, 2 * CellBudget(boxCount) + 3);
            cellStart = new int[size];
            cellFill = new int[size];
        }
        Array.Clear(cellStart, 0, cells + 1);

        // Counting sort by cell: pass one counts, pass two places, so each cell's boxes lie side by side.
        // Each pass is its own method, with the rare wide boxes in methods of their own, so each hot loop stays small.
        var entries = CountCells(boxCount, boxMins, boxMaxs);
        MarkCrowded(cells);
        // One slot to spare at the end, where a small box writes the entries of cells it does not reach.
        if (items.Length < entries + 1) items = new Entry[Math.Max(entries + 1, Math.Max(items.Length * 2, CellsPerBox * boxCount + 1))];
        FillCells(boxCount, boxMins, boxMaxs);
    }

    /// <summary>Notes each box's cells and counts the boxes of each cell into cellStart; returns the entries needed.</summary>
    int CountCells(int boxCount, Vector3[] boxMins, Vector3[] boxMaxs)
    {
        var entries = 0;
        var starts = cellStart;
        for (var i = 0; i < boxCount; i++)
        {
            Range(boxMins[i], boxMaxs[i], out var x0, out var z0, out var x1, out var z1);
            cellX[i] = x0;
            cellZ[i] = z0;
            lastX[i] = x1;
            lastZ[i] = z1;
            int dx = x1 - x0, dz = z1 - z0;
            if ((dx | dz) <= 1)
            {
                // Within two cells each way (most boxes): its four cells counted with no branch on which it reaches.
                var b = z0 * width + x0 + 1;
                starts[b]++;
                starts[b + 1] += dx;
                starts[b + width] += dz;
                starts[b + width + 1] += dx & dz;
                entries += (dx + 1) * (dz + 1);
                continue;
            }
            entries += CountWide(i, x0, z0, x1, z1);
        }
        return entries;
    }

    /// <summary>A box over more than two cells either way: counted in each of its cells, or kept out if it covers too many.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    int CountWide(int i, int x0, int z0, int x1, int z1)
    {
        if ((x1 - x0 + 1) * (z1 - z0 + 1) > MaxCellsPerBox)
        {
            if (largeCount == large.Length) Array.Resize(ref large, large.Length * 2);
            large[largeCount++] = i;
            cellX[i] = -1; // marks it as kept out of the cells
            return 0;
        }
        for (var z = z0; z <= z1; z++)
            for (var x = x0; x <= x1; x++) cellStart[z * width + x + 1]++;
        return (x1 - x0 + 1) * (z1 - z0 + 1);
    }

    /// <summary>Turns the counts into each cell's start (and its fill cursor) and marks the cells holding two boxes or more.</summary>
    void MarkCrowded(int cells)
    {
        var words = (cells + 63) >> 6;
        if (crowded.Length < words) crowded = new ulong[Math.Max(words, (cellStart.Length + 63) >> 6)];
        var starts = cellStart;
        var fill = cellFill;
        for (var w = 0; w < words; w++)
        {
            // Marks gathered in a register and stored once per 64 cells.
            var bits = 0UL;
            var end = Math.Min(cells, (w + 1) << 6);
            for (var c = w << 6; c < end; c++)
            {
                var n = starts[c + 1];
                bits |= (n > 1 ? 1UL : 0UL) << c;
                starts[c + 1] = n + starts[c];
                fill[c] = starts[c];
            }
            crowded[w] = bits;
        }
    }

    /// <summary>Writes each box's entries into its cells, in box order within each cell.</summary>
    void FillCells(int boxCount, Vector3[] boxMins, Vector3[] boxMaxs)
    {
        var spare = items.Length - 1;
        for (var i = 0; i < boxCount; i++)
        {
            if (cellX[i] < 0) continue;
            int x0 = cellX[i], z0 = cellZ[i], x1 = lastX[i], z1 = lastZ[i];
            var lo = Vector128.Create(boxMins[i].X, boxMins[i].Y, boxMins[i].Z, 0f).AsInt32().WithElement(3, i).AsSingle();
            var hi = Vector128.Create(boxMaxs[i].X, boxMaxs[i].Y, boxMaxs[i].Z, 0f);
            int dx = x1 - x0, dz = z1 - z0;
            if ((dx | dz) <= 1)
            {
                var c = z0 * width + x0;
                items[cellFill[c]++] = new Entry(lo, hi, FirstColumn | FirstRow);
                Place(c + 1, dx, lo, hi, FirstRow, spare);
                Place(c + width, dz, lo, hi, FirstColumn, spare);
                Place(c + width + 1, dx & dz, lo, hi, 0, spare);
                continue;
            }
            FillWide(x0, z0, x1, z1, lo, hi);
        }
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    void FillWide(int x0, int z0, int x1, int z1, Vector128<float> lo, Vector128<float> hi)
    {
        for (var z = z0; z <= z1; z++)
            for (var x = x0; x <= x1; x++)
            {
                var marks = (x == x0 ? FirstColumn : 0) | (z == z0 ? FirstRow : 0);
                items[cellFill[z * width + x]++] = new Entry(lo, hi, marks);
            }
    }

    /// <summary>Puts the box in cell if reaches is 1; if it is 0, writes the spare slot and leaves the cell as it was.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    void Place(int cell, int reaches, Vector128<float> lo, Vector128<float> hi, int marks, int spare)
    {
        var at = reaches != 0 ? cellFill[cell] : spare;
        items[at] = new Entry(lo, hi, marks);
        cellFill[cell] += reaches;
    }

    /// <summary>
    /// Hands every pair of stored boxes whose bounds overlap to the visitor, each once, cell by cell and then the
    /// boxes kept out of the cells (a struct visitor, so the test runs inside the walk with no list of pairs).
    /// </summary>
    public void VisitPairs<TVisitor>(ref TVisitor visitor) where TVisitor : struct, IPairVisitor
    {
        // The crowded cells in increasing order: the same order as walking every cell row by row.
        var words = (width * depth + 63) >> 6;
        for (var w = 0; w < words; w++)
            for (var bits = crowded[w]; bits != 0; bits &= bits - 1)
            {
                var cell = (w << 6) + BitOperations.TrailingZeroCount(bits);
                int start = cellStart[cell], end = cellStart[cell + 1];
                for (var a = start; a < end; a++)
                {
                    ref readonly var ei = ref items[a];
                    for (var b = a + 1; b < end; b++)
                    {
                        ref readonly var ej = ref items[b];
                        // Counted in the cell holding the overlap's low corner: where one of the two has its first column and one its first row.
                        var marks = ei.Marks | ej.Marks;
                        if (Meet(ei.Lo, ei.Hi, ej.Lo, ej.Hi) & (marks & (FirstColumn | FirstRow)) == (FirstColumn | FirstRow)) visitor.Visit(ei.Box, ej.Box);
                    }
                }
            }
        for (var n = 0; n < largeCount; n++)
        {
            var i = large[n];
            for (var j = 0; j < count; j++)
            {
                // Large against large once (the lower index asks); large against the rest from the large side.
                if (j == i || (cellX[j] < 0 && j < i)) continue;
                if (Overlaps(mins[i], maxs[i], mins[j], maxs[j])) visitor.Visit(i, j);
            }
        }
    }

    /// <summary>
    /// Writes every stored box once into order (which needs one slot more than the boxes), cell by cell (boxes kept
    /// out of the cells last), so a caller that works through them in this order reads neighbouring boxes one after
    /// another.
    /// </summary>
    public void CellOrder(int[] order)
    {
        // The entries already lie cell by cell, each cell's in box order: taking every box at the entry of its first
        // cell gives the boxes sorted by first cell, ties in box order. Each entry is written and kept only if it
        // counts, since which entries do is as good as random.
        var entries = items;
        var total = width * depth == 0 ? 0 : cellStart[width * depth];
        var n = 0;
        for (var k = 0; k < total; k++)
        {
            ref readonly var e = ref entries[k];
            order[n] = e.Box;
            n += e.Marks == (FirstColumn | FirstRow) ? 1 : 0;
        }
        for (var k = 0; k < largeCount; k++) order[n++] = large[k];
    }

    /// <summary>
    /// Appends to results (grown as needed; resultCount is where the next one goes) every stored box whose bounds
    /// overlap min..max, each once.
    /// </summary>
    public void Query(Vector3 min, Vector3 max, ref int[] results, ref int resultCount)
    {
        if (count == 0) return;
        // The rare paths are methods of their own, so the walk over the cells stays small.
        if (width > 0)
        {
            Range(min, max, out var x0, out var z0, out var x1, out var z1);
            if ((long)(x1 - x0 + 1) * (z1 - z0 + 1) > count)
            {
                // Most of the grid: cheaper to test every box once than to walk the cells.
                QueryEvery(min, max, ref results, ref resultCount);
                return;
            }
            var lo = Vector128.Create(min.X, min.Y, min.Z, 0f);
            var hi = Vector128.Create(max.X, max.Y, max.Z, 0f);
            // Kept in locals while walking, written back once.
            var output = results;
            var n = resultCount;
            var starts = cellStart;
            var entries = items;
            // The rows' runs lie in increasing order in items, so room for everything from the first run's start to
            // the last run's end is room for the walk: one check here, none (and no call) inside it.
            var most = starts[z1 * width + x1 + 1] - starts[z0 * width + x0];
            if (n + most > output.Length) output = Grown(output, n + most);
            for (var cz = z0; cz <= z1; cz++)
            {
                // A row's cells x0..x1 are side by side in items: one run, the query's first column where it begins.
                var row = cz * width;
                int start = starts[row + x0], firstEnd = starts[row + x0 + 1], end = starts[row + x1 + 1];
                // Counted in the cell holding the overlap's low corner: the query's first column or the box's, and
                // the query's first row or the box's.
                var rowNeed = cz == z0 ? 0 : FirstRow;
                for (var k = start; k < end; k++)
                {
                    ref readonly var e = ref entries[k];
                    var need = rowNeed | (k < firstEnd ? 0 : FirstColumn);
                    // Written whatever the answer and kept only if it counts, in integer arithmetic, so that no
                    // branch depends on the box: all three axes meet (mask 7), and the entry has every mark needed.
                    output[n] = e.Box;
                    var axes = (int)(Vector128.LessThanOrEqual(lo, e.Hi) & Vector128.GreaterThanOrEqual(hi, e.Lo)).ExtractMostSignificantBits() & 7;
                    n += ((axes + 1) >> 3) & (int)((uint)((~e.Marks & need) - 1) >> 31);
                }
            }
            // Stored back only if it grew: storing a reference through a ref costs a call to the collector's barrier.
            if (!ReferenceEquals(results, output)) results = output;
            resultCount = n;
        }
        if (largeCount > 0) QueryLarge(min, max, ref results, ref resultCount);
    }

    /// <summary>A copy of results with room for at least size entries (twice as many, so growth is rare).</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    static int[] Grown(int[] results, int size)
    {
        Array.Resize(ref results, Math.Max(size, results.Length * 2));
        return results;
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    void QueryEvery(Vector3 min, Vector3 max, ref int[] results, ref int resultCount)
    {
        for (var j = 0; j < count; j++)
            if (Overlaps(min, max, mins[j], maxs[j])) Append(ref results, ref resultCount, j);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    void QueryLarge(Vector3 min, Vector3 max, ref int[] results, ref int resultCount)
    {
        for (var n = 0; n < largeCount; n++)
        {
            var j = large[n];
            if (Overlaps(min, max, mins[j], maxs[j])) Append(ref results, ref resultCount, j);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void Append(ref int[] results, ref int count, int value)
    {
        if (count == results.Length) Array.Resize(ref results, results.Length * 2);
        results[count++] = value;
    }

    /// <summary>Chooses the origin, the cell size and the grid's size from the boxes.</summary>
    void PlaceCells(int boxCount, Vector3[] boxMins, Vector3[] boxMaxs)
    {
        // The boxes' bounds in vector lanes; the stored boxes are finite, where the native minimum and maximum agree
        // with MathF's (a zero's sign cannot move a cell), and so does the plain comparison of two widths.
        var lo = Vector128.Create(float.MaxValue);
        var hi = Vector128.Create(float.MinValue);
        var sum = 0.0;
        for (var i = 0; i < boxCount; i++)
        {
            Vector3 a = boxMins[i], b = boxMaxs[i];
            lo = Vector128.MinNative(lo, a.AsVector128Unsafe());
            hi = Vector128.MaxNative(hi, b.AsVector128Unsafe());
            sum += Wider(b.X - a.X, b.Z - a.Z);
        }
        float loX = lo.GetElement(0), loZ = lo.GetElement(2), hiX = hi.GetElement(0), hiZ = hi.GetElement(2);
        // A second pass leaves out the few giants (floors, long walls) that would make every cell too coarse.
        var first = sum / boxCount;
        sum = 0.0;
        var kept = 0;
        for (var i = 0; i < boxCount; i++)
        {
            var s = Wider(boxMaxs[i].X - boxMins[i].X, boxMaxs[i].Z - boxMins[i].Z);
            if (s > 4.0 * first) continue;
            sum += s;
            kept++;
        }
        var typical = kept > 0 ? (float)(sum / kept) : (float)first;
        double spanX = Math.Max(hiX - loX, 0f), spanZ = Math.Max(hiZ - loZ, 0f);
        // No more than a few cells per box, however spread out the boxes are.
        var budget = (double)CellBudget(boxCount);
        var cell = Math.Max(Math.Max(typical, MinCellSize), Math.Sqrt(spanX * spanZ / budget));
        while ((Math.Floor(spanX / cell) + 1) * (Math.Floor(spanZ / cell) + 1) > budget) cell *= 1.25;
        inverseCell = (float)(1.0 / cell);
        originX = loX;
        originZ = loZ;
        width = (int)Math.Floor(spanX / cell) + 1;
        depth = (int)Math.Floor(spanZ / cell) + 1;
        rangeOrigin = Vector128.Create(originX, originZ, originX, originZ);
        rangeLast = Vector128.Create(width - 1f, depth - 1f, width - 1f, depth - 1f);
    }

    static int CellBudget(int boxCount) => CellsPerBox * boxCount + 64;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static float Wider(float a, float b) => a >= b ? a : b;

    /// <summary>The cells a box covers, clamped to the grid (a box outside it gets the nearest edge cells).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal void Range(Vector3 min, Vector3 max, out int x0, out int z0, out int x1, out int z1)
    {
        // The four bounds at once; NaN lands on the first cell and infinite or far-away bounds on the edge cells,
        // as a clamp done one coordinate at a time would place them.
        var v = (Vector128.Create(min.X, min.Z, max.X, max.Z) - rangeOrigin) * inverseCell;
        v = Vector128.ConditionalSelect(Vector128.Equals(v, v), v, Vector128<float>.Zero);
        v = Vector128.MinNative(Vector128.MaxNative(v, Vector128<float>.Zero), rangeLast); // no NaN left: the native forms agree
        var cells = Vector128.ConvertToInt32Native(v);
        x0 = cells.GetElement(0);
        z0 = cells.GetElement(1);
        x1 = cells.GetElement(2);
        z1 = cells.GetElement(3);
    }

    /// <summary>The same answer as <see cref="Overlaps"/> (false for NaN too) for bounds in the first three lanes, in one compare.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static bool Meet(Vector128<float> minA, Vector128<float> maxA, Vector128<float> minB, Vector128<float> maxB) =>
        ((Vector128.LessThanOrEqual(minA, maxB) & Vector128.GreaterThanOrEqual(maxA, minB)).ExtractMostSignificantBits() & 7) == 7;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool Overlaps(Vector3 minA, Vector3 maxA, Vector3 minB, Vector3 maxB) =>
        minA.X <= maxB.X && maxA.X >= minB.X && minA.Z <= maxB.Z && maxA.Z >= minB.Z && minA.Y <= maxB.Y && maxA.Y >= minB.Y;
}

/// <summary>Receives the pairs of a grid walk.</summary>
internal interface IPairVisitor
{
    void Visit(int a, int b);
}
