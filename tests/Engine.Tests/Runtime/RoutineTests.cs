/*
 * Exercises routines, the IEnumerator methods a behaviour starts and the world resumes while it
 * steps. Most tests start a routine on a Host, step the world a known number of frames, then
 * compare a list of labels or the IsRunning flag of the returned handle. The labels carry
 * Time.frameCount, which shows the frame in which a routine resumed. The last tests cover endings
 * other than completion: stopping, deactivation and exceptions.
 */
using System.Collections;
using Engine;

namespace Engine.Tests.Runtime;

public class RoutineTests
{
    sealed class Host : Behaviour { }

    /// <summary>
    /// The host is needed because routines are started on a behaviour and end when its object is
    /// deactivated.
    /// </summary>
    static (World, Host) Setup()
    {
        var world = new World().MakeCurrent();
        var host = new GameObject("host").AddComponent<Host>();
        return (world, host);
    }

    /// <summary>
    /// Yields the given wait exactly once, so the end label appears only if that wait finished.
    /// With null and one step the log reads "r:begin", "r:end@1".
    /// </summary>
    static IEnumerator Record(List<string> log, object? wait, string label)
    {
        log.Add(label + ":begin");
        yield return wait;
        log.Add(label + ":end@" + Time.frameCount);
    }

    [Fact]
    public void A_routine_runs_to_its_first_yield_at_once_and_null_resumes_next_frame()
    {
        var (world, host) = Setup();
        var log = new List<string>();
        host.StartRoutine(Record(log, null, "r"));
        Assert.Equal(new[] { "r:begin" }, log);
        world.Step(0.02f);
        Assert.Equal(new[] { "r:begin", "r:end@1" }, log);
    }

    [Theory]
    [InlineData(false, 0f, false)] // scaled wait, paused: never fires
    [InlineData(true, 0f, true)]   // real wait, paused: fires
    [InlineData(false, 1f, true)]  // scaled wait, running: fires
    public void Waits_for_seconds_follow_scaled_or_real_time(bool real, float timeScale, bool expectDone)
    {
        var (world, host) = Setup();
        var log = new List<string>();
        Time.timeScale = timeScale;
        // The 0.5 s wait fits into the 30 frames only if its clock runs; at time scale 0 the
        // scaled clock stands still while real time goes on.
        var r = host.StartRoutine(Record(log, real ? Wait.RealSeconds(0.5f) : Wait.Seconds(0.5f), "w"));
        for (var i = 0; i < 30; i++) world.Step(0.02f); // 0.6 s of frames
        Assert.Equal(expectDone, !r.IsRunning);
    }

    [Fact]
    public void A_scaled_wait_ends_on_the_first_frame_past_its_time()
    {
        var (world, host) = Setup();
        var log = new List<string>();
        host.StartRoutine(Record(log, Wait.Seconds(0.1f), "w"));
        // Four frames bring the time to 0.08, still short of 0.1, so only the begin label may be
        // there.
        for (var i = 0; i < 4; i++) world.Step(0.02f);
        Assert.Single(log);
        world.Step(0.02f); // time reaches 0.1
        Assert.Equal("w:end@5", log[1]);
    }

    [Fact]
    public void End_of_frame_resumes_after_late_update_in_the_same_frame()
    {
        var world = new World().MakeCurrent();
        var journal = new List<string>();
        var go = new GameObject("x");
        var late = go.AddComponent<LateRecorder>();
        late.Journal = journal;
        IEnumerator Body()
        {
            // Moves the rest of the body into the first frame; without it the journal entry would
            // be written inside StartRoutine, before any frame.
            yield return null;
            journal.Add("before-wait@" + Time.frameCount);
            yield return Wait.EndOfFrame;
            journal.Add("end-of-frame@" + Time.frameCount);
        }
        late.StartRoutine(Body());
        world.Step(0.02f);
        Assert.Equal(new[] { "before-wait@1", "late@1", "end-of-frame@1" }, journal);
    }

    sealed class LateRecorder : Behaviour
    {
        public List<string> Journal = new();
        protected override void OnLateUpdate() => Journal.Add("late@" + Time.frameCount);
    }

    [Fact]
    public void Nested_routines_run_inline_and_a_routine_can_wait_for_another()
    {
        var (world, host) = Setup();
        var log = new List<string>();
        IEnumerator Inner() { log.Add("inner"); yield return null; log.Add("inner-done"); }
        IEnumerator Outer() { yield return Inner(); log.Add("outer-after-inner"); }
        var outer = host.StartRoutine(Outer());
        // outer is a handle that is already running, so this waits for its end instead of running
        // it a second time.
        IEnumerator Waiter() { yield return outer; log.Add("waiter@" + Time.frameCount); }
        host.StartRoutine(Waiter());
        world.Step(0.02f);
        world.Step(0.02f);
        // Outer goes on in the same frame in which Inner ends, and the waiter follows in that
        // frame too, hence "waiter@1". The second step must add nothing.
        Assert.Equal(new[] { "inner", "inner-done", "outer-after-inner", "waiter@1" }, log);
    }

    [Fact]
    public void Deactivation_and_stop_end_routines()
    {
        var (world, host) = Setup();
        var log = new List<string>();
        var a = host.StartRoutine(Record(log, null, "a"));
        var b = host.StartRoutine(Record(log, null, "b"));
        // b ends through the explicit stop and a through the deactivation below. Activating the
        // object again must not revive either, so no end label appears after the step.
        host.StopRoutine(b);
        host.gameObject.SetActive(false);
        host.gameObject.SetActive(true);
        world.Step(0.02f);
        Assert.False(a.IsRunning);
        Assert.False(b.IsRunning);
        Assert.Equal(new[] { "a:begin", "b:begin" }, log);
    }

    [Fact]
    public void An_exception_inside_a_routine_ends_it_and_is_counted()
    {
        var (world, host) = Setup();
        // The yield comes first so that the exception is thrown during Step, where the world
        // catches and counts it, and not inside StartRoutine.
        IEnumerator Bad() { yield return null; throw new InvalidOperationException("routine boom"); }
        var r = host.StartRoutine(Bad());
        world.Step(0.02f);
        Assert.False(r.IsRunning);
        Assert.Equal(1, world.ExceptionCount);
    }

    [Fact]
    public void A_wait_condition_that_throws_ends_the_routine_and_the_frame_goes_on()
    {
        var (world, host) = Setup();
        var after = 0;
        IEnumerator Body()
        {
            yield return null;
            yield return Wait.Until(() => throw new InvalidOperationException("condition boom"));
            after++;
        }
        var r = host.StartRoutine(Body());
        world.Step(0.02f);
        // Two frames leave room to reach the wait and to evaluate its condition. A count of
        // exactly 1 also shows that the condition is not tried again after it threw.
        world.Step(0.02f);
        Assert.False(r.IsRunning);
        Assert.Equal(0, after);
        Assert.Equal(1, world.ExceptionCount);
    }
}
