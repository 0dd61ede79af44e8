/*
 * Plays sequences of tweens, intervals and callbacks on a fresh world and compares values at
 * chosen times. Building a sequence sets its timeline; World.Step then advances it, and the
 * sequence drives the tweens nested in it. The tests use linear easing unless an ease is passed,
 * so a value is the share of the duration that has passed. They also cover loops, nesting,
 * killing, completing early and calls that are refused with a log message.
 */
using Engine.Tweening;

namespace Engine.Tests.Tweening;

public class SequenceTests
{
    /// <summary>
    /// A class, so the getter and setter lambdas and the test share one field.
    /// </summary>
    sealed class Box
    {
        public float Value;
    }

    /// <summary>
    /// Sets the ease explicitly because a tween otherwise takes its world's default, which would
    /// make the expected values harder to work out.
    /// </summary>
    static Tween FloatTween(Box box, float end, float duration, Ease ease = Ease.Linear) =>
        Tweens.To(() => box.Value, v => box.Value = v, end, duration).SetEase(ease);

    /// <summary>
    /// With the default step, 20 frames make one second of play.
    /// </summary>
    static void Run(World world, int frames, float dt = 0.05f)
    {
        for (var i = 0; i < frames; i++) world.Step(dt);
    }

    [Fact]
    public void Insert_places_tweens_at_times_and_the_duration_reaches_the_last_end()
    {
        var world = new World().MakeCurrent();
        var a = new Box();
        var b = new Box();
        var c = new Box();
        var sequence = Tweens.Sequence()
            .Insert(0f, FloatTween(a, 1f, 0.2f))
            .Insert(0.3f, FloatTween(b, 1f, 0.2f))
            .Append(FloatTween(c, 1f, 0.5f)); // at 0.5, the end so far
        // The append starts at 0.3 + 0.2 = 0.5 and lasts 0.5, so the end is at 1.
        Assert.Equal(1f, sequence.Duration, 5);

        Run(world, 2); // 0.1
        Assert.Equal((0.5f, 0f, 0f), (a.Value, b.Value, c.Value));
        Run(world, 6); // 0.4
        Assert.Equal(1f, a.Value);
        // b has played 0.1 of its 0.2 seconds, while c waits for 0.5.
        Assert.Equal(0.5f, b.Value, 4);
        Assert.Equal(0f, c.Value);
        Run(world, 6); // 0.7
        Assert.Equal(1f, b.Value);
        // (0.7 - 0.5) / 0.5 = 0.4.
        Assert.Equal(0.4f, c.Value, 4);
        Run(world, 6); // 1.0
        Assert.Equal(1f, c.Value);
        Assert.False(sequence.IsActive());
    }

    [Fact]
    public void Callbacks_run_at_their_times_and_the_completion_at_the_end()
    {
        var world = new World().MakeCurrent();
        var log = new List<string>();
        var sequence = Tweens.Sequence()
            .InsertCallback(0f, () => log.Add($"start@{Time.time:0.00}"))
            .AppendInterval(0.25f)
            .AppendCallback(() => log.Add($"quarter@{Time.time:0.00}"))
            .InsertCallback(0.5f, () => log.Add($"half@{Time.time:0.00}"))
            .OnComplete(() => log.Add($"done@{Time.time:0.00}"));
        // A callback has no length, but its time still extends the sequence: the one at 0.5 lies
        // past the interval's end at 0.25.
        Assert.Equal(0.5f, sequence.Duration);
        Run(world, 12);
        // The callback at time 0 waits for the first step, so it logs 0.05 and not 0. The
        // completion comes after the last callback of the same frame.
        Assert.Equal(["start@0.05", "quarter@0.25", "half@0.50", "done@0.50"], log);
    }

