using Engine.Navigation;

namespace Engine.Internals.Tests.Navigation;

/// <summary>
/// A follower that renews its field instead of asking again: on random grids with a goal that wanders, every ask
/// answered as renewable is asked again later, while the cache's version stands, and must get the same field and
/// the same answer.
/// </summary>
public class FieldRenewTests
{
    sealed record Ask(int Goal, int Cell, FlowField Field, int Renew, int Version);

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Asking_again_while_the_version_stands_gives_what_renewing_keeps(int seed)
    {
        var random = new System.Random(seed);
        var checkedAsks = 0;
        for (var g = 0; g < 6; g++)
        {
            var grid = new NavGrid(0.25f, 0, 0, random.Next(60, 140), random.Next(60, 140));
            Array.Fill(grid.walkable, true);
            for (var b = random.Next(2, 10); b > 0; b--)
            {
                int i0 = random.Next(grid.width), j0 = random.Next(grid.depth);
                for (var j = j0; j < Math.Min(grid.depth, j0 + random.Next(1, 12)); j++)
                    for (var i = i0; i < Math.Min(grid.width, i0 + random.Next(1, 12)); i++) grid.walkable[j * grid.width + i] = false;
            }
            grid.MapSteps();
            FieldSettleTests.LabelRegions(grid);
            var cache = new FlowFieldCache { capacity = 4 };
            cache.Reset(grid);

            int Walkable()
            {
                while (true)
                {
                    var c = random.Next(grid.CellCount);
                    if (grid.walkable[c]) return c;
                }
            }

            var asks = new List<Ask>();
            var goal = Walkable();
            for (long frame = 1; frame < 400; frame++)
            {
                // The goal moves a cell now and then; followers near and far ask for it.
                if (random.Next(3) == 0)
                {
                    var next = goal + grid.stepOffset[random.Next(8)];
                    if ((uint)next < (uint)grid.CellCount && grid.walkable[next]) goal = next;
                }
                cache.Advance(frame);
                for (var k = 0; k < 6; k++)
                {
                    var cell = Walkable();
                    var field = cache.Acquire(goal, cell, frame, out var renew);
                    if (renew != FlowFieldCache.NotRenewable) asks.Add(new Ask(goal, cell, field, renew, cache.version));
                    else FlowFieldCache.Release(ref field);
                }
                // Earlier renewable asks, asked again: the same field and answer while the version stands.
                for (var k = asks.Count - 1; k >= 0; k--)
                {
                    var ask = asks[k];
                    FlowField? held = ask.Field;
                    FlowFieldCache.Release(ref held);
                    if (ask.Version != cache.version) { asks.RemoveAt(k); continue; }
                    var again = cache.Acquire(ask.Goal, ask.Cell, frame, out var renewAgain);
                    Assert.Same(ask.Field, again);
                    Assert.Equal(ask.Renew, renewAgain);
                    Assert.Equal(ask.Version, cache.version);
                    checkedAsks++;
                }
            }
        }
        Assert.True(checkedAsks > 300, $"only {checkedAsks} asks checked again");
    }
}
