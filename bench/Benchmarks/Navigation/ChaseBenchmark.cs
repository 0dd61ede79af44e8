// 500 agents chase one target that runs in circles round an arena with obstacles: the cost of one frame.
// Run with: dotnet run -c Release --project bench/Benchmarks -- --filter '*ChaseBenchmark*'
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Navigation;

namespace Benchmarks.Navigation;

[MemoryDiagnoser]
public class ChaseBenchmark
{
    const float Dt = 1f / 60f;

    World world = null!;
    Transform target = null!;
    int frame;

    [Params(500)]
    public int Agents { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        world = new World(1).MakeCurrent();
        var floor = new GameObject("Floor");
        floor.transform.position = new Vector3(0, 9.5f, 0);
        floor.transform.localScale = new Vector3(40, 1, 40);
        floor.AddComponent<NavSurface>();
        AddBox(-6, 4, new Vector3(2, 2, 6));
        AddBox(7, -3, new Vector3(5, 2, 1.5f));
        AddBox(0, -9, new Vector3(3, 2, 3));
        AddBox(-8, -7, new Vector3(1.5f, 2, 4));

        target = new GameObject("Player").transform;
        target.position = new Vector3(0, 10, 0);
        for (var i = 0; i < Agents; i++)
        {
            var angle = i * MathF.Tau / Agents;
            var radius = 15f + (i % 4) * 1.1f;
            var go = new GameObject("Enemy");
            go.transform.position = new Vector3(radius * MathF.Cos(angle), 10, radius * MathF.Sin(angle));
            var agent = go.AddComponent<NavMeshAgent>();
            agent.speed = 2.5f + (i % 7) * 0.2f;
            go.AddComponent<Chaser>().target = target;
        }
        for (var i = 0; i < 240; i++) Frame();
    }

    [Benchmark]
    public void Frame()
    {
        // Round a circle of radius 6 at about 4 units per second: a new goal cell every few frames.
        frame++;
        var a = frame * Dt * 0.66f;
        target.position = new Vector3(6 * MathF.Cos(a), 10, 6 * MathF.Sin(a));
        world.Step(Dt);
    }

    static void AddBox(float x, float z, Vector3 size)
    {
        var go = new GameObject("Obstacle");
        go.transform.position = new Vector3(x, 10 + size.Y / 2, z);
        go.transform.localScale = size;
        go.AddComponent<NavObstacle>();
    }
}
