// TweenCore: the pooled object behind a Tween or Sequence handle: settings, callbacks and the playhead.
// The playhead is a cycle index plus the time inside that cycle (not one growing float), so endless
// loops keep their precision over long sessions. Root cores are advanced by the TweenSystem; nested cores
// are moved to absolute positions by their sequence.
namespace Engine.Tweening;

internal abstract class TweenCore
{
    /// <summary>Beyond this many cycle ends in one move, the intermediate ones are skipped.</summary>
    const int MaxCycleEndsPerMove = 1000;

    /// <summary>Time within this much of a cycle's end counts as the end (ten steps of 0.1 reach 1).</summary>
    internal const float EndTolerance = 1e-5f;

    internal TweenSystem system = null!;
    internal Stack<TweenCore> homePool = null!;
    internal int generation;
    internal bool alive;
    internal bool listed;
    internal bool awaitingRelease;
    internal SequenceCore? parent;

    // settings
    internal float duration;
    internal float delay;
    internal int loops = 1;
    internal LoopType loopType;
    internal Ease ease;
    internal bool independentUpdate;
    internal bool paused;
    internal object? id;
    internal object? target;
    internal Action? onComplete;
    internal Action? onUpdate;
    internal Action? onStepComplete;
    internal Action? onKill;

    // playhead
    internal float delayElapsed;
    internal bool started;
    internal int cycle;
    internal float cycleTime;
    internal bool atEnd;

    internal bool Endless => loops < 0;

    /// <summary>Length with all loops, without the delay; infinity for endless loops.</summary>
    internal float TotalDuration => Endless ? float.PositiveInfinity : loops * duration;

    internal float Elapsed => started ? cycle * duration + cycleTime : 0f;

    internal bool IsPlaying => alive && (parent is null ? !paused : parent.IsPlaying);

    internal bool TargetGone => target is Engine.Object o && !o.IsAlive();

    // ---- what each kind of tween does ----

    /// <summary>First time the playhead reaches the start: capture start values.</summary>
    protected abstract void OnStarted();

    /// <summary>Moves the playhead inside one cycle from <paramref name="fromTime"/> to <paramref name="toTime"/>.</summary>
    /// <param name="entered">The cycle was just entered, so things at its very start are due.</param>
    /// <param name="callbacks">Run callbacks passed on the way (false for rewinds).</param>
    protected abstract void MoveWithinCycle(int cycleIndex, float fromTime, float toTime, bool entered, bool callbacks);

    /// <summary>A new cycle begins after the previous one ended.</summary>
    protected virtual void BeginCycle() { }

    /// <summary>Puts the values back to the start of the first cycle, no callbacks.</summary>
    internal abstract void RewindToStart();

    /// <summary>Forget the captured start so the next pass captures again (incremental sequences).</summary>
    internal virtual void Rearm()
    {
        started = false;
        cycle = 0;
        cycleTime = 0f;
        atEnd = false;
    }

    /// <summary>Sets the kind-specific state back to its constructed values before the core is pooled.</summary>
    protected abstract void ResetKind();

    // ---- playhead ----

    /// <summary>Moves the playhead to (toCycle, toTime), crossing cycle ends in between.</summary>
    protected void MoveTo(int toCycle, float toTime, bool callbacks)
    {
        var entered = false;
        if (!started)
        {
            started = true;
            cycle = 0;
            cycleTime = 0f;
            OnStarted();
            entered = true;
        }

        if (toCycle > cycle || (toCycle == cycle && toTime >= cycleTime))
        {
            if (toCycle - cycle > MaxCycleEndsPerMove)
            {
                MoveWithinCycle(cycle, cycleTime, duration, entered, false);
                cycle = toCycle - 1;
                cycleTime = duration;
                if (!alive) return;
            }
            while (cycle < toCycle)
            {
                MoveWithinCycle(cycle, cycleTime, duration, entered, callbacks);
                cycleTime = duration;
                if (!alive) return;
                if (callbacks)
                {
                    onStepComplete?.Invoke();
                    if (!alive) return;
                }
                cycle++;
                cycleTime = 0f;
                BeginCycle();
                if (!alive) return;
                entered = true;
            }
            MoveWithinCycle(cycle, cycleTime, toTime, entered, callbacks);
            cycleTime = toTime;
        }
        else
        {
            while (cycle > toCycle)
            {
                MoveWithinCycle(cycle, cycleTime, 0f, false, false);
                cycle--;
                cycleTime = duration;
            }
            MoveWithinCycle(cycle, cycleTime, toTime, false, false);
            cycleTime = toTime;
        }
    }

    bool AtFinalEnd => !Endless && cycle == loops - 1 && cycleTime >= duration;

