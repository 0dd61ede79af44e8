/*
 * Checks that tween objects are reused and that steady use puts nothing on the managed heap.
 * TweenSystem supplies the counts of active, created and pooled objects, and the thread's
 * allocation counter supplies the bytes. The measured parts follow a warm-up that fills the pools
 * and runs the code once, so the order of warm-up, first reading and stepping matters.
 */
using System.Numerics;
using Engine.Tweening;

namespace Engine.Tests.Tweening;

public class TweenPoolingTests
{
    /// <summary>
    /// Keeps its delegates in fields, made once in the constructor. A capturing lambda written at
    /// the call would allocate and spoil the measurement.
    /// </summary>
    sealed class Holder
    {
        public float Value;
        public int Updates;
        public readonly Func<float> Get;
        public readonly Action<float> Set;
        public readonly Action Count;

        public Holder()
        {
            Get = () => Value;
            Set = v => Value = v;
            Count = () => Updates++;
        }
    }

    [Fact]
    public void Ten_thousand_sequential_tweens_reuse_the_objects_of_the_peak()
    {
        var world = new World().MakeCurrent();
        var system = world.GetSystem<TweenSystem>();
        var holder = new Holder();
        var peak = 0;
        for (var i = 0; i < 10_000; i++)
        {
            // A new 0.1 s tween every frame of 0.02 s: about five alive at once.
            Tweens.To(holder.Get, holder.Set, i, 0.1f);
            // Every seventh frame adds a sequence of 0.05 + 0.03 = 0.08 seconds with a nested
            // tween, so both kinds go through the pool.
            if (i % 7 == 0) Tweens.Sequence().Append(Tweens.To(holder.Get, holder.Set, 1f, 0.05f)).AppendInterval(0.03f);
            // Read before the step, while the tweens made in this frame are counted and the ones
            // about to finish still are.
            peak = Math.Max(peak, system.ActiveCount);
            world.Step(0.02f);
        }
        Assert.InRange(peak, 5, 12);
        // Cores in use at the peak plus those finishing in the same frame; never one per tween made.
        Assert.True(system.CreatedCount <= peak + 4, $"created {system.CreatedCount}, peak {peak}");
        // 0.4 seconds, longer than any tween or sequence made above, so the system runs empty.
        for (var i = 0; i < 20; i++) world.Step(0.02f);
        Assert.Equal(0, system.ActiveCount);
        // No object is lost: what was created is back in the pool.
        Assert.Equal(system.CreatedCount, system.PooledCount);
    }

    [Fact]
    public void Updating_a_thousand_running_tweens_allocates_nothing()
    {
        var world = new World().MakeCurrent();
        var holders = new Holder[500];
        for (var i = 0; i < holders.Length; i++)
        {
            var h = holders[i] = new Holder();
            // Lengths from 0.7 to about 1.2 seconds spread the cycle ends over many frames. The
            // endless loops keep the number of tweens constant.
            Tweens.To(h.Get, h.Set, 10f, 0.7f + i * 0.001f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutElastic).OnUpdate(h.Count);
        }
        for (var i = 0; i < 400; i++)
        {
            var t = new GameObject("t" + i).transform;
            t.DoMove(new Vector3(i, 1, 2), 0.5f).SetLoops(-1, LoopType.Incremental);
            t.DoLocalRotate(new Vector3(0, 360, 0), 1f, RotateMode.FastBeyond360).SetLoops(-1);
            if (i < 100) t.DoScale(2f, 0.3f).SetLoops(-1, LoopType.Restart).SetUpdate(true);
        }
        for (var i = 0; i < 50; i++)
        {
            var box = new Holder();
            Tweens.Sequence()
                .Append(Tweens.To(box.Get, box.Set, 1f, 0.2f))
                .Insert(0.1f, Tweens.To(box.Get, box.Set, 2f, 0.2f))
                .AppendCallback(box.Count)
                .SetLoops(-1, LoopType.Yoyo);
        }
        var system = world.GetSystem<TweenSystem>();
        // 500 value tweens, 400 moves, 400 rotations, 100 scales and 50 sequences. The 100 tweens
        // nested in the sequences are not counted.
        Assert.Equal(1450, system.ActiveCount);
        for (var i = 0; i < 20; i++) world.Step(1f / 60f); // warm up: JIT, first starts

        // This counter covers the current thread, so work on other threads does not disturb it.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 600; i++) world.Step(1f / 60f);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // 20 warm-up frames plus 600 measured ones, which shows that the tweens really ran while
        // nothing was allocated.
        Assert.Equal(620, holders[0].Updates);
        Assert.Equal(1450, system.ActiveCount);
    }

    [Fact]
    public void Making_and_finishing_tweens_from_the_pool_allocates_nothing()
    {
        var world = new World().MakeCurrent();
        var holder = new Holder();
        var transform = new GameObject("mover").transform;
        // Starts 200 tweens of 0.05 seconds and steps 0.1, so they have ended and gone back to the
        // pool before the next burst asks for them.
        void Burst()
        {
            for (var i = 0; i < 100; i++)
            {
                Tweens.To(holder.Get, holder.Set, 1f, 0.05f).SetEase(Ease.OutBack).OnComplete(holder.Count);
                transform.DoLocalMoveX(i, 0.05f);
            }
            for (var i = 0; i < 5; i++) world.Step(0.02f);
        }
        Burst(); // fills the pools
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 20; i++) Burst();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        // 21 bursts, the first included, of 100 completions.
        Assert.Equal(2100, holder.Updates);
    }
}
