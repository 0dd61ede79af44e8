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
}