    /// <summary>A root tween's frame: the delay first, then the playhead; completes at the end.</summary>
    internal void Advance(float dt)
    {
        if (delayElapsed < delay)
        {
            delayElapsed += dt;
            if (delayElapsed < delay - EndTolerance) return;
            dt = MathF.Max(0f, delayElapsed - delay);
            delayElapsed = delay;
        }
        if (Endless && !(duration > 0f))
        {
            Log.Warning("Tween: endless loops need a duration above 0; playing it once.");
            loops = 1;
        }

        int toCycle;
        float toTime;
        if (duration > 0f)
        {
            toCycle = started ? cycle : 0;
            toTime = (started ? cycleTime : 0f) + dt;
            if (toTime >= duration - EndTolerance)
            {
                var whole = (int)MathF.Min(MathF.Floor((toTime + EndTolerance) / duration), int.MaxValue / 2);
                toCycle += whole;
                toTime = MathF.Max(0f, toTime - whole * duration);
            }
            if (!Endless && toCycle >= loops - 1 && (toCycle > loops - 1 || toTime >= duration - EndTolerance))
            {
                toCycle = loops - 1;
                toTime = duration;
            }
        }
        else
        {
            toCycle = loops - 1;
            toTime = 0f;
        }

        MoveTo(toCycle, toTime, true);
        if (!alive) return;
        onUpdate?.Invoke();
        if (!alive) return;
        if (AtFinalEnd) Finish();
    }

    /// <summary>A nested tween's move, to a position (without its delay) given by its sequence.</summary>
    internal void MoveToPosition(float position, bool callbacks)
    {
        if (position < 0f)
        {
            if (!started || (cycle == 0 && cycleTime == 0f)) return;
            RewindToStart();
            atEnd = false;
            onUpdate?.Invoke();
            return;
        }
        int toCycle;
        float toTime;
        if (duration > 0f)
        {
            position = MathF.Min(position, loops * duration);
            toCycle = Math.Min((int)(position / duration), loops - 1);
            toTime = MathF.Min(position - toCycle * duration, duration);
            if (toCycle == loops - 1 && toTime >= duration - EndTolerance) toTime = duration;
        }
        else
        {
            toCycle = loops - 1;
            toTime = 0f;
        }
        if (started && toCycle == cycle && toTime == cycleTime) return;

        var forward = !started || toCycle > cycle || (toCycle == cycle && toTime >= cycleTime);
        var wasAtEnd = atEnd;
        MoveTo(toCycle, toTime, callbacks && forward);
        if (!alive) return;
        onUpdate?.Invoke();
        if (!alive) return;
        atEnd = AtFinalEnd;
        if (atEnd && !wasAtEnd && callbacks && forward)
        {
            onStepComplete?.Invoke();
            if (!alive) return;
            onComplete?.Invoke();
        }
    }

    // ---- ends ----

    /// <summary>Reached the end: the tween stops being active, then its completion and kill callbacks run.</summary>
    void Finish()
    {
        MarkDead();
        onStepComplete?.Invoke();
        onComplete?.Invoke();
        RunKillCallbacks();
    }

    /// <summary>Jumps to the end (of the current cycle when endless), runs what is passed, then finishes.</summary>
    internal void CompleteNow()
    {
        if (!alive) return;
        delayElapsed = delay;
        var lastCycle = Endless ? (started ? cycle : 0) : loops - 1;
        MoveTo(lastCycle, duration, true);
        if (!alive) return;
        onUpdate?.Invoke();
        if (!alive) return;
        Finish();
    }

    internal void KillNow()
    {
        if (!alive) return;
        MarkDead();
        RunKillCallbacks();
    }

    /// <summary>After a failure: dead, no further user code.</summary>
    internal void KillWithoutCallbacks()
    {
        if (alive) MarkDead();
    }

    internal void RestartNow()
    {
        if (!alive) return;
        if (started) RewindToStart();
        atEnd = false;
        delayElapsed = 0f;
        paused = false;
    }

    void MarkDead()
    {
        alive = false;
        MarkChildrenDead();
    }

    protected virtual void MarkChildrenDead() { }

    protected virtual void RunKillCallbacks() => onKill?.Invoke();

    internal void RunNestedKillCallbacks() => RunKillCallbacks();

    /// <summary>Back to the constructed state, with a new generation so old handles stop matching.</summary>
    internal void ResetForPool()
    {
        generation++;
        alive = false;
        listed = false;
        awaitingRelease = false;
        parent = null;
        duration = 0f;
        delay = 0f;
        loops = 1;
        loopType = LoopType.Restart;
        ease = Ease.Linear;
        independentUpdate = false;
        paused = false;
        id = null;
        target = null;
        onComplete = null;
        onUpdate = null;
        onStepComplete = null;
        onKill = null;
        delayElapsed = 0f;
        started = false;
        cycle = 0;
        cycleTime = 0f;
        atEnd = false;
        ResetKind();
    }
}
