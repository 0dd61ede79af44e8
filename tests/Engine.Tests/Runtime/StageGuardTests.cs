/*
 * Checks that an exception in one stage of a frame is logged and counted while the rest of the
 * frame still runs. Systems that throw on purpose are added with GetSystem, the world is stepped,
 * and an ordinary Counter behaviour shows whether the later stages were reached. ExceptionCount
 * and the captured log show that no failure was dropped.
 */
using Engine.Hosting;

namespace Engine.Tests.Runtime;

public class StageGuardTests
{
    sealed class ThrowsOnInput : WorldSystem
    {
        protected override void OnInput() => throw new InvalidOperationException("input stage broke");
    }

    /// <summary>
    /// Each message names its stage, and the test looks for these exact words in the log, so the
    /// two must be changed together.
    /// </summary>
    sealed class ThrowsEverywhere : WorldSystem
    {
        protected override void OnInput() => throw new InvalidOperationException("input");
        protected override void OnPhysicsStep(float step) => throw new InvalidOperationException("physics");
        protected override void OnAfterPhysics() => throw new InvalidOperationException("poses");
        protected override void OnTweens() => throw new InvalidOperationException("tweens");
        protected override void OnAnimate() => throw new InvalidOperationException("animation");
        protected override void OnAfterLateUpdate() => throw new InvalidOperationException("late");
    }

    sealed class Counter : Behaviour
    {
        public int updates, lateUpdates;
        protected override void OnUpdate() => updates++;
        protected override void OnLateUpdate() => lateUpdates++;
    }

    [Fact]
    public void An_exception_in_a_system_input_stage_is_reported_and_the_frame_goes_on()
    {
        using var log = new LogCapture();
        var world = new World().MakeCurrent();
        world.GetSystem<ThrowsOnInput>();
        var counter = new GameObject("counter").AddComponent<Counter>();

        world.Step(0.02f);
        world.Step(0.02f);

        Assert.Equal(2, counter.updates);
        // One exception per frame: the system is not removed after its first failure and throws
        // again in the second.
        Assert.Equal(2, world.ExceptionCount);
        Assert.True(log.Contains(LogLevel.Error, "input stage broke"));
    }

    [Fact]
    public void Every_stage_is_guarded_so_one_broken_system_and_a_broken_draw_hook_do_not_stop_the_frame()
    {
        using var log = new LogCapture();
        var world = new World().MakeCurrent();
        world.GetSystem<ThrowsEverywhere>();
        WorldHost.For(world).DrawHook = _ => throw new InvalidOperationException("draw");
        var counter = new GameObject("counter").AddComponent<Counter>();
        var doomed = new GameObject("doomed");
        // Destroy only marks the object; it goes in the Destruction stage, which makes it a probe
        // for the end of the frame.
        Object.Destroy(doomed);

        world.Step(0.02f); // one physics step

        Assert.Equal(1, counter.updates);
        Assert.Equal(1, counter.lateUpdates);
        Assert.False(doomed.IsAlive()); // the last stage still ran
        // Six overrides throw once each and the draw hook adds the seventh. A longer frame with
        // two physics steps would make it eight.
        Assert.Equal(7, world.ExceptionCount);
        // The stage name is also passed as the failure message, so a failing run tells which stage
        // was not reported.
        foreach (var stage in new[] { "input", "physics", "poses", "tweens", "animation", "late", "draw" })
            Assert.True(log.Contains(LogLevel.Error, "InvalidOperationException: " + stage), stage);
    }
}
