/*
 * Covers a single tween from creation to its end: start value, ease, delay, loops, pausing,
 * killing, completing and restarting. A tween is made in the current world, changed through its
 * handle, and moved on by World.Step, which also runs its callbacks. Settings such as the default
 * ease belong to a world, so a test that changes them starts from a new one. Later tests cover
 * handles whose object was recycled, callbacks that throw or create tweens, and input that is
 * refused.
 */
using Engine.Tweening;

namespace Engine.Tests.Tweening;

public class TweenTests
{
    sealed class Box
    {
        public float Value;
    }

    /// <summary>
    /// Leaves the ease unset, so a test that needs simple fractions adds Linear itself; the others
    /// run on the world's default, OutQuad.
    /// </summary>
    static Tween FloatTween(Box box, float end, float duration) =>
        Tweens.To(() => box.Value, v => box.Value = v, end, duration);

    static void Run(World world, int frames, float dt = 0.1f)
    {
        for (var i = 0; i < frames; i++) world.Step(dt);
    }

    /// <summary>Steps in quarter seconds: a frame's scaled time is clamped to a third of a second.</summary>
    static void Seconds(World world, float seconds)
    {
        // The last step is cut to what is left: 0.6 seconds become 0.25, 0.25 and 0.1. The small
        // margin stops rounding from adding an extra tiny step.
        for (var t = 0f; t < seconds - 1e-4f; t += 0.25f) world.Step(MathF.Min(0.25f, seconds - t));
    }

    /// <summary>
    /// The range is 0 to 10, so the middle value is ten times the curve at 0.5: OutQuad gives 0.75
    /// and so 7.5.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 5f)]
    [InlineData(Ease.InSine, 2.928932f)]
    [InlineData(Ease.OutQuad, 7.5f)]
    [InlineData(Ease.OutBounce, 7.65625f)]
    [InlineData(Ease.InOutElastic, 5f)]
    public void A_tween_goes_from_the_current_value_to_the_end_along_its_ease(Ease ease, float atMiddle)
    {
        var world = new World().MakeCurrent();
        var box = new Box();
        FloatTween(box, 10f, 1f).SetEase(ease);

        Seconds(world, 0.5f);
        Assert.Equal(atMiddle, box.Value, 4);
        Seconds(world, 0.5f);
        // Exact, without a tolerance: the end value is reached and not just approached.
        Assert.Equal(10f, box.Value);
    }

    [Fact]
    public void OutBack_overshoots_the_end_and_lands_on_it()
    {
        var world = new World().MakeCurrent();
        var box = new Box();
        FloatTween(box, 10f, 1f).SetEase(Ease.OutBack);
        var peak = 0f;
        for (var i = 0; i < 20; i++)
        {
            world.Step(0.05f);
            peak = MathF.Max(peak, box.Value);
        }
        // The curve peaks near 1.1, which is 11 here. The limit of 10.9 leaves room because frames
        // do not hit the peak exactly.
        Assert.True(peak > 10.9f, $"peak {peak}");
        Assert.Equal(10f, box.Value);
    }

    [Fact]
    public void The_start_is_read_when_the_tween_starts_and_From_overrides_it()
    {
        var world = new World().MakeCurrent();
        var box = new Box { Value = 2f };
        // Created while the value is 2. If that were taken as the start, the middle would be 3 and
        // not the 2 expected below.
        var tween = FloatTween(box, 4f, 1f).SetEase(Ease.Linear).SetDelay(0.5f);
        box.Value = 0f; // changed after creation, before the delay ran out
        world.Step(0.25f);
        Assert.Equal(0f, box.Value); // still waiting
        // The delay runs out here and the start is read as 0.
        world.Step(0.25f);
        Seconds(world, 0.5f);
        Assert.Equal(2f, box.Value, 4); // from 0, half way to 4

        var other = new Box { Value = 100f };
        // From replaces the current 100 with 20, and half way from 20 to 10 is 15.
        Tweens.To(() => other.Value, v => other.Value = v, 10f, 1f).SetEase(Ease.Linear).From(20f);
        Seconds(world, 0.5f);
        Assert.Equal(15f, other.Value, 4);
        // The half second above also brought the first tween to its end.
        Assert.False(tween.IsActive());
    }

