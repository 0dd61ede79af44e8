/*
 * Measures that stepping a world full of running behaviours allocates no managed memory once it
 * has settled.
 */
using Engine;

namespace Engine.Tests.Runtime;

public class FrameAllocationTests
{
    sealed class Spinner : Behaviour
    {
        public float angle;
        protected override void OnUpdate() => angle += Time.deltaTime;
        protected override void OnLateUpdate() => transform.localPosition = new System.Numerics.Vector3(angle, 0, 0);
        protected override void OnPhysicsStep() => angle -= Time.deltaTime * 0.5f;
    }

    [Fact]
    public void A_steady_frame_with_2000_behaviours_allocates_nothing()
    {
        var world = new World().MakeCurrent();
        for (var i = 0; i < 2000; i++)
        {
            var go = new GameObject("s" + i);
            go.AddComponent<Spinner>();
        }
        for (var i = 0; i < 10; i++) world.Step(1f / 60f); // warm up: starts, list growth, JIT

        // This counter covers the calling thread only, so tests running in parallel on other
        // threads cannot disturb the difference.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 300; i++) world.Step(1f / 60f);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Shows that the zero was measured with the full load still registered, not with an
        // emptied world.
        Assert.Equal(2000, world.BehaviourCount);
    }
}
