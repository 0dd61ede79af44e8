// Sequence: a handle to a timeline of tweens and callbacks that plays as one tween. Build it (Append,
// Insert, Join, intervals, callbacks) before it first plays; nested tweens are then driven by it and die
// with it. Like Tween it is a generation-checked struct: default(Sequence) is "none", and a handle kept
// after the sequence completed or was killed is inactive for good. It converts to Tween implicitly.
namespace Engine.Tweening;

public readonly struct Sequence : IEquatable<Sequence>
{
    readonly Tween tween;

    internal Sequence(SequenceCore core) => tween = new Tween(core);

    internal TweenCore? core => tween.core;

    SequenceCore? Live => tween.Live as SequenceCore;

    public static implicit operator Tween(Sequence sequence) => sequence.tween;

    // ---- building ----

    /// <summary>Adds the tween at the current end of the sequence.</summary>
    public Sequence Append(Tween t)
    {
        if (Live is { } s && Nestable(t, "Append") is { } child) s.Insert(s.duration, child, "Append");
        return this;
    }

    /// <summary>Adds the tween starting at <paramref name="atTime"/> seconds, alongside whatever plays then.</summary>
    public Sequence Insert(float atTime, Tween t)
    {
        if (Live is { } s && Nestable(t, "Insert") is { } child) s.Insert(atTime, child, "Insert");
        return this;
    }

    /// <summary>Adds the tween at the start time of the tween added last.</summary>
    public Sequence Join(Tween t)
    {
        if (Live is { } s && Nestable(t, "Join") is { } child) s.Join(child);
        return this;
    }

    /// <summary>Lengthens the sequence by an empty stretch.</summary>
    public Sequence AppendInterval(float interval)
    {
        Live?.AppendInterval(interval);
        return this;
    }

    public Sequence AppendCallback(Action callback)
    {
        if (Live is { } s && Callable(callback, "AppendCallback")) s.InsertCallback(s.duration, callback, "AppendCallback");
        return this;
    }

    /// <summary>Runs the callback when the sequence's time passes <paramref name="atTime"/> (a callback at 0 runs on the first frame).</summary>
    public Sequence InsertCallback(float atTime, Action callback)
    {
        if (Live is { } s && Callable(callback, "InsertCallback")) s.InsertCallback(atTime, callback, "InsertCallback");
        return this;
    }

    static TweenCore? Nestable(Tween t, string operation)
    {
        var child = t.Live;
        if (child is null) Log.Error($"Sequence.{operation}: the tween is not active; ignored.");
        return child;
    }

    static bool Callable(Action? callback, string operation)
    {
        if (callback is not null) return true;
        Log.Error($"Sequence.{operation}: no callback given; ignored.");
        return false;
    }

    // ---- the same state, settings and control as a tween ----

    public bool IsActive() => tween.IsActive();
    public bool IsPlaying() => tween.IsPlaying();
    public float Elapsed => tween.Elapsed;
    public float Duration => tween.Duration;
    public float Delay => tween.Delay;
    public int Loops => tween.Loops;
    public int CompletedLoops => tween.CompletedLoops;
    public object? Target => tween.Target;
    public object? Id => tween.Id;

    /// <summary>Eases the sequence's own time (Linear unless set).</summary>
    public Sequence SetEase(Ease ease) { tween.SetEase(ease); return this; }
    public Sequence SetDelay(float delay) { tween.SetDelay(delay); return this; }
    public Sequence SetLoops(int loops, LoopType loopType = LoopType.Restart) { tween.SetLoops(loops, loopType); return this; }
    public Sequence SetUpdate(bool isIndependentUpdate) { tween.SetUpdate(isIndependentUpdate); return this; }
    public Sequence SetId(object? id) { tween.SetId(id); return this; }
    public Sequence SetTarget(object? target) { tween.SetTarget(target); return this; }
    public Sequence OnComplete(Action? action) { tween.OnComplete(action); return this; }
    public Sequence OnUpdate(Action? action) { tween.OnUpdate(action); return this; }
    public Sequence OnStepComplete(Action? action) { tween.OnStepComplete(action); return this; }
    public Sequence OnKill(Action? action) { tween.OnKill(action); return this; }
    public Sequence Play() { tween.Play(); return this; }
    public Sequence Pause() { tween.Pause(); return this; }
    public Sequence Restart() { tween.Restart(); return this; }
    public void Complete() => tween.Complete();
    public void Kill(bool complete = false) => tween.Kill(complete);

    public bool Equals(Sequence other) => tween.Equals(other.tween);
    public override bool Equals(object? obj) => obj is Sequence other && Equals(other);
    public override int GetHashCode() => tween.GetHashCode();
    public static bool operator ==(Sequence a, Sequence b) => a.Equals(b);
    public static bool operator !=(Sequence a, Sequence b) => !a.Equals(b);
}
