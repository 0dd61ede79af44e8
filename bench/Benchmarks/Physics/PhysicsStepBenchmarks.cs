/*
 * Times one world step under the grid broad phase and under all-pairs testing, over the same
 * scene. Each benchmark has its own global setup, which calls Build with its broad phase; Build
 * fills a new world with static crates and moving trigger spheres, then runs some untimed steps.
 * Both benchmarks call the same Step, so the kind chosen in setup is what separates their figures.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Engine;
using Engine.Physics;

namespace Benchmarks.Physics;

/// <summary>
/// One physics step with moving trigger spheres (kinematic bodies) among static boxes at a constant density:
/// the grid broad phase against testing every pair, in the same run.
/// Run: dotnet run -c Release --project bench/Benchmarks -- --filter '*PhysicsStep*' --job short
/// </summary>
[MemoryDiagnoser]
[Config(typeof(Columns))]
public class PhysicsStepBenchmarks
{
    /// <summary>
    /// PerColliderColumn counts colliders with this too, so its divisor follows a change here; the
    /// area computed in Build does not.
    /// </summary>
    public const int StaticPerMoving = 1;

    sealed class Columns : ManualConfig
    {
        public Columns() => AddColumn(new PerColliderColumn());
    }

    sealed class Counter : Behaviour
    {
        [NonSerialized] public int Contacts;
        protected override void OnTriggerEnter(Collider other) => Contacts++;
        protected override void OnTriggerExit(Collider other) => Contacts--;
    }

    [Params(100, 1000, 5000)]
    public int MovingColliders { get; set; }

    World world = null!;
    Rigidbody[] bodies = [];
    Vector3[] centres = [];
    int frame;

    [GlobalSetup(Target = nameof(GridStep))]
    public void SetupGrid() => Build(BroadPhaseKind.Grid);

    [GlobalSetup(Target = nameof(AllPairsStep))]
    public void SetupAllPairs() => Build(BroadPhaseKind.AllPairs);

    void Build(BroadPhaseKind kind)
    {
        world = new World(1).MakeCurrent();
        world.GetSystem<PhysicsSystem>().broadPhase = kind;
        // The fixed seed and the fixed order of draws give both broad phases the same layout for a
        // given MovingColliders.
        var random = new System.Random(1);
        // About one moving and one static collider per 4 square units, whatever the count.
        var half = MathF.Sqrt(MovingColliders * 4f) * 0.5f;
        // Spans the square's side, centred on zero: 1000 moving colliders give sqrt(4000) / 2, so
        // values run from about -31.6 to 31.6.
        float R() => ((float)random.NextDouble() * 2f - 1f) * half;
        for (var i = 0; i < MovingColliders * StaticPerMoving; i++)
        {
            var go = new GameObject("crate");
            go.transform.SetPositionAndRotation(new Vector3(R(), 0, R()), Engine.Mathematics.QuaternionMath.Euler(0, random.Next(90), 0));
            go.AddComponent<BoxCollider>().size = new Vector3(1, 1, 1);
        }
        bodies = new Rigidbody[MovingColliders];
        centres = new Vector3[MovingColliders];
        for (var i = 0; i < MovingColliders; i++)
        {
            var go = new GameObject("bullet");
            centres[i] = new Vector3(R(), 0, R());
            go.transform.position = centres[i];
            var sphere = go.AddComponent<SphereCollider>();
            sphere.radius = 0.3f;
            sphere.isTrigger = true;
            bodies[i] = go.AddComponent<Rigidbody>();
            go.AddComponent<Counter>();
        }
        for (var f = 0; f < 50; f++) Step();
    }

    [Benchmark(Baseline = true)]
    public void GridStep() => Step();

    [Benchmark]
    public void AllPairsStep() => Step();

    void Step()
    {
        world.MakeCurrent();
        frame++;
        for (var i = 0; i < bodies.Length; i++)
        {
            // Each body circles its own centre at radius 1.5, i radians out of phase with the
            // first, so the crowd never drifts apart and the density holds. At 0.05 radians a step
            // it moves about 0.075 units.
            var angle = frame * 0.05f + i;
            bodies[i].MovePosition(centres[i] + new Vector3(MathF.Cos(angle), 0, MathF.Sin(angle)) * 1.5f);
        }
        world.Step(0.02f);
    }
}