    [Fact]
    public void Join_starts_with_the_previous_tween_and_nested_delays_shift_a_tween()
    {
        var world = new World().MakeCurrent();
        var a = new Box();
        var b = new Box();
        var c = new Box();
        var sequence = Tweens.Sequence()
            .Append(FloatTween(a, 1f, 0.4f))
            .Join(FloatTween(b, 1f, 0.2f))
            .Append(FloatTween(c, 1f, 0.2f).SetDelay(0.1f)); // plays from 0.5 to 0.7
        // Append goes to the end of the longest part so far, 0.4, not to the end of the joined
        // tween at 0.2. The delay of 0.1 and the length of 0.2 bring the total to 0.7.
        Assert.Equal(0.7f, sequence.Duration, 5);
        Run(world, 2);
        // After 0.1 seconds a is at 0.1 / 0.4 and b at 0.1 / 0.2, which shows both began at 0.
        Assert.Equal(0.25f, a.Value, 4);
        Assert.Equal(0.5f, b.Value, 4);
        Run(world, 8); // 0.5
        // The delay has just run out, so c is still at its start.
        Assert.Equal(0f, c.Value, 4);
        Run(world, 2); // 0.6
        Assert.Equal(0.5f, c.Value, 4);
    }

    [Fact]
    public void Two_tweens_of_one_value_hand_over_and_the_second_starts_where_the_first_ended()
    {
        // A blend weight up to 100 and back to 0, the second tween reading its start when it begins.
        var world = new World().MakeCurrent();
        var weight = new Box();
        var updates = 0;
        // Both tweens are created while the weight is 0. If the second read its start then, it
        // would go from 0 to 0 and the fall from 100 would be lost.
        var sequence = Tweens.Sequence()
            .Insert(0f, FloatTween(weight, 100f, 0.15f, Ease.OutQuad))
            .Insert(0.15f, FloatTween(weight, 0f, 0.15f, Ease.OutQuad))
            .OnUpdate(() => updates++);
        var peak = 0f;
        for (var i = 0; i < 30; i++)
        {
            world.Step(0.01f);
            peak = MathF.Max(peak, weight.Value);
        }
        // Steps of 0.01 put a frame on the handover at 0.15, where the first tween reaches its
        // end.
        Assert.Equal(100f, peak, 3);
        Assert.Equal(0f, weight.Value, 4);
        Assert.False(sequence.IsActive());
        // 0.3 / 0.01 is 30 updates; rounding of the summed steps may move the end by one frame.
        Assert.InRange(updates, 29, 31);
    }

    [Fact]
    public void A_restart_loop_rewinds_the_children_and_a_yoyo_loop_plays_them_backward()
    {
        var world = new World().MakeCurrent();
        var weight = new Box();
        Tweens.Sequence()
            .Append(FloatTween(weight, 10f, 0.2f))
            .Append(FloatTween(weight, 20f, 0.2f))
            .SetLoops(2, LoopType.Restart);
        Run(world, 7); // 0.35: the second tween three quarters of its way
        // 10 + 0.75 * (20 - 10) = 17.5.
        Assert.Equal(17.5f, weight.Value, 4);
        Run(world, 2); // 0.05 into the second cycle: back at the first tween's start
        // The first tween must start from 0 again: a quarter of the way to 10 is 2.5. Starting
        // from the 20 left by the last cycle would give 17.5.
        Assert.Equal(2.5f, weight.Value, 4);
        Run(world, 7);
        // 16 frames are 0.8 seconds, the end of the second and last cycle.
        Assert.Equal(20f, weight.Value, 4);

        var other = new Box();
        var s = Tweens.Sequence().Append(FloatTween(other, 10f, 0.2f)).SetLoops(2, LoopType.Yoyo);
        Run(world, 4);
        Assert.Equal(10f, other.Value, 4);
        Run(world, 1);
        // The second cycle runs from 10 back to 0, and 0.05 of its 0.2 seconds have passed.
        Assert.Equal(7.5f, other.Value, 4);
        Run(world, 3);
        Assert.Equal(0f, other.Value, 4);
        Assert.False(s.IsActive());
    }

