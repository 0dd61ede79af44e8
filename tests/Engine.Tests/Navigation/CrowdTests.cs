using System.Numerics;
using Engine.Navigation;
using static Engine.Tests.Navigation.NavFixture;

namespace Engine.Tests.Navigation;

public class CrowdTests
{
    static List<NavMeshAgent> Ring(int count, float radius, float cx = 0, float cz = 0, float speed = 3.5f)
    {
        var agents = new List<NavMeshAgent>();
        for (var i = 0; i < count; i++)
        {
            var a = i * MathF.Tau / count;
            agents.Add(Agent(cx + radius * MathF.Cos(a), cz + radius * MathF.Sin(a), speed: speed + 0.05f * (i % 5)));
        }
        return agents;
    }

    static float WorstOverlap(List<NavMeshAgent> agents)
    {
        var worst = 0f;
        for (var i = 0; i < agents.Count; i++)
            for (var j = i + 1; j < agents.Count; j++)
            {
                var gap = Flat(agents[i].nextPosition, agents[j].nextPosition) - (agents[i].radius + agents[j].radius);
                worst = MathF.Min(worst, gap);
            }
        return -worst;
    }

    [Fact]
    public void Thirty_agents_converging_on_one_point_keep_apart_and_stay_on_the_mesh()
    {
        var world = new World().MakeCurrent();
        Floor();
        var mesh = world.GetSystem<NavMesh>();
        var agents = Ring(30, 8);
        foreach (var a in agents) a.SetDestination(At(0, 0));

        var worst = 0f;
        Run(world, 12, () =>
        {
            worst = MathF.Max(worst, WorstOverlap(agents));
            foreach (var a in agents) Assert.True(OnMesh(mesh, a.nextPosition), $"{a.nextPosition} is off the mesh");
        });
        Assert.True(worst <= 0.05f, $"agents overlapped by {worst}");

        // They gathered as tightly as discs of radius 0.5 allow (a perfect ring start leaves six round the
        // point rather than one on it), and came to rest instead of jostling for ever.
        var mean = agents.Average(a => Flat(a.nextPosition, At(0, 0)));
        Assert.InRange(mean, 1f, 3f);
        Assert.True(agents.Min(a => Flat(a.nextPosition, At(0, 0))) < 1.05f);
        Assert.True(agents.Max(a => a.velocity.Length()) < 0.01f);
        Assert.Equal(0, world.ExceptionCount);
    }

    /// <summary>
    /// The crowd's slots own the agents' states and change hands (one leaving hands its slot to the last, and a
    /// returning one takes a new slot at the end): every agent must keep reading and writing its own. Each agent
    /// has its own offset, speed and goal, agents leave and rejoin, and one is moved from outside.
    /// </summary>
    [Fact]
    public void Every_agent_keeps_its_own_state_while_agents_change_slots()
    {
        var world = new World().MakeCurrent();
        Floor(size: 40);
        var random = new System.Random(5);
        var agents = new List<NavMeshAgent>();
        var goals = new List<Vector3>();
        for (var i = 0; i < 40; i++)
        {
            var x = -15 + 30 * (float)random.NextDouble();
            var z = -15 + 30 * (float)random.NextDouble();
            var agent = Agent(x, z, speed: 2.5f + 0.05f * i);
            agent.baseOffset = 0.01f * i;
            agents.Add(agent);
            var a = i * 2.39996f;
            goals.Add(At(Math.Clamp(x + 6 * MathF.Cos(a), -17, 17), Math.Clamp(z + 6 * MathF.Sin(a), -17, 17)));
            agent.SetDestination(goals[i]);
        }

        for (var frame = 1; frame <= 60 * 8; frame++)
        {
            if (frame % 50 == 0)
            {
                // One leaves and comes back with its goal set again; another is put down somewhere by hand.
                var leaving = agents[frame / 50 % agents.Count];
                leaving.enabled = false;
                leaving.enabled = true;
                leaving.SetDestination(goals[agents.IndexOf(leaving)]);
                var moved = agents[(frame / 50 * 7 + 3) % agents.Count];
                moved.transform.position = At(moved.nextPosition.X, moved.nextPosition.Z + 0.5f) + new Vector3(0, moved.baseOffset, 0);
            }
            world.Step(Dt);
            for (var i = 0; i < agents.Count; i++)
            {
                var agent = agents[i];
                Assert.Equal(agent.nextPosition + new Vector3(0, agent.baseOffset, 0), agent.transform.position);
                Assert.True(Flat(agent.destination, goals[i]) < 1e-3f, $"agent {i} reads another's destination");
                Assert.True(agent.velocity.Length() <= agent.speed + 1e-3f, $"agent {i} moves faster than its speed");
            }
        }
        for (var i = 0; i < agents.Count; i++)
            Assert.True(Flat(agents[i].nextPosition, goals[i]) < 1f, $"agent {i} ended {Flat(agents[i].nextPosition, goals[i])} from its goal");
        Assert.Equal(0, world.ExceptionCount);
    }

