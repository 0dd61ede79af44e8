using System.Numerics;
using Engine.Physics;

namespace Engine.Internals.Tests.Physics;

/// <summary>
/// The floor grid's pair walk and queries against testing every pair of boxes: random scatters of small boxes with
/// a few giants, boxes far outside the rest, flat ones, touching ones and some with NaN bounds; every overlapping
/// pair (and every hit of a query) reported exactly once, nothing else, and in the order of a plain walk over the cells.
/// </summary>
public class FloorGridTests
{
    sealed class PairList : List<(int, int)>;

    struct Collect(PairList pairs) : IPairVisitor
    {
        public readonly void Visit(int a, int b) => pairs.Add((a, b));
    }

    static bool Large(FloorGrid grid, Vector3 min, Vector3 max)
    {
        grid.Range(min, max, out var x0, out var z0, out var x1, out var z1);
        return (x1 - x0 + 1) * (z1 - z0 + 1) > FloorGrid.MaxCellsPerBox;
    }

    /// <summary>The cell (row by row) that holds the low x/z corner of the overlap of two boxes.</summary>
    static int CornerCell(FloorGrid grid, Vector3 minA, Vector3 maxA, Vector3 minB, Vector3 maxB)
    {
        grid.Range(minA, maxA, out var ax, out var az, out _, out _);
        grid.Range(minB, maxB, out var bx, out var bz, out _, out _);
        return Math.Max(az, bz) * grid.Width + Math.Max(ax, bx);
    }

    static (Vector3[] Mins, Vector3[] Maxs) Scatter(System.Random random, int count, bool farAway)
    {
        float R(float lo, float hi) => lo + (float)random.NextDouble() * (hi - lo);
        var mins = new Vector3[count];
        var maxs = new Vector3[count];
        var spread = R(2, 40);
        for (var i = 0; i < count; i++)
        {
            var centre = new Vector3(R(-spread, spread), R(-1, 1), R(-spread, spread));
            var half = new Vector3(R(0.05f, 1), R(0, 1), R(0.05f, 1));
            switch (i % 17)
            {
                case 0: half = new Vector3(spread, 0.5f, R(0.2f, spread)); break; // a floor or a long wall
                case 1 when farAway: centre += new Vector3(1e5f, 0, -1e5f); break; // makes the cells coarse
                case 2: half.Y = 0; break;
                case 3 when i > 0: centre = (mins[i - 1] + maxs[i - 1]) * 0.5f + new Vector3(half.X + (maxs[i - 1].X - mins[i - 1].X) * 0.5f, 0, 0); break; // touching the last one
            }
            mins[i] = centre - half;
            maxs[i] = centre + half;
            if (i % 53 == 7) mins[i].Y = float.NaN;
        }
        return (mins, maxs);
    }

    [Theory]
    [InlineData(1, 5, false)]
    [InlineData(2, 60, true)]
    [InlineData(3, 400, false)]
    [InlineData(4, 1500, false)]
    [InlineData(7, 1500, true)]
    public void Every_overlapping_pair_is_visited_once(int seed, int count, bool farAway)
    {
        var random = new System.Random(seed);
        var (mins, maxs) = Scatter(random, count, farAway);
        var grid = new FloorGrid();
        grid.Build(count, mins, maxs);
        var found = new PairList();
        var collect = new Collect(found);
        grid.VisitPairs(ref collect);

        // In the order of a walk over every cell row by row (a cell's boxes in index order), then the giants' own
        // pairs: the order contact events come in depends on it.
        var inCells = new List<(int Cell, int A, int B)>();
        var ofGiants = new List<(int, int)>();
        for (var i = 0; i < count; i++)
            for (var j = 0; j < count; j++)
            {
                if (i == j || !FloorGrid.Overlaps(mins[i], maxs[i], mins[j], maxs[j])) continue;
                bool largeI = Large(grid, mins[i], maxs[i]), largeJ = Large(grid, mins[j], maxs[j]);
                if (largeI && (!largeJ || i < j)) ofGiants.Add((i, j));
                else if (!largeI && !largeJ && i < j) inCells.Add((CornerCell(grid, mins[i], maxs[i], mins[j], maxs[j]), i, j));
            }
        var expected = inCells.Order().Select(p => (p.A, p.B)).Concat(ofGiants).ToList();
        Assert.True(count < 100 || expected.Count > count / 4, "the scatter should make plenty of pairs");
        Assert.Equal(expected, found);
    }

