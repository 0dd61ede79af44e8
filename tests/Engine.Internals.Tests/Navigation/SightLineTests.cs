using System.Numerics;
using Engine.Navigation;

namespace Engine.Internals.Tests.Navigation;

/// <summary>
/// The crowd's sight lines against the plain cell walk on random open grids with boxes: a clear line's clearance
/// holds for every line between cells that near its ends, and a line seen blocked near an old hit is blocked.
/// </summary>
public class SightLineTests
{
    /// <summary>Open ground with boxes and a few lone blocked cells, off the origin, so lines meet corners and edges.</summary>
    static NavGrid BoxGrid(System.Random random, float cellSize)
    {
        var grid = new NavGrid(cellSize, -7.3f, 4.1f, random.Next(20, 160), random.Next(20, 160));
        Array.Fill(grid.walkable, true);
        for (var b = random.Next(1, 12); b > 0; b--)
        {
            int i0 = random.Next(grid.width), j0 = random.Next(grid.depth);
            int i1 = Math.Min(grid.width, i0 + random.Next(1, 20)), j1 = Math.Min(grid.depth, j0 + random.Next(1, 20));
            for (var j = j0; j < j1; j++)
                for (var i = i0; i < i1; i++) grid.walkable[j * grid.width + i] = false;
        }
        for (var k = random.Next(8); k > 0; k--) grid.walkable[random.Next(grid.CellCount)] = false;
        grid.MapSteps();
        FieldSettleTests.LabelRegions(grid);
        return grid;
    }

    /// <summary>A point in cell (i, j), often right against its sides or corners.</summary>
    static Vector2 PointIn(NavGrid grid, System.Random random, int i, int j)
    {
        float U() => random.Next(4) switch { 0 => 0.001f, 1 => 0.999f, _ => (float)random.NextDouble() };
        return new Vector2(grid.originX + (i + U()) * grid.cellSize, grid.originZ + (j + U()) * grid.cellSize);
    }

    static Vector2 Anywhere(NavGrid grid, System.Random random) =>
        new(grid.originX + (float)(random.NextDouble() * 1.1 - 0.05) * grid.width * grid.cellSize,
            grid.originZ + (float)(random.NextDouble() * 1.1 - 0.05) * grid.depth * grid.cellSize);

    static bool Walked(NavGrid grid, Vector2 from, Vector2 to, out Vector2 hit)
    {
        grid.useOpenSquares = false;
        var blocked = grid.Raycast(from, to, out hit, out _);
        grid.useOpenSquares = true;
        return blocked;
    }

    [Theory]
    [InlineData(1, 0.25f)]
    [InlineData(2, 0.25f)]
    [InlineData(3, 0.5f)]
    public void A_clear_sight_line_stays_clear_for_every_line_between_cells_within_its_clearance(int seed, float cellSize)
    {
        var random = new System.Random(seed);
        var kept = 0;
        for (var g = 0; g < 20; g++)
        {
            var grid = BoxGrid(random, cellSize);
            for (var k = 0; k < 400; k++)
            {
                var from = Anywhere(grid, random);
                var to = k % 3 == 0 ? from + new Vector2((float)random.NextDouble() - 0.5f, (float)random.NextDouble() - 0.5f) * 8f : Anywhere(grid, random);
                var blocked = grid.CastSight(from, to, out var hit, likelyClear: k % 2 == 0, out var keepsFor);
                Assert.Equal(Walked(grid, from, to, out var walkedHit), blocked);
                Assert.Equal(walkedHit, hit);
                if (blocked || keepsFor < 0) continue;
                if (keepsFor > 0) kept++;
                var s = grid.CellOf(from);
                var e = grid.CellOf(to);
                for (var m = 0; m < 12; m++)
                {
                    // Ends moved to cells up to keepsFor away on each axis, most often the farthest.
                    int Off() => random.Next(3) == 0 ? random.Next(-keepsFor, keepsFor + 1) : (random.Next(2) == 0 ? -keepsFor : keepsFor);
                    var a = PointIn(grid, random, s % grid.width + Off(), s / grid.width + Off());
                    var b = PointIn(grid, random, e % grid.width + Off(), e / grid.width + Off());
                    Assert.False(Walked(grid, a, b, out _), $"{from} to {to} keeps for {keepsFor} cells, but {a} to {b} is blocked");
                }
            }
        }
        Assert.True(kept > 500, $"only {kept} lines kept for a cell or more");
    }

    [Theory]
    [InlineData(4)]
    [InlineData(5)]
    public void A_line_seen_blocked_near_an_old_hit_is_blocked_by_the_cell_walk(int seed)
    {
        var random = new System.Random(seed);
        var seen = 0;
        for (var g = 0; g < 20; g++)
        {
            var grid = BoxGrid(random, 0.25f);
            for (var k = 0; k < 600; k++)
            {
                // As the crowd does: a line blocked last frame, then its ends moved a little.
                var from = Anywhere(grid, random);
                var to = Anywhere(grid, random);
                if (!Walked(grid, from, to, out var hit)) continue;
                var length = Vector2.Distance(from, to);
                if (!(length > 0f)) continue;
                var t = (Vector2.Distance(from, hit) + 0.5f * grid.cellSize) / length;
                var nudge = grid.cellSize * 2f;
                Vector2 Nudge() => new(((float)random.NextDouble() * 2 - 1) * nudge, ((float)random.NextDouble() * 2 - 1) * nudge);
                var a = from + Nudge();
                var b = to + Nudge();
                if (!grid.BlockedNear(a, b, t, out var at)) continue;
                seen++;
                Assert.InRange(at, 0f, 1f);
                Assert.True(Walked(grid, a, b, out _), $"{a} to {b}: seen blocked near {t}, clear by the walk");
            }
        }
        Assert.True(seen > 1000, $"only {seen} lines seen blocked");
    }
    /// <summary>
    /// A cast told the open distance of a walkable cell it is said to start in gives the plain cast's answer, hit
    /// and clearance; when the line really starts elsewhere (off the grid too, where a row's end runs into the next
    /// row's start) what it was told is ignored.
    /// </summary>
    [Theory]
    [InlineData(5)]
    [InlineData(6)]
    public void A_sight_line_cast_from_a_kept_cell_answers_as_one_that_looks_the_cell_up(int seed)
    {
        var random = new System.Random(seed);
        var told = 0;
        for (var g = 0; g < 20; g++)
        {
            var grid = BoxGrid(random, 0.25f);
            for (var k = 0; k < 400; k++)
            {
                var to = Anywhere(grid, random);
                int i = random.Next(-1, grid.width + 1), j = random.Next(grid.depth);
                var from = PointIn(grid, random, i, j);
                // The cell the cast is told it starts in: its own, or (when it is not walkable or off the grid)
                // the walkable cell its unchecked index would name.
                var cell = j * grid.width + i;
                if ((uint)cell >= (uint)grid.CellCount || !grid.walkable[cell])
                {
                    cell = random.Next(grid.CellCount);
                    if (!grid.walkable[cell]) continue;
                }
                var plain = grid.CastSight(from, to, out var plainHit, likelyClear: true, out var plainKeeps);
                var kept = grid.CastSight(from, to, out var keptHit, likelyClear: true, out var keptKeeps, cell, grid.OpenAt(cell));
                Assert.Equal(plain, kept);
                Assert.Equal(plainHit, keptHit);
                Assert.Equal(plainKeeps, keptKeeps);
                told++;
            }
        }
        Assert.True(told > 4000, $"only {told} casts told a cell");
    }
}
