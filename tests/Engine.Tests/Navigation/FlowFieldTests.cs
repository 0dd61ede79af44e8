using System.Numerics;
using Engine.Navigation;
using static Engine.Tests.Navigation.NavFixture;

namespace Engine.Tests.Navigation;

/// <summary>
/// The crowd's distance fields as the agents see them: fields built out to a limit and followed by far agents
/// for a goal a few cells off, against fields built whole for the exact goal cell (the simple crowd).
/// </summary>
public class FlowFieldTests
{
    /// <summary>A random arena of boxes with agents held still at random places, so both crowds keep them in the same spots.</summary>
    static (World World, NavMesh Mesh, List<NavMeshAgent> Agents) StillCrowd(bool shortcuts, int seed)
    {
        var world = new World().MakeCurrent();
        Floor(size: 60);
        var random = new System.Random(seed);
        float R(float lo, float hi) => lo + (float)random.NextDouble() * (hi - lo);
        for (var i = 0; i < 14; i++) Box(R(-24, 24), R(-24, 24), new Vector3(R(1, 8), 2, R(1, 8)), R(0, 90));
        var mesh = world.GetSystem<NavMesh>();
        mesh.crowdShortcuts = shortcuts;
        world.Step(Dt);
        var agents = new List<NavMeshAgent>();
        while (agents.Count < 40)
        {
            var p = At(R(-28, 28), R(-28, 28));
            if (!mesh.SamplePosition(p, out var hit, 0.01f, NavMesh.AllAreas) || !hit.hit) continue;
            if (agents.Any(a => Flat(a.transform.position, p) < 1.1f)) continue; // apart, so nothing pushes them
            var agent = Agent(p.X, p.Z, radius: 0.5f);
            agent.isStopped = true;
            agents.Add(agent);
        }
        return (world, mesh, agents);
    }

    const float CellSize = 0.25f;
    const int HopFrames = 45;

    // The goal hops 3 cells along a circle every 45 frames, eight times, then rests.
    static Vector3 Goal(int frame)
    {
        var hop = Math.Min(frame / HopFrames, 8);
        var a = hop * 0.75f / 14f;
        return At(14 * MathF.Cos(a), 14 * MathF.Sin(a));
    }

    /// <summary>How many cells apart two points are along the farther axis.</summary>
    static int CellsApart(Vector3 a, Vector3 b) =>
        (int)(MathF.Max(MathF.Abs(a.X - b.X), MathF.Abs(a.Z - b.Z)) / CellSize);

    [Theory]
    [InlineData(21)]
    [InlineData(22)]
    [InlineData(23)]
    [InlineData(24)]
    public void Agents_read_the_distances_of_whole_builds_near_the_goal_and_of_a_goal_a_few_cells_off_far_from_it(int seed)
    {
        var (simpleWorld, _, simple) = StillCrowd(false, seed);
        var (fastWorld, fastMesh, fast) = StillCrowd(true, seed);
        var exactlyCompared = 0;
        var nearReadings = 0;
        for (var frame = 0; frame < HopFrames * 10; frame++)
        {
            var goal = Goal(frame);
            simpleWorld.MakeCurrent();
            foreach (var a in simple) a.SetDestination(goal);
            simpleWorld.Step(Dt);
            fastWorld.MakeCurrent();
            foreach (var a in fast) a.SetDestination(goal);
            fastWorld.Step(Dt);
            var settledDown = frame % HopFrames >= 30; // the builds a hop asks for are done by then
            for (var i = 0; i < fast.Count; i++)
            {
                Assert.Equal(simple[i].transform.position, fast[i].transform.position);
                // Every agent has a route every frame: none reads a cell its field has not settled.
                Assert.Equal(simple[i].pathStatus, fast[i].pathStatus);
                if (simple[i].pathStatus != NavMeshPathStatus.PathComplete) continue;
                var exact = simple[i].remainingDistance;
                var read = fast[i].remainingDistance;
                var away = CellsApart(fast[i].transform.position, goal);
                if (settledDown && away < 50)
                {
                    // Near the goal every hop gets its own field, built out only as far as these agents, which
                    // must read exactly the whole build's distances (a field for a goal cell next door does
                    // as well there, and stands where a hop into a box snaps the goal only a cell on).
                    nearReadings++;
                    if (exact == read) exactlyCompared++;
                    else Assert.True(MathF.Abs(read - exact) <= 2 * 1.5f * CellSize + 2 * CellSize, $"agent {i} reads {read:F2} against {exact:F2}");
                    continue;
                }
                // Farther off the field may lead to a goal up to (n - 32) / 8 cells away (twice that, or 12
                // cells, while a nearer one is built); the way differs by at most the way between the goals twice.
                var off = Math.Max(1, (away + 1 - 32) / 8);
                if (!settledDown) off = Math.Max(12, 2 * off);
                var bound = 2 * 1.5f * off * CellSize + 2 * CellSize;
                Assert.True(MathF.Abs(read - exact) <= bound,
                    $"agent {i}, {away} cells from the goal, reads {read:F2} against {exact:F2} (bound {bound:F2}) at frame {frame}");
            }
        }
        Assert.True(nearReadings > 100 && exactlyCompared >= nearReadings * 3 / 4, $"{exactlyCompared} of {nearReadings} readings near the goal exact");
        Assert.True(fastMesh.fieldsBuilt > 0);
        Assert.Equal(0, fastWorld.ExceptionCount);
    }