    [Theory]
    [InlineData(5, 300, false)]
    [InlineData(6, 2000, false)]
    [InlineData(8, 2000, true)]
    public void A_query_reports_every_box_it_overlaps_once(int seed, int count, bool farAway)
    {
        var random = new System.Random(seed);
        var (mins, maxs) = Scatter(random, count, farAway);
        var (queryMins, queryMaxs) = Scatter(random, 200, farAway);
        var grid = new FloorGrid();
        grid.Build(count, mins, maxs);
        var results = new int[1];
        for (var q = 0; q < queryMins.Length; q++)
        {
            var resultCount = 0;
            grid.Query(queryMins[q], queryMaxs[q], ref results, ref resultCount);
            // Cell by cell, row by row, then the giants; a query over more cells than there are boxes tests each box in turn.
            var hits = Enumerable.Range(0, count).Where(j => FloorGrid.Overlaps(queryMins[q], queryMaxs[q], mins[j], maxs[j])).ToList();
            grid.Range(queryMins[q], queryMaxs[q], out var x0, out var z0, out var x1, out var z1);
            var expected = (long)(x1 - x0 + 1) * (z1 - z0 + 1) > count ? hits : hits.Where(j => !Large(grid, mins[j], maxs[j]))
                .OrderBy(j => CornerCell(grid, queryMins[q], queryMaxs[q], mins[j], maxs[j])).ThenBy(j => j)
                .Concat(hits.Where(j => Large(grid, mins[j], maxs[j])));
            Assert.Equal(expected, results.Take(resultCount));
        }
    }

    [Theory]
    [InlineData(9, 1, false)]
    [InlineData(10, 300, false)]
    [InlineData(11, 1500, true)]
    public void The_cell_order_sorts_the_boxes_by_their_first_cell_then_by_index_with_the_giants_last(int seed, int count, bool farAway)
    {
        var random = new System.Random(seed);
        var (mins, maxs) = Scatter(random, count, farAway);
        var grid = new FloorGrid();
        grid.Build(count, mins, maxs);
        var order = Enumerable.Repeat(-1, count + 1).ToArray();
        grid.CellOrder(order);

        int FirstCell(int i)
        {
            grid.Range(mins[i], maxs[i], out var x0, out var z0, out _, out _);
            return z0 * grid.Width + x0;
        }
        var expected = Enumerable.Range(0, count).Where(i => !Large(grid, mins[i], maxs[i])).OrderBy(FirstCell).ThenBy(i => i)
            .Concat(Enumerable.Range(0, count).Where(i => Large(grid, mins[i], maxs[i])));
        Assert.Equal(expected, order.Take(count));
    }

    /// <summary>The cells of one coordinate as a clamp done one at a time gives them.</summary>
    static int PlainCell(float v, int size)
    {
        if (!(v >= 0f)) return 0;
        if (v >= size - 1) return size - 1;
        return (int)v;
    }

    [Fact]
    public void A_box_gets_the_cells_a_clamp_of_each_coordinate_gives_even_far_away_infinite_or_NaN()
    {
        // Ten boxes from (0, 0) to (10, 10), so the cells are about one unit wide.
        var mins = Enumerable.Range(0, 10).Select(i => new Vector3(i, 0, 9 - i)).ToArray();
        var maxs = mins.Select(m => m + Vector3.One).ToArray();
        var grid = new FloorGrid();
        grid.Build(mins.Length, mins, maxs);
        var depth = grid.Width; // the boxes span the same in x and z
        float[] values = [0f, -0f, 0.5f, 3.999f, 4f, 9.99f, 10f, 10.5f, -0.001f, -7f, 1e30f, -1e30f, float.PositiveInfinity, float.NegativeInfinity, float.NaN];
        var random = new System.Random(12);
        for (var n = 0; n < 2000; n++)
        {
            float Pick() => n < 200 ? values[random.Next(values.Length)] : (float)(random.NextDouble() * 14 - 2);
            var min = new Vector3(Pick(), Pick(), Pick());
            var max = new Vector3(Pick(), Pick(), Pick());
            grid.Range(min, max, out var x0, out var z0, out var x1, out var z1);
            var scale = grid.InverseCell;
            Assert.Equal((PlainCell((min.X - 0f) * scale, grid.Width), PlainCell((min.Z - 0f) * scale, depth),
                    PlainCell((max.X - 0f) * scale, grid.Width), PlainCell((max.Z - 0f) * scale, depth)),
                (x0, z0, x1, z1));
        }
    }
}
