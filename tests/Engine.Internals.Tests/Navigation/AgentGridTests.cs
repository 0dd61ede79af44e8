using System.Numerics;
using Engine.Navigation;

namespace Engine.Internals.Tests.Navigation;

/// <summary>
/// The neighbour grid against the plain answers: the agents in order of cell and then index (the order the
/// crowd's sums run in, so a change to it changes the motion), and every agent within reach of a point found in
/// the runs a search walks.
/// </summary>
public class AgentGridTests
{
    [Theory]
    [InlineData(1, 1f, 1)]
    [InlineData(40, 1f, 2)]      // many agents per cell
    [InlineData(500, 0.3f, 3)]   // more cells than the budget: the cells grow
    [InlineData(2000, 1.3f, 4)]
    public void Agents_come_in_cell_order_then_index_order_and_a_search_finds_everyone_in_reach(int n, float cellSize, int seed)
    {
        var random = new System.Random(seed);
        var positions = new Vector2[n + 3];
        var radii = new float[n + 3];
        var included = new bool[n + 3];
        var side = MathF.Sqrt(n) * 2f;
        for (var k = 0; k < n; k++)
        {
            // Every fourth agent on the last one's spot, so cells hold twins too.
            positions[k] = k % 4 == 3 ? positions[k - 1] : new Vector2((float)random.NextDouble() * side - 5f, (float)random.NextDouble() * side + 2f);
            radii[k] = 0.3f + (float)random.NextDouble() * 0.4f;
            included[k] = k % 5 != 2;
        }
        var grid = new AgentGrid();
        // Built twice with different sizes, as the crowd does each step: nothing of the first build may linger.
        grid.Build(positions, radii, included, n, cellSize * 2.5f);
        grid.Build(positions, radii, included, n, cellSize);

        var expected = Enumerable.Range(0, n).Where(k => included[k])
            .OrderBy(k => grid.CellZ(positions[k].Y)).ThenBy(k => grid.CellX(positions[k].X)).ThenBy(k => k).ToArray();
        Assert.Equal(expected.Length, grid.Count);
        for (var s = 0; s < grid.Count; s++)
        {
            var e = grid.entries[s];
            Assert.Equal(expected[s], e.agent);
            Assert.Equal(positions[e.agent], e.position);
            Assert.Equal(radii[e.agent], e.radius);
            Assert.Equal(s, grid.slot[e.agent]);
        }

        for (var q = 0; q < 50; q++)
        {
            var at = new Vector2((float)random.NextDouble() * side - 5f, (float)random.NextDouble() * side + 2f);
            var reach = cellSize * (float)random.NextDouble();
            var found = new HashSet<int>();
            for (int cz = grid.CellZ(at.Y - reach), last = grid.CellZ(at.Y + reach); cz <= last; cz++)
            {
                grid.Span(cz, at.X, reach, out var start, out var end);
                for (var t = start; t < end; t++) found.Add(grid.entries[t].agent);
            }
            for (var k = 0; k < n; k++)
            {
                var d = positions[k] - at;
                if (included[k] && MathF.Abs(d.X) <= reach && MathF.Abs(d.Y) <= reach) Assert.Contains(k, found);
            }
        }
    }
}
