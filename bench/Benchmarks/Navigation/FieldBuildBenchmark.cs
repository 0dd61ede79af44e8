// One whole distance-field build over the 5,000-agent load's arena (194 x 194 units, about 600,000 cells):
// the crowd's simple mode builds a goal cell's field whole the frame an agent first needs it, so a frame of one
// agent behind a wall whose goal moves to a new cell every frame is one build. The cost per cell settled is the
// settle loop's, which every field build (sliced or not) runs.
// Run with: dotnet run -c Release --project bench/Benchmarks -- --filter '*FieldBuildBenchmark*'
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Navigation;

namespace Benchmarks.Navigation;

[MemoryDiagnoser]
public class FieldBuildBenchmark
{
    const float Dt = 1f / 60f;
    const float Arena = 194f;

    World world = null!;
    NavMeshAgent agent = null!;
    int frame;

    [GlobalSetup]
    public void Setup()
    {
        world = new World(1).MakeCurrent();
        var floor = new GameObject("Floor");
        floor.transform.position = new Vector3(0, 9.5f, 0);
        floor.transform.localScale = new Vector3(Arena, 1, Arena);
        floor.AddComponent<NavSurface>();
        // A wall between the agent and its goals, so it never sees them and always needs a field.
        var wall = new GameObject("Wall");
        wall.transform.position = new Vector3(0, 11, 0);
        wall.transform.localScale = new Vector3(2, 2, Arena * 0.8f);
        wall.AddComponent<NavObstacle>();
        var go = new GameObject("Agent");
        go.transform.position = new Vector3(-Arena * 0.3f, 10, 0);
        agent = go.AddComponent<NavMeshAgent>();
        agent.isStopped = true;
        world.GetSystem<NavMesh>().crowdShortcuts = false;
        for (var i = 0; i < 20; i++) Frame();
    }

    /// <summary>Cells a build settles: the walkable ones.</summary>
    public int Cells => world.GetSystem<NavMesh>().walkableCellCount;

    [Benchmark]
    public void Frame()
    {
        // More goal cells than the cache keeps, so each frame's goal has no field yet.
        frame++;
        agent.SetDestination(new Vector3(Arena * 0.3f, 10, (frame % 32 - 16) * 0.5f));
        world.Step(Dt);
    }
}