    [Fact]
    public void Agents_pass_each_other_head_on()
    {
        var world = new World().MakeCurrent();
        Floor();
        var a = Agent(-6, 0);
        var b = Agent(6, 0.05f);
        a.SetDestination(At(6, 0));
        b.SetDestination(At(-6, 0));
        var worst = 0f;
        Run(world, 8, () => worst = MathF.Max(worst, WorstOverlap(new List<NavMeshAgent> { a, b })));
        Assert.True(worst <= 0.05f, $"overlapped by {worst}");
        Assert.True(Flat(a.nextPosition, At(6, 0)) < 0.05f);
        Assert.True(Flat(b.nextPosition, At(-6, 0)) < 0.05f);
    }

    // The target walks along z behind a wall, through many goal cells, while 20 agents chase it.
    static (World, NavMesh, List<NavMeshAgent>, Func<int, Vector3>) Chase(int agentCount)
    {
        var world = new World().MakeCurrent();
        Floor(size: 30);
        Box(0, 0, new Vector3(1, 2, 16));
        var mesh = world.GetSystem<NavMesh>();
        var agents = new List<NavMeshAgent>();
        for (var i = 0; i < agentCount; i++) agents.Add(Agent(-10 + (i % 4) * 1.2f, -6 + (i / 4) * 1.2f, speed: 3));
        Vector3 Target(int frame) => At(6, -6 + 6 * MathF.Sin(frame * 0.01f));
        return (world, mesh, agents, Target);
    }

    [Fact]
    public void Many_agents_chasing_one_moving_target_share_one_field_per_goal_cell()
    {
        var (world, mesh, agents, target) = Chase(20);
        var changes = 0;
        var lastCell = (int.MinValue, int.MinValue);
        for (var frame = 0; frame < 600; frame++)
        {
            var t = target(frame);
            var cell = ((int)MathF.Floor(t.X / mesh.cellSize), (int)MathF.Floor(t.Z / mesh.cellSize));
            if (cell != lastCell) { changes++; lastCell = cell; }
            foreach (var a in agents) a.SetDestination(t);
            world.Step(Dt);
            Assert.True(mesh.fieldsInUse <= 1, $"{mesh.fieldsInUse} fields followed at once");
        }
        // At most one field per goal cell the target entered, however many agents follow it.
        Assert.InRange(mesh.fieldsBuilt, 2, changes);
        // The chase works: everyone got round the wall.
        Assert.All(agents, a => Assert.True(a.nextPosition.X > 0.5f, $"{a.nextPosition} is still behind the wall"));
    }

    [Fact]
    public void Following_a_field_allocates_nothing_per_frame()
    {
        var (world, mesh, agents, target) = Chase(40);
        mesh.fieldCacheSize = 4;
        var frame = 0;
        void Frame()
        {
            var t = target(frame++);
            foreach (var a in agents) a.SetDestination(t);
            world.Step(Dt);
        }
        for (var i = 0; i < 300; i++) Frame(); // warm: every cache filled, every buffer grown
        var builtBefore = mesh.fieldsBuilt;
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 600; i++) Frame();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        Assert.True(mesh.fieldsBuilt > builtBefore, "the measured frames should have rebuilt fields too");
    }
}
