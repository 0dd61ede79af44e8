/*
 * Checks FlowField by running it beside something to compare with on the same random grid: a
 * ReferenceField, a twin called with different arguments, or a Dijkstra search written out in the
 * test. RandomGrid sets the walkable cells, maps the steps between them and labels the connected
 * regions, in that order, since each stage builds on the one before. Goals, limits, budgets and
 * margins come from the same seeded generator as the grids, so a seed replays its cases, and
 * adding or removing one draw changes those that follow.
 */
using Engine.Navigation;

namespace Engine.Internals.Tests.Navigation;

/// <summary>
/// Distance fields on random grids with obstacles, built whole, in slices out to a limit, extended and spread on,
/// against the reference build step by step (every cost and step the same), and whole builds' distances against
/// a plain Dijkstra over a binary heap.
/// </summary>
public class FieldSettleTests
{
    static NavGrid RandomGrid(System.Random random)
    {
        // A side can be a single cell and up to 45 percent of cells are blocked on average before
        // the walls, so a grid may end up with nothing walkable.
        var grid = new NavGrid(0.25f, 0, 0, random.Next(1, 70), random.Next(1, 70));
        var blockedShare = random.NextDouble() * 0.45;
        for (var c = 0; c < grid.CellCount; c++) grid.walkable[c] = random.NextDouble() >= blockedShare;
        // A few walls with gaps, so some fields wind round and some areas are cut off.
        for (var k = random.Next(4); k > 0; k--)
        {
            var row = random.Next(grid.depth);
            // A gap of 5 leaves cells 4 to 6 of the row as they were. About half the draws are
            // negative: -1 spares only cell 0, and anything lower closes the whole row.
            var gap = random.Next(-grid.width, grid.width);
            for (var i = 0; i < grid.width; i++)
                if (Math.Abs(i - gap) > 1) grid.walkable[row * grid.width + i] = false;
        }
        grid.MapSteps();
        LabelRegions(grid);
        return grid;
    }

    /// <summary>
    /// Floods out from each walkable cell that has no label yet and gives all it reaches the same
    /// number; blocked cells keep -1. MapSteps must have run first, because the flood follows
    /// grid.steps and not the walkable flags.
    /// </summary>
    internal static void LabelRegions(NavGrid grid)
    {
        Array.Fill(grid.region, -1);
        var label = 0;
        var stack = new Stack<int>();
        for (var s = 0; s < grid.CellCount; s++)
        {
            if (!grid.walkable[s] || grid.region[s] >= 0) continue;
            grid.region[s] = label;
            stack.Push(s);
            while (stack.Count > 0)
            {
                var cell = stack.Pop();
                for (var d = 0; d < 8; d++)
                {
                    // Bit d says whether direction d may be taken from this cell, and
                    // stepOffset[d] is the matching change of cell index. The index isn't
                    // range-checked here, so the bits must already exclude steps off the grid.
                    if ((grid.steps[cell] & (1 << d)) == 0) continue;
                    var next = cell + grid.stepOffset[d];
                    if (grid.region[next] >= 0) continue;
                    // Labelling on push rather than on pop keeps a cell from entering the stack
                    // twice.
                    grid.region[next] = label;
                    stack.Push(next);
                }
            }
            label++;
        }
    }

    /// <summary>
    /// Guesses cells until one is walkable and returns -1 after 1000 misses; callers choosing a
    /// goal then give up on that grid.
    /// </summary>
    static int RandomWalkable(NavGrid grid, System.Random random)
    {
        for (var tries = 0; tries < 1000; tries++)
        {
            var c = random.Next(grid.CellCount);
            if (grid.walkable[c]) return c;
        }
        return -1;
    }