    [Fact]
    public void A_delay_holds_the_value_then_the_tween_runs_its_full_length()
    {
        var world = new World().MakeCurrent();
        var box = new Box();
        var completed = 0;
        var tween = FloatTween(box, 1f, 0.5f).SetEase(Ease.Linear).SetDelay(1f).OnComplete(() => completed++);
        Run(world, 10);
        Assert.Equal(0f, box.Value, 4);
        // Elapsed leaves the delay out, so it is still 0 after a full second.
        Assert.Equal(0f, tween.Elapsed, 4);
        Run(world, 3);
        // 0.3 of 0.5 seconds after the delay. A delay that took time from the tween would have
        // finished it by now.
        Assert.Equal(0.6f, box.Value, 4);
        Run(world, 2);
        Assert.Equal(1f, box.Value);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void Relative_ends_are_added_to_the_start()
    {
        var world = new World().MakeCurrent();
        var box = new Box { Value = 3f };
        FloatTween(box, 2f, 1f).SetRelative();
        Seconds(world, 1f);
        // 3 + 2; an absolute end would have stopped at 2.
        Assert.Equal(5f, box.Value);
    }

    /// <summary>
    /// The samples fall at 0.25 and 0.75 of two cycles. In the second one Restart repeats them,
    /// Yoyo runs them backward and Incremental adds the 1 gained in the first.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, new[] { 0.25f, 0.75f, 0.25f, 0.75f }, 1f)]
    [InlineData(LoopType.Yoyo, new[] { 0.25f, 0.75f, 0.75f, 0.25f }, 0f)]
    [InlineData(LoopType.Incremental, new[] { 0.25f, 0.75f, 1.25f, 1.75f }, 2f)]
    public void Loops_repeat_by_their_type(LoopType type, float[] atTimes, float final)
    {
        var world = new World().MakeCurrent();
        var box = new Box();
        var steps = 0;
        var completed = 0;
        FloatTween(box, 1f, 1f).SetEase(Ease.Linear).SetLoops(2, type)
            .OnStepComplete(() => steps++).OnComplete(() => completed++);
        var seen = new List<float>();
        for (var i = 0; i < 4; i++)
        {
            Seconds(world, i == 0 ? 0.25f : 0.5f); // at 0.25, 0.75, 1.25, 1.75
            seen.Add(MathF.Round(box.Value, 4));
        }
        Assert.Equal(atTimes, seen);
        // At 1.75 one cycle end has been crossed, and the completion waits for the last one.
        Assert.Equal(1, steps);
        Assert.Equal(0, completed);
        Seconds(world, 0.25f);
        Assert.Equal(final, box.Value);
        // The last cycle counts as a step as well, in the same frame as the completion.
        Assert.Equal(2, steps);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void A_frame_longer_than_a_cycle_crosses_every_cycle_end()
    {
        var world = new World().MakeCurrent();
        var box = new Box();
        var steps = 0;
        // The cycle ends at 0.1 and 0.2 both fall inside the one step of 0.25. The time left over
        // is kept: two whole cycles and a half make 2.5.
        FloatTween(box, 1f, 0.1f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Incremental).OnStepComplete(() => steps++);
        world.Step(0.25f);
        Assert.Equal(2, steps);
        Assert.Equal(2.5f, box.Value, 3);
    }

    [Fact]
    public void Endless_loops_keep_going_and_never_complete()
    {
        var world = new World().MakeCurrent();
        var box = new Box();
        var completed = 0;
        var steps = 0;
        var tween = FloatTween(box, 1f, 0.5f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo)
            .OnStepComplete(() => steps++).OnComplete(() => completed++);
        for (var i = 0; i < 1000; i++) world.Step(0.1f);
        Assert.True(tween.IsActive());
        Assert.Equal(0, completed);
        // 100 seconds hold 200 cycles of 0.5. The number is even, so the yoyo is back at 0 and the
        // next quarter second brings it to 0.5.
        Assert.Equal(200, steps);
        world.Step(0.25f);
        Assert.Equal(0.5f, box.Value, 3);
        // Elapsed counts through the loops and does not start again with a cycle.
        Assert.Equal(100.25f, tween.Elapsed, 2);
    }

    [Fact]
    public void Kill_stops_where_it_is_without_the_completion()
    {
        var world = new World().MakeCurrent();
        var box = new Box();
        var completed = 0;
        var killed = 0;
        var tween = FloatTween(box, 10f, 1f).SetEase(Ease.Linear).OnComplete(() => completed++).OnKill(() => killed++);
        world.Step(0.2f);
        world.Step(0.2f);
        tween.Kill();
        Run(world, 20);
        // 0.4 seconds of the way to 10, unchanged by the 20 frames after the kill.
        Assert.Equal(4f, box.Value, 4);
        Assert.Equal(0, completed);
        Assert.Equal(1, killed);
        Assert.False(tween.IsActive());
        tween.Kill(); // a second kill of a dead handle does nothing
        Assert.Equal(1, killed);
    }

    [Fact]
    public void Complete_jumps_to_the_end_and_runs_the_completion_once()
    {
        var world = new World().MakeCurrent();
        var box = new Box();
        var completed = 0;
        var activeInCallback = true;
        // Assigned before the callback is written, because the lambda captures this variable and
        // the compiler wants it set.
        Tween tween = default;
        tween = FloatTween(box, 10f, 1f).SetLoops(3, LoopType.Yoyo).OnComplete(() =>
        {
            completed++;
            activeInCallback = tween.IsActive();
        });
        world.Step(0.2f);
        tween.Complete();
        Assert.Equal(10f, box.Value); // three cycles of yoyo end at the end value
        Assert.Equal(1, completed);
        // The handle is already dead inside its own completion callback, so code there can start a
        // successor without seeing the old tween as running.
        Assert.False(activeInCallback);
        // A further Complete on the dead handle must not run the callback again.
        tween.Complete();
        Seconds(world, 1f);
        Assert.Equal(1, completed);

        var other = new Box();
        var otherCompleted = 0;
        // No frame has run yet, and still the end value is applied and the completion runs at
        // once.
        FloatTween(other, 1f, 1f).OnComplete(() => otherCompleted++).Kill(complete: true);
        Assert.Equal(1f, other.Value);
        Assert.Equal(1, otherCompleted);
    }

    [Fact]
    public void IsActive_holds_from_creation_until_completion_or_kill()
    {
        var world = new World().MakeCurrent();
        var box = new Box();
        // The delay counts as part of the life of the tween, which is active for 0.2 + 0.3 seconds
        // in total.
        var tween = FloatTween(box, 1f, 0.3f).SetDelay(0.2f);
        Assert.True(tween.IsActive());
        Assert.True(tween.IsPlaying());
        world.Step(0.1f);
        Assert.True(tween.IsActive());
        // Pausing separates the two questions: the tween still exists, but it does not play.
        tween.Pause();
        Assert.True(tween.IsActive());
        Assert.False(tween.IsPlaying());
        Run(world, 10);
        Assert.Equal(0f, box.Value);
        tween.Play();
        // 0.1 seconds had passed before the pause, and four frames of 0.1 fill the rest.
        Run(world, 4);
        Assert.False(tween.IsActive());
        Assert.False(tween.IsPlaying());
        // A handle that was never given a tween answers without throwing.
        Assert.False(default(Tween).IsActive());
    }

    [Fact]
    public void Without_auto_play_a_tween_waits_for_Play()
    {
        var world = new World().MakeCurrent();
        // The setting is held by this test's world, so it is not put back afterwards.
        Tweens.DefaultAutoPlay = false;
        var box = new Box();
        var tween = FloatTween(box, 1f, 1f).SetEase(Ease.Linear);
        Seconds(world, 0.5f);
        Assert.Equal(0f, box.Value);
        Assert.False(tween.IsPlaying());
        tween.Play();
        Seconds(world, 0.5f);
        Assert.Equal(0.5f, box.Value, 4);
    }

    [Fact]
    public void Scaled_tweens_stop_at_time_scale_zero_and_real_time_ones_go_on()
    {
        var world = new World().MakeCurrent();
        var scaled = new Box();
        var real = new Box();
        var byDefault = new Box();
        FloatTween(scaled, 1f, 1f).SetEase(Ease.Linear);
        FloatTween(real, 1f, 1f).SetEase(Ease.Linear).SetUpdate(true);
        // Read when a tween is made: the first one above stays on scaled time although it runs on
        // after this change.
        Tweens.DefaultIgnoreTimeScale = true;
        FloatTween(byDefault, 1f, 1f).SetEase(Ease.Linear);
        Time.timeScale = 0f;
        // At scale 0 half a second passes in real time and none in scaled time.
        Run(world, 5);
        Assert.Equal(0f, scaled.Value);
        Assert.Equal(0.5f, real.Value, 4);
        Assert.Equal(0.5f, byDefault.Value, 4);

        var fired = 0;
        // Without an argument the call takes the default set above, real time. The second call
        // asks for scaled time and adds 100, so the sum tells which of them ran.
        Tweens.DelayedCall(0.3f, () => fired++);
        Tweens.DelayedCall(0.3f, () => fired += 100, ignoreTimeScale: false);
        Run(world, 2);
        Assert.Equal(0, fired);
        Run(world, 1);
        Assert.Equal(1, fired); // real-time call on time; the scaled one waits for time to run
        Time.timeScale = 1f;
        // Scaled time starts from zero for the second call, so it needs its full 0.3 seconds now.
        Run(world, 3);
        Assert.Equal(101, fired);
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 1)]
    public void A_delayed_call_without_a_time_choice_follows_the_library_default(bool realTimeDefault, int expected)
    {
        var world = new World().MakeCurrent();
        Tweens.DefaultIgnoreTimeScale = realTimeDefault;
        var fired = 0;
        Tweens.DelayedCall(0.1f, () => fired++);
        // Time stands still, so a call on scaled time cannot fire and one on real time does.
        Time.timeScale = 0f;
        Run(world, 3);
        Assert.Equal(expected, fired);
    }

    [Fact]
    public void The_defaults_belong_to_each_world()
    {
        var first = new World().MakeCurrent();
        Tweens.DefaultEase = Ease.Linear;
        Tweens.DefaultIgnoreTimeScale = true;
        // The new world starts with its own defaults and does not take over those of the first.
        var second = new World().MakeCurrent();
        Assert.Equal(Ease.OutQuad, Tweens.DefaultEase);
        Assert.False(Tweens.DefaultIgnoreTimeScale);
        // Making the first world current again brings its settings back.
        first.MakeCurrent();
        Assert.Equal(Ease.Linear, Tweens.DefaultEase);

        var box = new Box();
        FloatTween(box, 1f, 1f).SetEase(Ease.Unset); // Unset takes this world's default: Linear
        first.Step(0.25f);
        first.Step(0.25f);
        // Linear gives 0.5 here; OutQuad, the default of a new world, would give 0.75.
        Assert.Equal(0.5f, box.Value, 4);
        GC.KeepAlive(second);
    }

    [Fact]
    public void Restart_goes_back_to_the_start_and_plays_again_with_its_delay()
    {
        var world = new World().MakeCurrent();
        var box = new Box();
        var tween = FloatTween(box, 10f, 1f).SetEase(Ease.Linear).SetDelay(0.2f);
        Run(world, 7);
        // 0.7 seconds less the delay of 0.2 leaves half of the tween.
        Assert.Equal(5f, box.Value, 4);
        tween.Restart();
        // Restart writes the start value at once, without waiting for a step.
        Assert.Equal(0f, box.Value);
        // The delay is waited out a second time before the value moves.
        Run(world, 2);
        Assert.Equal(0f, box.Value, 4);
        Run(world, 5);
        Assert.Equal(5f, box.Value, 4);
    }

    [Fact]
    public void Kill_by_target_or_id_and_KillAll()
    {
        var world = new World().MakeCurrent();
        var a = new Box();
        var b = new Box();
        var c = new Box();
        var target = new object();
        FloatTween(a, 1f, 1f).SetTarget(target);
        FloatTween(b, 1f, 1f).SetId("ui");
        var third = FloatTween(c, 1f, 1f);
        Assert.True(Tweens.IsTweening(target));
        // Kill returns how many tweens it ended, whether it matched by target or by id.
        Assert.Equal(1, Tweens.Kill(target));
        Assert.Equal(1, Tweens.Kill("ui"));
        Assert.Equal(0, Tweens.Kill("nothing"));
        Assert.False(Tweens.IsTweening(target));
        Seconds(world, 0.5f);
        Assert.Equal(0f, a.Value);
        Assert.Equal(0f, b.Value);
        Assert.True(c.Value > 0f);
        // Just the third tween is left, since the two killed above no longer count.
        Assert.Equal(1, Tweens.KillAll());
        Assert.False(third.IsActive());
    }

    [Fact]
    public void A_throwing_callback_is_reported_kills_only_its_tween_and_the_frame_goes_on()
    {
        var world = new World().MakeCurrent();
        using var cap = new LogCapture();
        var bad = new Box();
        var good = new Box();
        // One tween throws from its callback and another from its setter, so both ways into game
        // code are covered. The good tween sits between them and must still get its update.
        var badTween = FloatTween(bad, 1f, 1f).OnUpdate(() => throw new InvalidOperationException("tween boom"));
        var goodTween = FloatTween(good, 1f, 1f).SetEase(Ease.Linear);
        var throwingSetter = Tweens.To(() => 0f, _ => throw new InvalidOperationException("setter boom"), 1f, 1f);
        Seconds(world, 0.5f);
        Assert.False(badTween.IsActive());
        Assert.False(throwingSetter.IsActive());
        Assert.True(goodTween.IsActive());
        Assert.Equal(0.5f, good.Value, 4);
        // One report for each broken tween although two frames ran, because the first throw
        // already kills it.
        Assert.Equal(2, world.ExceptionCount);
        Assert.Contains(cap.Entries, e => e.Message.Contains("tween boom"));

        var completeThrows = FloatTween(new Box(), 1f, 1f).OnComplete(() => throw new InvalidOperationException("complete boom"));
        completeThrows.Complete(); // thrown inside the game's own call: reported, not rethrown
        Assert.Equal(3, world.ExceptionCount);
        Assert.False(completeThrows.IsActive());
    }

    [Fact]
    public void Tweens_made_or_killed_inside_callbacks_are_handled_in_order()
    {
        var world = new World().MakeCurrent();
        var first = new Box();
        var second = new Box();
        Tween victim = default;
        var victimBox = new Box();
        // The callback changes the set of running tweens while the system is going through it: it
        // kills one that was made later and adds a new one.
        FloatTween(first, 1f, 0.2f).SetEase(Ease.Linear).OnComplete(() =>
        {
            victim.Kill();
            FloatTween(second, 1f, 0.2f).SetEase(Ease.Linear); // starts next frame
        });
        victim = FloatTween(victimBox, 1f, 1f).SetEase(Ease.Linear);
        world.Step(0.2f);
        Assert.Equal(1f, first.Value);
        // The new tween gets no time from the frame that created it.
        Assert.Equal(0f, second.Value);
        Assert.False(victim.IsActive());
        // Read after the kill and compared a frame later, so it does not matter whether the victim
        // moved before it died.
        var victimValue = victimBox.Value;
        world.Step(0.1f);
        Assert.Equal(0.5f, second.Value, 4);
        Assert.Equal(victimValue, victimBox.Value);
    }

    [Fact]
    public void A_recycled_tween_does_not_answer_for_the_old_handle()
    {
        var world = new World().MakeCurrent();
        var box = new Box();
        var old = FloatTween(box, 1f, 0.1f);
        // Ends the tween, so its object goes back to the pool and is free for the next one.
        world.Step(0.2f);
        Assert.False(old.IsActive());
        var system = world.GetSystem<TweenSystem>();
        Assert.Equal(1, system.PooledCount);

        var fresh = FloatTween(box, 5f, 1f).SetEase(Ease.Linear);
        Assert.Equal(0, system.PooledCount); // the same object serves the new tween
        Assert.Equal(1, system.CreatedCount);
        // Both handles lead to the same pooled object, yet they must not be equal; otherwise old
        // code could steer the new tween by mistake.
        Assert.NotEqual(old, fresh);
        Assert.False(old.IsActive());
        old.Kill();
        // Settings on a dead handle are ignored. If they reached the new tween, InBounce would
        // change its middle value and the callback would throw at its end.
        old.SetEase(Ease.InBounce).OnComplete(() => throw new InvalidOperationException("must not run"));
        Seconds(world, 0.5f);
        Assert.True(fresh.IsActive());
        Assert.Equal(3f, box.Value, 4); // from 1 half way to 5, Linear: the old handle changed nothing
        Seconds(world, 0.5f);
        // The new tween has now completed, and the callback set through the old handle did not
        // run.
        Assert.Equal(0, world.ExceptionCount);
    }

    [Fact]
    public void Degenerate_input_is_refused_with_a_message()
    {
        var world = new World().MakeCurrent();
        using var cap = new LogCapture();
        var box = new Box();
        // A negative duration is reported and then treated as zero.
        var tween = FloatTween(box, 1f, -2f);
        Assert.Contains(cap.Entries, e => e.Message.Contains("duration -2"));
        world.Step(0.01f);
        Assert.Equal(1f, box.Value); // a zero-length tween ends on its first frame
        Assert.False(tween.IsActive());
        // Without a getter there is no start to read, so the returned handle is already inactive.
        Assert.False(Tweens.To(null!, v => box.Value = v, 1f, 1f).IsActive());
        // Endless loops of no length would never get past a single frame, so this tween is
        // reported and ends.
        var endlessZero = FloatTween(box, 2f, 0f).SetLoops(-1);
        world.Step(0.01f);
        Assert.False(endlessZero.IsActive());
        Assert.Contains(cap.Entries, e => e.Message.Contains("endless loops need a duration"));
    }

    [Fact]
    public void Of_two_tweens_on_one_value_the_later_one_wins()
    {
        // A press tween still running when the release tween starts: the release decides the value.
        var world = new World().MakeCurrent();
        var box = new Box { Value = 1f };
        // Left alone, this OutQuad tween would be half through its time on the next frame and at
        // 0.25, below the limit checked in the loop.
        FloatTween(box, 0f, 0.08f);
        world.Step(0.02f);
        FloatTween(box, 1f, 0.08f);
        for (var i = 0; i < 3; i++)
        {
            world.Step(0.02f);
            Assert.True(box.Value > 0.5f);
        }
        // The fourth frame completes the 0.08 seconds of the later tween, which lands on exactly
        // 1.
        world.Step(0.02f);
        Assert.Equal(1f, box.Value);
    }
}
