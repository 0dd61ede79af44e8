// LayerPlayback: the state machine of one layer of one animator at run time. Each frame it advances the
// playing state (and, during a cross-fade, the state fading in), fires the clip events whose times were
// passed, then looks for a transition: any-state transitions first, then those of the current state.
// Normalised times are doubles so that a state that loops for hours keeps exact event timing.
namespace Engine.Animation;

internal sealed class LayerPlayback
{
    /// <summary>A frame that spans more loops than this fires the events of the last ones only.</summary>
    public const int MaxLoopsPerFrame = 16;

    public readonly BoundLayer Bound;
    public readonly int Index;
    public float Weight;

    public BoundState? Current;
    public double CurrentTime;
    public BoundState? Next;
    public double NextTime;
    public float FadeElapsed;
    public float FadeDuration;

    /// <summary>Grows on every change of state, so an event handler that changes it stops the old state's events.</summary>
    public int Serial;

    // The current state's normalised time before and after this frame's advance, for exit times.
    double windowStart;
    double windowEnd;

    public LayerPlayback(BoundLayer bound, int index)
    {
        Bound = bound;
        Index = index;
        Weight = bound.Layer.defaultWeight;
        if (bound.DefaultState is { } d) Play(d, 0);
    }

    public bool InTransition => Next is not null;

    public void Play(BoundState state, double normalizedTime)
    {
        Current = state;
        CurrentTime = normalizedTime;
        Next = null;
        FadeElapsed = FadeDuration = 0;
        windowStart = windowEnd = normalizedTime;
        Serial++;
    }

    public void CrossFade(BoundState state, float duration, double normalizedOffset)
    {
        if (Current is null || !(duration > 0)) { Play(state, normalizedOffset); return; }
        if (Next is not null)
        {
            // Interrupting a fade: the state that was fading in becomes the one we leave.
            Current = Next;
            CurrentTime = NextTime;
            windowStart = windowEnd = CurrentTime;
        }
        Next = state;
        NextTime = normalizedOffset;
        FadeElapsed = 0;
        FadeDuration = duration;
        Serial++;
    }

    public void Advance(Animator animator, float dt)
    {
        var current = Current;
        if (current is null) return;
        var serial = Serial;
        var start = CurrentTime;
        var end = start + dt * (double)animator.StateSpeed(current) / current.Length;
        CurrentTime = end;
        windowStart = start;
        windowEnd = end;

        var next = Next;
        double nextStart = 0, nextEnd = 0;
        if (next is not null)
        {
            nextStart = NextTime;
            nextEnd = nextStart + dt * (double)animator.StateSpeed(next) / next.Length;
            NextTime = nextEnd;
            FadeElapsed += dt;
        }

        FireEvents(animator, current, start, end, serial);
        if (Serial != serial || next is null) return;
        FireEvents(animator, next, nextStart, nextEnd, serial);
        if (Serial != serial) return;
        if (FadeElapsed >= FadeDuration)
        {
            Current = next;
            CurrentTime = nextEnd;
            Next = null;
            windowStart = nextStart;
            windowEnd = nextEnd;
            Serial++;
        }
    }

    public void Evaluate(Animator animator)
    {
        var current = Current;
        if (current is null) return;
        foreach (var t in Bound.AnyState)
        {
            if (!t.Source.canTransitionToSelf && (t.Destination == (Next ?? current))) continue;
            if (TryTake(animator, t)) return;
        }
        if (Next is not null) return; // a fade is only interrupted from any state
        foreach (var t in current.Transitions)
            if (TryTake(animator, t)) return;
    }

    bool TryTake(Animator animator, BoundTransition t)
    {
        if (!t.Usable || !ExitTimeReached(t.Source) || !animator.ConditionsHold(t.Conditions)) return false;
        animator.ConsumeTriggers(t.Conditions);
        CrossFade(t.Destination, t.Source.duration, t.Source.offset);
        return true;
    }

    bool ExitTimeReached(AnimatorStateTransition t)
    {
        if (!t.hasExitTime) return true;
        double exit = t.exitTime;
        if (Current is not { Loop: true }) return windowEnd >= exit;
        // A looping state reaches its exit time once per loop: at exit, exit + 1, exit + 2, ...
        return windowEnd > windowStart && windowEnd >= exit && Math.Floor(windowStart - exit) < Math.Floor(windowEnd - exit);
    }

    void FireEvents(Animator animator, BoundState state, double start, double end, int serial)
    {
        var clip = state.State.motion;
        if (clip is null || clip.events.Count == 0 || !(end > start)) return;
        var events = clip.events;
        double length = clip.length;
        if (!clip.isLooping)
        {
            if (start >= 1) return;
            var reachedEnd = end >= 1;
            FireRange(animator, events, start * length, Math.Min(end, 1) * length, reachedEnd, length, serial);
            return;
        }
        var firstLoop = Math.Floor(start);
        var lastLoop = Math.Floor(end);
        var loop = Math.Max(firstLoop, lastLoop - MaxLoopsPerFrame);
        for (; loop <= lastLoop; loop++)
        {
            var from = loop == firstLoop ? (start - loop) * length : 0;
            var to = loop == lastLoop ? (end - loop) * length : length;
            if (!FireRange(animator, events, from, to, loop != lastLoop, length, serial)) return;
        }
    }

    /// <summary>Fires events in [from, to) (or [from, to] when the range ends the clip); false if a handler changed the state.</summary>
    bool FireRange(Animator animator, IReadOnlyList<AnimationEvent> events, double from, double to, bool closed, double length, int serial)
    {
        for (var i = 0; i < events.Count; i++)
        {
            var e = events[i];
            var t = Math.Clamp((double)e.time, 0, length);
            if (t < from) continue;
            if (t > to || (t == to && !closed)) break; // events are in time order
            animator.DispatchEvent(e);
            if (Serial != serial) return false;
        }
        return true;
    }
}
