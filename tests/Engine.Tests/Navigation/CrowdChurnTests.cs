using System.Numerics;
using Engine.Navigation;
using static Engine.Tests.Navigation.NavFixture;

namespace Engine.Tests.Navigation;

/// <summary>
/// Agents leaving and rejoining the crowd (as pooled enemies do) while the rest chase a goal round boxes, against
/// the simple crowd: the crowd keeps each agent's sight lines, aims and field asks in the agent's slot, and slots
/// change hands (a leaving agent's goes to the last one, a returning one takes a new slot at the end).
/// </summary>
public class CrowdChurnTests
{
    static (float MeanGap, float WorstGap, bool OnMesh, int Exceptions) Churn(bool shortcuts, int seed)
    {
        var world = new World().MakeCurrent();
        Floor(size: 36);
        var random = new System.Random(seed);
        float R(float lo, float hi) => lo + (float)random.NextDouble() * (hi - lo);
        for (var i = 0; i < 7; i++) Box(R(-12, 12), R(-12, 12), new Vector3(R(1, 5), 2, R(1, 5)), R(0, 90));
        var mesh = world.GetSystem<NavMesh>();
        mesh.crowdShortcuts = shortcuts;
        world.Step(Dt);

        Vector3 Free()
        {
            while (true)
            {
                var p = At(R(-16, 16), R(-16, 16));
                if (mesh.SamplePosition(p, out var hit, 0.01f, NavMesh.AllAreas) && hit.hit) return p;
            }
        }

        var agents = new List<NavMeshAgent>();
        for (var i = 0; i < 20; i++)
        {
            var p = Free();
            agents.Add(Agent(p.X, p.Z, speed: 4f));
        }
        var goal = Free();
        var onMesh = true;
        for (var frame = 0; frame < 60 * 12; frame++)
        {
            // Every few frames one agent leaves (its slot goes to the crowd's last agent) and one comes back at a
            // new place, so slots change hands all the time; none leaves in the last two seconds.
            if (frame % 7 == 0 && frame < 60 * 10)
            {
                var leaving = agents[random.Next(agents.Count)];
                if (leaving.enabled) leaving.enabled = false;
                var back = agents.FirstOrDefault(a => !a.enabled && a != leaving);
                if (back is not null)
                {
                    back.transform.position = Free();
                    back.enabled = true;
                }
            }
            if (frame == 60 * 10)
                foreach (var a in agents) a.enabled = true;
            foreach (var a in agents)
                if (a.enabled) a.SetDestination(goal);
            world.Step(Dt);
            foreach (var a in agents)
                if (a.enabled) onMesh &= OnMesh(mesh, a.nextPosition);
        }
        var gaps = agents.Select(a => Flat(a.nextPosition, goal)).ToArray();
        return (gaps.Average(), gaps.Max(), onMesh, world.ExceptionCount);
    }

    [Theory]
    [InlineData(31)]
    [InlineData(32)]
    [InlineData(33)]
    public void Agents_leaving_and_rejoining_reach_the_goal_as_in_the_simple_crowd(int seed)
    {
        var simple = Churn(false, seed);
        var fast = Churn(true, seed);
        Assert.Equal(0, fast.Exceptions);
        Assert.True(fast.OnMesh, "an agent left the mesh");
        Assert.True(fast.MeanGap <= simple.MeanGap * 1.2f + 0.2f, $"mean distance to the goal {fast.MeanGap}, simple {simple.MeanGap}");
        Assert.True(fast.WorstGap <= simple.WorstGap * 1.2f + 0.5f, $"farthest from the goal {fast.WorstGap}, simple {simple.WorstGap}");
    }
}