    sealed record Chase(long MostCellsInAFrame, double CellsPerFrame, int WholeBuildsAtOnce, int Built, int Walkable, float MeanDistance, int Exceptions);

    /// <summary>60 agents chase a target round a circle of radius 15 at 4 units a second (a new goal cell every few frames).</summary>
    static Chase ChaseRound(bool shortcuts)
    {
        var world = new World().MakeCurrent();
        Floor(size: 60);
        var random = new System.Random(5);
        float R(float lo, float hi) => lo + (float)random.NextDouble() * (hi - lo);
        for (var i = 0; i < 10; i++) Box(R(-24, 24), R(-24, 24), new Vector3(R(1, 4), 2, R(1, 4)));
        var mesh = world.GetSystem<NavMesh>();
        mesh.crowdShortcuts = shortcuts;
        world.Step(Dt);
        var agents = new List<NavMeshAgent>();
        while (agents.Count < 60)
        {
            var p = At(R(-28, 28), R(-28, 28));
            if (mesh.SamplePosition(p, out var hit, 0.01f, NavMesh.AllAreas) && hit.hit) agents.Add(Agent(p.X, p.Z, speed: 3));
        }
        Vector3 Target(int frame) => At(15 * MathF.Cos(frame * Dt * 4f / 15), 15 * MathF.Sin(frame * Dt * 4f / 15));
        var frame = 0;
        void Frame()
        {
            var t = Target(frame++);
            foreach (var a in agents) a.SetDestination(t);
            world.Step(Dt);
        }
        for (var i = 0; i < 300; i++) Frame();
        var atOnce = mesh.fieldsBuiltAtOnce;
        var builtBefore = mesh.fieldsBuilt;
        var cellsBefore = mesh.fieldCellsSettled;
        var most = 0L;
        for (var i = 0; i < 600; i++)
        {
            var cells = mesh.fieldCellsSettled;
            Frame();
            most = Math.Max(most, mesh.fieldCellsSettled - cells);
        }
        var target = Target(frame);
        return new Chase(most, (mesh.fieldCellsSettled - cellsBefore) / 600.0, mesh.fieldsBuiltAtOnce - atOnce,
            mesh.fieldsBuilt - builtBefore, mesh.walkableCellCount, agents.Average(a => Flat(a.transform.position, target)), world.ExceptionCount);
    }

    [Fact]
    public void Once_warm_a_moving_goal_is_followed_without_a_whole_build_in_a_frame()
    {
        var simple = ChaseRound(false);
        var fast = ChaseRound(true);
        Assert.True(simple.WholeBuildsAtOnce > 0, "the simple crowd builds every goal cell's field whole");
        Assert.Equal(0, fast.WholeBuildsAtOnce); // even when the crowd had the target in sight for a while
        Assert.True(fast.Built > 0, "the goal moved, so fields should have been built");
        // A frame settles at most a slice of the mesh (with what reaching one agent takes), where a whole build
        // in a frame settles all of it; and on the whole far fewer cells than whole builds would.
        Assert.True(fast.MostCellsInAFrame <= fast.Walkable / 5, $"{fast.MostCellsInAFrame} cells settled in one frame of {fast.Walkable}");
        Assert.True(fast.CellsPerFrame < simple.CellsPerFrame / 3, $"{fast.CellsPerFrame:F0} cells settled a frame, simple {simple.CellsPerFrame:F0}");
        // And the crowd keeps up with the target as well as the simple one does.
        Assert.True(fast.MeanDistance <= simple.MeanDistance * 1.2f + 0.5f, $"the crowd is {fast.MeanDistance:F1} from the target on average, simple {simple.MeanDistance:F1}");
        Assert.Equal(0, fast.Exceptions);
    }
    /// <summary>
    /// With room for one field, a stopped agent sent back and forth between two goals behind a wall gets the same
    /// field object rebuilt for each: what it kept of the field at its cell must not outlive the build it came from.
    /// </summary>
    [Fact]
    public void An_agent_whose_field_is_rebuilt_for_another_goal_reads_the_new_distances_in_the_same_cell()
    {
        Vector3 a = At(5, -3), b = At(6, 3.5f);
        float After(params Vector3[] goals)
        {
            var world = new World().MakeCurrent();
            Floor();
            Box(0, 0, new Vector3(1, 2, 8));
            var mesh = world.GetSystem<NavMesh>();
            mesh.fieldCacheSize = 1;
            var agent = Agent(-5, 0);
            agent.isStopped = true;
            foreach (var goal in goals)
            {
                agent.SetDestination(goal);
                world.Step(Dt);
            }
            Assert.True(mesh.fieldsBuilt <= goals.Length);
            return agent.remainingDistance;
        }
        float toA = After(a), toB = After(b);
        Assert.NotEqual(toA, toB);
        Assert.Equal(toB, After(a, b));
        Assert.Equal(toA, After(a, b, a));
        Assert.Equal(toB, After(b, a, b));
    }
}
