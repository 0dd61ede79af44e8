using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Physics;

namespace Benchmarks.Physics;

/// <summary>
/// 1,000 sphere overlaps among 5,000 colliders (boxes, spheres and capsules at a constant density): through the
/// query grid against a scan of every collider, in the same run. The moving variant moves a fifth of the
/// colliders before each batch, so indexing the moved colliders again is in the figure.
/// Run: dotnet run -c Release --project bench/Benchmarks -- --filter '*QueryBenchmarks*' --job short
/// </summary>
[MemoryDiagnoser]
public class QueryBenchmarks
{
    const int Colliders = 5000;
    const int Queries = 1000;

    World world = null!;
    PhysicsSystem physics = null!;
    Vector3[] points = [];
    Transform[] movers = [];
    Vector3[] homes = [];
    readonly Collider[] results = new Collider[16];
    int batch;

    [Params(false, true)]
    public bool Moving { get; set; }

    [GlobalSetup(Targets = new[] { nameof(Grid) })]
    public void SetupGrid() => Build(BroadPhaseKind.Grid);

    [GlobalSetup(Targets = new[] { nameof(Scan) })]
    public void SetupScan() => Build(BroadPhaseKind.AllPairs);

    void Build(BroadPhaseKind kind)
    {
        world = new World(1).MakeCurrent();
        physics = world.GetSystem<PhysicsSystem>();
        physics.broadPhase = kind;
        var random = new System.Random(3);
        var half = MathF.Sqrt(Colliders * 4f) * 0.5f;
        float R() => ((float)random.NextDouble() * 2f - 1f) * half;
        var moving = new List<Transform>();
        for (var i = 0; i < Colliders; i++)
        {
            var go = new GameObject("c" + i);
            go.transform.position = new Vector3(R(), (float)random.NextDouble(), R());
            switch (i % 3)
            {
                case 0: go.AddComponent<BoxCollider>().size = new Vector3(1, 1, 1); break;
                case 1: go.AddComponent<SphereCollider>().radius = 0.4f; break;
                default: go.AddComponent<CapsuleCollider>().radius = 0.3f; break;
            }
            if (i % 5 == 0) moving.Add(go.transform);
        }
        movers = moving.ToArray();
        homes = movers.Select(t => t.position).ToArray();
        points = new Vector3[Queries];
        for (var i = 0; i < Queries; i++) points[i] = new Vector3(R(), 0.5f, R());
        for (var i = 0; i < 5; i++) Batch();
    }

    [Benchmark(Baseline = true)]
    public int Grid() => Batch();

    [Benchmark]
    public int Scan() => Batch();

    int Batch()
    {
        world.MakeCurrent();
        batch++;
        if (Moving)
            for (var i = 0; i < movers.Length; i++)
                movers[i].position = homes[i] + new Vector3(MathF.Cos(batch + i), 0, MathF.Sin(batch + i));
        var hits = 0;
        for (var i = 0; i < points.Length; i++) hits += physics.OverlapSphereNonAlloc(points[i], 1f, results);
        return hits;
    }
}