    [Fact]
    public void Incremental_sequence_loops_continue_from_where_the_last_cycle_ended()
    {
        var world = new World().MakeCurrent();
        var box = new Box();
        // A relative end of 1 adds 1 in each cycle. Three cycles of 0.2 seconds fill the 12 frames
        // and end at 3.
        Tweens.Sequence().Append(FloatTween(box, 1f, 0.2f).SetRelative()).SetLoops(3, LoopType.Incremental);
        Run(world, 12);
        Assert.Equal(3f, box.Value, 4);
    }

    [Fact]
    public void Killing_a_sequence_leaves_its_values_and_skips_the_completion()
    {
        var world = new World().MakeCurrent();
        var fade = new Box();
        var completed = 0;
        var childCompleted = 0;
        // The child has its own completion callback, to show that killing the parent does not
        // count as completing the child.
        var child = FloatTween(fade, 1f, 0.6f).OnComplete(() => childCompleted++);
        var sequence = Tweens.Sequence().Insert(0f, child).OnComplete(() => completed++);
        Run(world, 6); // 0.3
        Assert.True(child.IsActive());
        sequence.Kill();
        Assert.False(child.IsActive()); // nested tweens die with their sequence
        Run(world, 20);
        // The value stays where 0.3 of 0.6 seconds had brought it, even after 20 more frames.
        Assert.Equal(0.5f, fade.Value, 4);
        Assert.Equal(0, completed);
        Assert.Equal(0, childCompleted);
    }

    [Fact]
    public void Complete_runs_the_remaining_callbacks_and_ends_every_child()
    {
        var world = new World().MakeCurrent();
        var a = new Box();
        var b = new Box();
        var log = new List<string>();
        var sequence = Tweens.Sequence()
            .Append(FloatTween(a, 1f, 0.2f))
            .AppendCallback(() => log.Add("middle"))
            .Append(FloatTween(b, 1f, 0.2f))
            .OnComplete(() => log.Add("done"));
        // At 0.05 the first tween is part way and neither the callback nor the second tween has
        // been reached, so Complete has to run through them.
        Run(world, 1);
        sequence.Complete();
        Assert.Equal((1f, 1f), (a.Value, b.Value));
        // Callbacks that were skipped over still run in timeline order, before the completion.
        Assert.Equal(["middle", "done"], log);
        Assert.False(sequence.IsActive());
    }

    [Fact]
    public void A_hide_whose_fade_starts_late_lasts_until_the_fade_ends()
    {
        // Scale over a short duration, content fade at a fixed 0.3 s for 0.2 s: the sequence lasts 0.5 s.
        var world = new World().MakeCurrent();
        var scale = new Box { Value = 1f };
        var alpha = new Box { Value = 1f };
        var ended = 0;
        // The later part is inserted first, so the duration has to be the largest end, 0.3 + 0.2,
        // and not the end of the last insert, 0.1.
        var hide = Tweens.Sequence()
            .Insert(0.3f, FloatTween(alpha, 0f, 0.2f))
            .Insert(0f, FloatTween(scale, 0.3f, 0.1f, Ease.OutBack))
            .OnComplete(() => ended++);
        Assert.Equal(0.5f, hide.Duration, 5);
        Run(world, 6); // 0.3
        // The fade begins at this very time and has not moved yet, while the scale has been at its
        // end since 0.1.
        Assert.Equal(1f, alpha.Value);
        Assert.Equal(0.3f, scale.Value, 4);
        Run(world, 3);
        // At 0.45 the fade is still running, so the hide must not report its end early.
        Assert.Equal(0, ended);
        Run(world, 1);
        Assert.Equal(1, ended);
        Assert.Equal(0f, alpha.Value);
    }