    /// <summary>
    /// Compares the whole arrays, the build state and the coverage of each cell; step names the
    /// operation just done, for the failure message.
    /// </summary>
    static void AssertSame(ReferenceField expected, FlowField actual, NavGrid grid, string step)
    {
        Assert.True(expected.cost.AsSpan().SequenceEqual(actual.cost), $"costs differ after {step}");
        Assert.True(expected.toward.AsSpan().SequenceEqual(actual.toward), $"steps differ after {step}");
        Assert.Equal(expected.ready, actual.ready);
        Assert.Equal(expected.limit, actual.limit);
        for (var c = 0; c < grid.CellCount; c++)
            if (expected.Covers(grid, c) != actual.Covers(grid, c)) Assert.Fail($"cover of cell {c} differs after {step}");
    }

    /// <summary>
    /// Told a cell's connected area (an agent keeps its own cell's), coverage and spreading on answer as when they
    /// read it from the grid: two twin fields, one told and one not, through partial builds and spreads.
    /// </summary>
    [Theory]
    [InlineData(7)]
    [InlineData(8)]
    public void Coverage_told_a_cells_area_matches_coverage_that_reads_it(int seed)
    {
        var random = new System.Random(seed);
        for (var g = 0; g < 30; g++)
        {
            var grid = RandomGrid(random);
            var told = new FlowField(grid.CellCount);
            var read = new FlowField(grid.CellCount);
            for (var b = 0; b < 4; b++)
            {
                var goal = RandomWalkable(grid, random);
                if (goal < 0) break;
                var limit = random.Next(0, 300);
                told.Start(grid, goal, limit);
                read.Start(grid, goal, limit);
                while (!read.Advance(grid, 40, out _)) told.Advance(grid, 40, out _);
                // The loop above ends on the read twin's finishing call without running its body,
                // so the told twin is one call behind. If read finishes on its third call, told
                // has had two, and this is its third.
                told.Advance(grid, 40, out _);
                for (var k = 0; k < 4; k++)
                {
                    // Runs before each spread, so later rounds also compare coverage after
                    // spreading on. Blocked cells are included and pass -1 as their area.
                    for (var c = 0; c < grid.CellCount; c++)
                        if (told.Covers(grid, c, grid.region[c]) != read.Covers(grid, c)) Assert.Fail($"cover of cell {c} differs");
                    var cell = RandomWalkable(grid, random);
                    var margin = random.Next(0, 60);
                    Assert.Equal(read.SpreadTo(grid, cell, margin), told.SpreadTo(grid, cell, margin, grid.region[cell]));
                    Assert.True(told.cost.AsSpan().SequenceEqual(read.cost), "costs differ after spreading on");
                }
            }
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Builds_match_the_reference_cell_for_cell(int seed)
    {
        var random = new System.Random(seed);
        for (var g = 0; g < 40; g++)
        {
            var grid = RandomGrid(random);
            var field = new FlowField(grid.CellCount); // reused across builds, as the cache does
            for (var b = 0; b < 6; b++)
            {
                var goal = RandomWalkable(grid, random);
                if (goal < 0) break;
                // The reference is new for each build while the field is reused, so anything the
                // field carries over from an earlier build shows up as a difference.
                var reference = new ReferenceField(grid.CellCount);
                switch (random.Next(4))
                {
                    case 0:
                        reference.Start(grid, goal, FlowField.Whole);
                        // An unlimited budget settles the whole field in one call, and the count
                        // it reports must equal what Build returns.
                        reference.Advance(grid, int.MaxValue, out var all);
                        Assert.Equal(all, field.Build(grid, goal));
                        AssertSame(reference, field, grid, "a whole build");
                        break;
                    case 1:
                    case 2:
                    {
                        // In slices out to a limit, raised part way; then spread on to cells past it.
                        var limit = random.Next(0, 400);
                        reference.Start(grid, goal, limit);
                        field.Start(grid, goal, limit);
                        AssertSame(reference, field, grid, "start");
                        for (var slice = 0; !field.ready; slice++)
                        {
                            // Small budgets stop the build at many intermediate points, and both
                            // sides must agree at each one, not just at the end.
                            var budget = random.Next(1, 60);
                            var done = field.Advance(grid, budget, out var settled);
                            Assert.Equal(reference.Advance(grid, budget, out var expected), done);
                            Assert.Equal(expected, settled);
                            AssertSame(reference, field, grid, $"slice {slice}");
                            if (slice == 2)
                            {
                                // The new limit may be up to 50 below the old one, so a request to
                                // extend to a nearer limit is covered too. Its effect is first
                                // compared after the next slice or spread; a build done within two
                                // slices is never extended.
                                var farther = limit + random.Next(-50, 300);
                                reference.Extend(farther);
                                field.Extend(grid, farther);
                            }
                        }
                        for (var k = 0; k < 3; k++)
                        {
                            var cell = RandomWalkable(grid, random);
                            var margin = random.Next(0, 100);
                            Assert.Equal(reference.SpreadTo(grid, cell, margin), field.SpreadTo(grid, cell, margin));
                            AssertSame(reference, field, grid, "spreading on");
                        }
                        break;
                    }
                    default:
                    {
                        // Started whole and spread only to one agent's cell, as the cache builds a field it needs now.
                        reference.Start(grid, goal, FlowField.Whole);
                        // Start is not followed by Advance here, so all the settling happens
                        // inside SpreadTo.
                        field.Start(grid, goal, FlowField.Whole);
                        var cell = RandomWalkable(grid, random);
                        Assert.Equal(reference.SpreadTo(grid, cell, 30), field.SpreadTo(grid, cell, 30));
                        AssertSame(reference, field, grid, "a build spread to one cell");
                        break;
                    }
                }
            }
        }
    }

    [Theory]
    [InlineData(5)]
    [InlineData(6)]
    public void Whole_builds_hold_the_shortest_distances_and_steps_along_them(int seed)
    {
        var random = new System.Random(seed);
        for (var g = 0; g < 30; g++)
        {
            var grid = RandomGrid(random);
            var goal = RandomWalkable(grid, random);
            if (goal < 0) continue;
            var field = new FlowField(grid.CellCount);
            field.Build(grid, goal);

            var shortest = new int[grid.CellCount];
            // Unreachable serves as infinity: it has to exceed any real distance, or the
            // comparison below would refuse a valid first path. Cells the search never reaches
            // keep it, and the field must hold the same value there.
            Array.Fill(shortest, FlowField.Unreachable);
            shortest[goal] = 0;
            var open = new PriorityQueue<int, int>();
            open.Enqueue(goal, 0);
            while (open.TryDequeue(out var cell, out var key))
            {
                // Entries aren't removed when a shorter way is found. A cell queued at 30 and
                // later at 24 is expanded at 24, and the old 30 is skipped here.
                if (key != shortest[cell]) continue;
                for (var d = 0; d < 8; d++)
                {
                    if ((grid.steps[cell] & (1 << d)) == 0) continue;
                    var next = cell + grid.stepOffset[d];
                    var through = key + (d < 4 ? NavGrid.StraightCost : NavGrid.DiagonalCost);
                    if (through >= shortest[next]) continue;
                    shortest[next] = through;
                    open.Enqueue(next, through);
                }
            }
            Assert.Equal(shortest, field.cost);
            for (var c = 0; c < grid.CellCount; c++)
            {
                // The goal and cells that can't reach it have no next step, which Next reports as
                // -1.
                var next = field.Next(grid, c);
                if (c == goal || shortest[c] == FlowField.Unreachable) { Assert.Equal(-1, next); continue; }
                // The step leads to a neighbour exactly one step's cost nearer the goal.
                var d = field.toward[c];
                Assert.True((grid.steps[c] & (1 << d)) != 0, $"cell {c} steps off the walkable cells");
                // Several directions can be equally short, so the test asks for a property instead
                // of one particular step. As each step lowers the distance by exactly its own
                // cost, following them can't loop and must end at the goal.
                Assert.Equal(shortest[c] - (d < 4 ? NavGrid.StraightCost : NavGrid.DiagonalCost), shortest[next]);
            }
        }
    }
}
