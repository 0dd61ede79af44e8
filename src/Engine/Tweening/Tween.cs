// Tween: a handle to one tween (or, converted, a sequence). A struct carrying the generation of the pooled
// object it points to: once the tween has completed or been killed, the handle answers IsActive() false
// and ignores every call, even after the object was reused for another tween. default(Tween) is "none".
// Setters return the handle so calls chain: Tweens.To(...).SetEase(Ease.InSine).OnComplete(Done).

namespace Engine.Tweening;

public readonly struct Tween : IEquatable<Tween>
{
    internal readonly TweenCore? core;
    readonly int generation;

    internal Tween(TweenCore core)
    {
        this.core = core;
        generation = core.generation;
    }

    /// <summary>The core while this handle's tween is active; null once it completed or was killed.</summary>
    internal TweenCore? Live => core is not null && core.generation == generation && core.alive ? core : null;

    // ---- state ----

    /// <summary>True from creation until the tween completes or is killed (a nested tween: while its sequence is).</summary>
    public bool IsActive() => Live is not null;

    /// <summary>Active and neither paused nor waiting for Play (a nested tween follows its sequence).</summary>
    public bool IsPlaying() => Live is { IsPlaying: true };

    /// <summary>Seconds played, loops included, delay excluded; 0 once the tween is gone.</summary>
    public float Elapsed => Live?.Elapsed ?? 0f;

    /// <summary>Length of one cycle in seconds (for a sequence, up to its last item); 0 once the tween is gone.</summary>
    public float Duration => Live?.duration ?? 0f;

    public float Delay => Live?.delay ?? 0f;

    /// <summary>Loop count, -1 for endless.</summary>
    public int Loops => Live?.loops ?? 0;

    public int CompletedLoops => Live is { } c ? (c.started ? c.cycle + (c.atEnd ? 1 : 0) : 0) : 0;

    public object? Target => Live?.target;

    public object? Id => Live?.id;

    // ---- settings ----

    /// <summary><see cref="Ease.Unset"/> takes the world's default ease.</summary>
    public Tween SetEase(Ease ease)
    {
        if (Live is { } c) c.ease = ease == Ease.Unset ? c.system.DefaultEase : ease;
        return this;
    }

    /// <summary>Waits this long before the start value is read and the tween begins.</summary>
    public Tween SetDelay(float delay)
    {
        if (Live is not { } c) return this;
        if (!Refuse(c, "SetDelay", changesTiming: true))
        {
            if (float.IsFinite(delay) && delay >= 0f) c.delay = delay;
            else Log.Error($"Tween.SetDelay: {delay} is not a finite value of 0 or more; ignored.");
        }
        return this;
    }

    /// <summary>Plays <paramref name="loops"/> cycles (-1 or any negative: endless; 0 counts as 1).</summary>
    public Tween SetLoops(int loops, LoopType loopType = LoopType.Restart)
    {
        if (Live is not { } c) return this;
        if (!Refuse(c, "SetLoops", changesTiming: true))
        {
            c.loops = loops < 0 ? -1 : Math.Max(1, loops);
            c.loopType = loopType;
        }
        return this;
    }

    /// <summary>True: advance on real (unscaled) time, so it plays while the time scale is 0.</summary>
    public Tween SetUpdate(bool isIndependentUpdate)
    {
        if (Live is { } c) c.independentUpdate = isIndependentUpdate;
        return this;
    }

    /// <summary>The end value is added to the start value (read when the tween starts).</summary>
    public Tween SetRelative(bool relative = true)
    {
        if (Live is not { } c) return this;
        if (c is not IRelativeTween r) Log.Warning("Tween.SetRelative: only value tweens can be relative; ignored.");
        else if (c.started) Log.Warning("Tween.SetRelative: the tween already started; ignored.");
        else r.SetRelative(relative);
        return this;
    }

    /// <summary>Starts from this value instead of reading the current one.</summary>
    public Tween From<T>(T startValue)
    {
        if (Live is not { } c) return this;
        if (c is not ValueTweenCore<T> value) Log.Error($"Tween.From: this tween does not animate a {typeof(T).Name}; ignored.");
        else if (c.started) Log.Warning("Tween.From: the tween already started; ignored.");
        else value.SetFrom(startValue);
        return this;
    }

    /// <summary>Tweens.Kill(id) finds it by this id (compared with Equals).</summary>
    public Tween SetId(object? id)
    {
        if (Live is { } c) c.id = id;
        return this;
    }

    /// <summary>Tweens.Kill(target) finds it; a target that is an engine object kills the tween when destroyed.</summary>
    public Tween SetTarget(object? target)
    {
        if (Live is { } c) c.target = target;
        return this;
    }

    /// <summary>Runs once when the tween reaches its end (after it stopped being active), or on Complete().</summary>
    public Tween OnComplete(Action? action)
    {
        if (Live is { } c) c.onComplete = action;
        return this;
    }

    /// <summary>Runs after every frame in which the tween moved.</summary>
    public Tween OnUpdate(Action? action)
    {
        if (Live is { } c) c.onUpdate = action;
        return this;
    }

    /// <summary>Runs at the end of every cycle, the last included.</summary>
    public Tween OnStepComplete(Action? action)
    {
        if (Live is { } c) c.onStepComplete = action;
        return this;
    }

    /// <summary>Runs when the tween dies: killed, completed, or its target destroyed.</summary>
    public Tween OnKill(Action? action)
    {
        if (Live is { } c) c.onKill = action;
        return this;
    }

    // ---- control ----

    public Tween Play()
    {
        if (Live is { } c && !Refuse(c, "Play")) c.paused = false;
        return this;
    }

    public Tween Pause()
    {
        if (Live is { } c && !Refuse(c, "Pause")) c.paused = true;
        return this;
    }

    /// <summary>Back to the start values and the delay, then plays; the captured start is kept.</summary>
    public Tween Restart()
    {
        if (Live is { } c && !Refuse(c, "Restart")) c.system.Control(c, TweenOperation.Restart);
        return this;
    }

    /// <summary>Jumps to the end (of the current cycle when endless), runs the callbacks passed and the completion.</summary>
    public void Complete()
    {
        if (Live is { } c && !Refuse(c, "Complete")) c.system.Control(c, TweenOperation.Complete);
    }

    /// <summary>Stops the tween where it is; with <paramref name="complete"/> it first jumps to the end.</summary>
    public void Kill(bool complete = false)
    {
        if (Live is { } c && !Refuse(c, "Kill")) c.system.Control(c, complete ? TweenOperation.Complete : TweenOperation.Kill);
    }

    static bool Refuse(TweenCore c, string operation, bool changesTiming = false)
    {
        if (c.parent is null) return false;
        Log.Warning(changesTiming
            ? $"Tween.{operation}: the tween is inside a sequence, whose timeline is already laid out; ignored."
            : $"Tween.{operation}: the tween is driven by its sequence; control the sequence instead. Ignored.");
        return true;
    }

    public bool Equals(Tween other) => core == other.core && generation == other.generation;
    public override bool Equals(object? obj) => obj is Tween other && Equals(other);
    public override int GetHashCode() => HashCode.Combine(core, generation);
    public static bool operator ==(Tween a, Tween b) => a.Equals(b);
    public static bool operator !=(Tween a, Tween b) => !a.Equals(b);
}