    [Fact]
    public void A_nested_tween_is_controlled_through_its_sequence_only()
    {
        var world = new World().MakeCurrent();
        // Refused calls are logged, not thrown, so the captured messages are the evidence here.
        using var cap = new LogCapture();
        var box = new Box();
        var child = FloatTween(box, 1f, 1f);
        var sequence = Tweens.Sequence().Append(child);
        // Both calls are ignored: a child stopped by itself would leave a gap in the timeline of
        // its parent.
        child.Kill();
        child.Pause();
        Assert.True(child.IsActive());
        Assert.Contains(cap.Entries, e => e.Message.Contains("driven by its sequence"));

        sequence.Append(child); // already nested
        Assert.Contains(cap.Entries, e => e.Message.Contains("already plays"));
        // Nesting a sequence in itself would make a timeline without end. Either message is
        // accepted as the refusal.
        sequence.Append(sequence);
        Assert.Contains(cap.Entries, e => e.Message.Contains("already plays") || e.Message.Contains("cannot contain itself"));
        // The first step starts the sequence, and from then on its timeline is fixed.
        world.Step(0.5f);
        sequence.AppendInterval(1f);
        Assert.Contains(cap.Entries, e => e.Message.Contains("cannot change after it started"));
        // Still the length of the one child, so none of the refused appends changed the timeline.
        Assert.Equal(1f, sequence.Duration);
    }

    [Fact]
    public void Sequences_nest_and_the_inner_timeline_plays_inside_the_outer()
    {
        var world = new World().MakeCurrent();
        var box = new Box();
        var inner = Tweens.Sequence().Append(FloatTween(box, 1f, 0.2f)).Append(FloatTween(box, 3f, 0.2f));
        var outer = Tweens.Sequence().AppendInterval(0.1f).Append(inner);
        // 0.1 of interval plus the inner length of 0.2 + 0.2.
        Assert.Equal(0.5f, outer.Duration, 5);
        Run(world, 4); // 0.2: inner at 0.1
        Assert.Equal(0.5f, box.Value, 4);
        Run(world, 4); // 0.4: inner at 0.3
        // The inner second tween starts from the 1 left by the first and is half way to 3.
        Assert.Equal(2f, box.Value, 4);
        Run(world, 2);
        Assert.Equal(3f, box.Value, 4);
        Assert.False(inner.IsActive());
    }

    [Fact]
    public void A_delayed_call_runs_once_after_its_delay()
    {
        var world = new World().MakeCurrent();
        var calls = new List<float>();
        // No time choice is given, so the call follows the world's default. Time runs at normal
        // scale here, so unscaled time can measure the delay.
        var call = Tweens.DelayedCall(1.5f, () => calls.Add(Time.unscaledTime));
        // 29 frames reach 1.45 seconds, one frame short of the delay.
        Run(world, 29, 0.05f);
        Assert.Empty(calls);
        Run(world, 1, 0.05f);
        Assert.Single(calls);
        Assert.Equal(1.5f, calls[0], 3);
        Assert.False(call.IsActive());
        // Two more seconds show that the call does not repeat.
        Run(world, 40, 0.05f);
        Assert.Single(calls);
    }

    [Fact]
    public void A_throwing_callback_kills_its_sequence_and_others_play_on()
    {
        var world = new World().MakeCurrent();
        using var cap = new LogCapture();
        var a = new Box();
        var b = new Box();
        // The callback at 0.1 throws while the first tween is half way, so the tween to 5 must not
        // begin.
        var broken = Tweens.Sequence()
            .Append(FloatTween(a, 1f, 0.2f))
            .InsertCallback(0.1f, () => throw new InvalidOperationException("sequence boom"))
            .Append(FloatTween(a, 5f, 0.2f));
        var healthy = Tweens.Sequence().Append(FloatTween(b, 1f, 0.4f));
        // 0.4 seconds, just the length of the healthy sequence.
        Run(world, 8);
        Assert.False(broken.IsActive());
        Assert.Equal(1, world.ExceptionCount);
        Assert.Contains(cap.Entries, e => e.Message.Contains("sequence boom"));
        // The kill leaves a part way; it does not complete the tween.
        Assert.True(a.Value < 1f);
        Assert.Equal(1f, b.Value, 4);
        Assert.False(healthy.IsActive());
    }
}
