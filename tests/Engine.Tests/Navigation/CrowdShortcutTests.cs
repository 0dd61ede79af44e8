using System.Numerics;
using Engine.Navigation;
using static Engine.Tests.Navigation.NavFixture;

namespace Engine.Tests.Navigation;

/// <summary>The crowd's shortcuts (spread field builds, kept line of sight, push-apart for movers only) against the simple crowd.</summary>
public class CrowdShortcutTests
{
    sealed record Outcome(float[] PathLengths, float[] FinalGaps, float WorstOverlap, bool AllOnMesh, int Exceptions);

    /// <summary>
    /// A random arena of boxes; agents walk from random starts to goals that hop round the arena. Across: the
    /// agents start in the band x -17 to -11 and the goals lie in the band 11 to 17, so every route crosses it.
    /// </summary>
    static Outcome Walk(bool shortcuts, int seed, bool moving, bool across = false)
    {
        var world = new World().MakeCurrent();
        Floor(size: 40);
        var random = new System.Random(seed);
        float R(float lo, float hi) => lo + (float)random.NextDouble() * (hi - lo);
        for (var i = 0; i < 8; i++) Box(R(-14, 14), R(-14, 14), new Vector3(R(1, 6), 2, R(1, 6)), R(0, 90));
        var mesh = world.GetSystem<NavMesh>();
        mesh.crowdShortcuts = shortcuts;
        world.Step(Dt);

        Vector3 Free(float loX = -17, float hiX = 17)
        {
            for (var guard = 0; ; guard++)
            {
                var p = At(R(loX, hiX), R(-17, 17));
                if (mesh.SamplePosition(p, out var hit, 0.01f, NavMesh.AllAreas) && hit.hit) return p;
            }
        }

        var agents = new List<NavMeshAgent>();
        for (var i = 0; i < 24; i++)
        {
            var start = across ? Free(-17, -11) : Free();
            agents.Add(Agent(start.X, start.Z, speed: 4f));
        }
        // Two goals, half the agents each; a moving goal walks a circle, so it crosses many cells.
        var goals = across ? new[] { Free(11, 17), Free(11, 17) } : new[] { Free(), Free() };
        var lengths = new float[agents.Count];
        var last = agents.Select(a => a.transform.position).ToArray();
        var worst = 0f;
        var onMesh = true;
        for (var frame = 0; frame < 60 * 14; frame++)
        {
            for (var i = 0; i < agents.Count; i++)
            {
                var g = goals[i % 2];
                if (moving) g += new Vector3(3 * MathF.Cos(frame * 0.01f + i % 2), 0, 3 * MathF.Sin(frame * 0.01f + i % 2));
                agents[i].SetDestination(g);
            }
            world.Step(Dt);
            for (var i = 0; i < agents.Count; i++)
            {
                var p = agents[i].transform.position;
                lengths[i] += Flat(p, last[i]);
                last[i] = p;
                onMesh &= OnMesh(mesh, agents[i].nextPosition);
                for (var j = i + 1; j < agents.Count; j++)
                    worst = MathF.Max(worst, agents[i].radius + agents[j].radius - Flat(p, agents[j].transform.position));
            }
        }
        var gaps = agents.Select(a => Flat(a.transform.position, a.destination)).ToArray();
        return new Outcome(lengths, gaps, worst, onMesh, world.ExceptionCount);
    }

    [Theory]
    [InlineData(11, false)]
    [InlineData(12, false)]
    [InlineData(13, true)]
    [InlineData(14, true)]
    [InlineData(15, true)]
    [InlineData(16, true)]
    [InlineData(17, false)]
    [InlineData(18, true)]
    [InlineData(23, true, true)]
    public void With_shortcuts_agents_reach_their_goals_as_the_simple_crowd_does(int seed, bool moving, bool across = false)
    {
        var simple = Walk(false, seed, moving, across);
        var fast = Walk(true, seed, moving, across);

        Assert.Equal(0, fast.Exceptions);
        Assert.True(fast.AllOnMesh, "an agent left the mesh");
        Assert.True(fast.WorstOverlap <= simple.WorstOverlap + 0.05f, $"overlap {fast.WorstOverlap} against {simple.WorstOverlap}");
        // Reaching the goal: a crowd round one goal keeps some of its agents back, and which ones differs
        // with the smallest change, so the crowd as a whole is compared: its mean and its farthest agent.
        Assert.True(fast.FinalGaps.Average() <= simple.FinalGaps.Average() * 1.2f + 0.2f,
            $"mean distance to the goal {fast.FinalGaps.Average()}, simple {simple.FinalGaps.Average()}");
        Assert.True(fast.FinalGaps.Max() <= simple.FinalGaps.Max() * 1.2f + 0.5f,
            $"farthest from the goal {fast.FinalGaps.Max()}, simple {simple.FinalGaps.Max()}");
        // The same routes: the walking done in all differs little.
        Assert.InRange(fast.PathLengths.Sum() / simple.PathLengths.Sum(), 0.9f, 1.1f);
    }

    [Fact]
    public void A_goal_moving_cell_to_cell_is_followed_without_building_a_field_on_every_move()
    {
        int Builds(bool shortcuts)
        {
            var world = new World().MakeCurrent();
            Floor(size: 30);
            Box(0, 0, new Vector3(1, 2, 16));
            var mesh = world.GetSystem<NavMesh>();
            mesh.crowdShortcuts = shortcuts;
            var agents = new List<NavMeshAgent>();
            for (var i = 0; i < 20; i++) agents.Add(Agent(-10 + (i % 4) * 1.2f, -6 + (i / 4) * 1.2f, speed: 3));
            for (var frame = 0; frame < 900; frame++)
            {
                var t = At(6, -6 + 6 * MathF.Sin(frame * 0.01f));
                foreach (var a in agents) a.SetDestination(t);
                world.Step(Dt);
            }
            Assert.All(agents, a => Assert.True(a.nextPosition.X > 0.5f, $"{a.nextPosition} is still behind the wall"));
            return mesh.fieldsBuilt;
        }

        var simple = Builds(false);
        var fast = Builds(true);
        Assert.True(fast < simple, $"{fast} builds with shortcuts, {simple} without");
    }
}
