/*
 * Times a whole world step over many behaviours whose own work is tiny, so the cost of running
 * their hooks weighs heavily in the figure. Setup creates the Spinners and runs ten untimed steps;
 * Frame then repeats that same step.
 */
using BenchmarkDotNet.Attributes;
using Engine;

namespace Benchmarks.Runtime;

/// <summary>One frame of a world with 2,000 behaviours that each update, late-update and physics-step.</summary>
[MemoryDiagnoser]
public class FrameBenchmark
{
    sealed class Spinner : Behaviour
    {
        public float angle;
        protected override void OnUpdate() => angle += Time.deltaTime;
        /// <summary>
        /// Late update runs after OnUpdate has advanced the angle, so the transform gets this
        /// frame's value.
        /// </summary>
        protected override void OnLateUpdate() => transform.localPosition = new System.Numerics.Vector3(angle, 0, 0);
        protected override void OnPhysicsStep() => angle -= Time.deltaTime * 0.5f;
    }

    World world = null!;

    [Params(2000)]
    public int Behaviours;

    [GlobalSetup]
    public void Setup()
    {
        world = new World(1).MakeCurrent();
        for (var i = 0; i < Behaviours; i++) new GameObject("s" + i).AddComponent<Spinner>();
        for (var i = 0; i < 10; i++) world.Step(0.02f);
    }

    [Benchmark]
    public void Frame()
    {
        world.MakeCurrent();
        world.Step(0.02f);
    }
}
