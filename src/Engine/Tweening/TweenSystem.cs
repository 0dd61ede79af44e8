// TweenSystem: the world's tweens and sequences, advanced once per frame in the tween stage, each on scaled
// or real time. Contract: a tween is active from its creation until it completes or is killed; callbacks
// run on the main thread inside this stage (or inside the game's own Complete/Kill call); an exception in
// a callback, getter or setter is reported through World.ReportException, kills that tween and the frame
// goes on. Tweens made during the stage start on the next frame; tweens killed during it are dropped after it.
// Key decision: finished tweens go back to per-type pools, and game code holds struct handles
// (Tween, Sequence) that carry the core's generation. Pooling bumps the generation, so a handle kept after
// its tween died answers IsActive() false and ignores every call, even once the core serves a new tween.
// Steady updates allocate nothing.
using System.Numerics;
using Engine.Mathematics;

namespace Engine.Tweening;

public sealed class TweenSystem : WorldSystem
{
    readonly List<TweenCore> roots = new(64);
    readonly Dictionary<Type, Stack<TweenCore>> pools = new();
    Ease defaultEase = EaseFunctions.FallbackEase;
    int createdCount;

    /// <summary>Ease of new tweens and of <see cref="Ease.Unset"/>; OutQuad unless the game sets another.</summary>
    public Ease DefaultEase
    {
        get => defaultEase;
        set => defaultEase = value == Ease.Unset ? EaseFunctions.FallbackEase : value;
    }

    /// <summary>Whether new tweens run on real (unscaled) time. False unless the game sets it.</summary>
    public bool DefaultIgnoreTimeScale { get; set; }

    /// <summary>Whether new tweens and sequences play by themselves; when false they wait for Play().</summary>
    public bool DefaultAutoPlay { get; set; } = true;

    /// <summary>Tweens and sequences playing on their own (nested tweens are not counted).</summary>
    public int ActiveCount
    {
        get
        {
            var n = 0;
            foreach (var c in roots) if (c.alive && c.parent is null) n++;
            return n;
        }
    }

    /// <summary>Finished tweens waiting in the pools for reuse.</summary>
    public int PooledCount
    {
        get
        {
            var n = 0;
            foreach (var pool in pools.Values) n += pool.Count;
            return n;
        }
    }

    /// <summary>Tween objects ever constructed by this world; reuse keeps it at the peak in use.</summary>
    public int CreatedCount => createdCount;

    // ---- creation ----

    public Tween To(Func<float> getter, Action<float> setter, float endValue, float duration) =>
        MakeValue<float, FloatTweenMath>(getter, setter, endValue, duration);

    public Tween To(Func<Vector2> getter, Action<Vector2> setter, Vector2 endValue, float duration) =>
        MakeValue<Vector2, Vector2TweenMath>(getter, setter, endValue, duration);

    public Tween To(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration) =>
        MakeValue<Vector3, Vector3TweenMath>(getter, setter, endValue, duration);

    /// <summary>Rotations travel the shorter arc (slerp).</summary>
    public Tween To(Func<Quaternion> getter, Action<Quaternion> setter, Quaternion endValue, float duration) =>
        MakeValue<Quaternion, QuaternionTweenMath>(getter, setter, endValue, duration);

    public Tween To(Func<Color> getter, Action<Color> setter, Color endValue, float duration) =>
        MakeValue<Color, ColorTweenMath>(getter, setter, endValue, duration);

    public Sequence Sequence()
    {
        var core = Rent<SequenceCore>();
        core.ease = Ease.Linear; // a sequence's own time runs evenly unless asked otherwise
        return new Sequence(core);
    }

    /// <summary>
    /// Calls <paramref name="action"/> once after <paramref name="delay"/> seconds; plays whatever the auto-play
    /// default. Without <paramref name="ignoreTimeScale"/> it follows the library's time default.
    /// </summary>
    public Tween DelayedCall(float delay, Action action, bool? ignoreTimeScale = null)
    {
        if (action is null)
        {
            Log.Error("Tweens.DelayedCall: no action given; ignored.");
            return default;
        }
        var sequence = Sequence();
        var core = (SequenceCore)sequence.core!;
        core.AppendInterval(delay);
        core.onComplete = action;
        core.independentUpdate = ignoreTimeScale ?? DefaultIgnoreTimeScale;
        core.paused = false;
        return sequence;
    }

    internal Tween MakeValue<T, TMath>(Func<T> getter, Action<T> setter, T endValue, float duration)
        where TMath : ITweenValueMath<T>
    {
        if (getter is null || setter is null)
        {
            Log.Error("Tweens.To: a getter and a setter are needed; no tween made.");
            return default;
        }
        var core = Rent<ValueTween<T, TMath>>();
        core.Setup(getter, setter, endValue, CheckDuration(duration));
        return new Tween(core);
    }

    /// <summary>A tween whose getter and setter take a state object (static lambdas make no closure).</summary>
    internal Tween MakeBound<T, TMath>(object state, Func<object, T> getter, Action<object, T> setter, T endValue,
        float duration, object? target) where TMath : ITweenValueMath<T>
    {
        var core = Rent<ValueTween<T, TMath>>();
        core.Setup(state, getter, setter, endValue, CheckDuration(duration));
        core.target = target;
        return new Tween(core);
    }

    static float CheckDuration(float duration)
    {
        if (float.IsFinite(duration) && duration >= 0f) return duration;
        Log.Error($"Tween: duration {duration} is not a finite value of 0 or more; using 0.");
        return 0f;
    }

    TCore Rent<TCore>() where TCore : TweenCore, new()
    {
        if (!pools.TryGetValue(typeof(TCore), out var pool))
        {
            pool = new Stack<TweenCore>();
            pools[typeof(TCore)] = pool;
        }
        TCore core;
        if (pool.Count > 0) core = (TCore)pool.Pop();
        else
        {
            core = new TCore();
            createdCount++;
        }
        core.system = this;
        core.homePool = pool;
        core.alive = true;
        core.ease = defaultEase;
        core.independentUpdate = DefaultIgnoreTimeScale;
        core.paused = !DefaultAutoPlay;
        core.listed = true;
        roots.Add(core);
        return core;
    }

    // ---- the frame ----

    protected internal override void OnTweens()
    {
        var time = World.TimeState;
        var scaled = time.deltaTime;
        var unscaled = time.unscaledDeltaTime;
        // Tweens added during this loop sit past count and start next frame.
        var count = roots.Count;
        for (var i = 0; i < count; i++)
        {
            var core = roots[i];
            if (!core.alive || core.parent is not null || core.paused) continue;
            if (core.TargetGone)
            {
                Control(core, TweenOperation.Kill);
                continue;
            }
            try { core.Advance(core.independentUpdate ? unscaled : scaled); }
            catch (Exception e) { Fail(core, e); }
        }
        Compact();
    }

    void Compact()
    {
        var write = 0;
        for (var i = 0; i < roots.Count; i++)
        {
            var core = roots[i];
            if (core.alive && core.parent is null)
            {
                roots[write++] = core;
                continue;
            }
            core.listed = false;
            if (core.awaitingRelease || (!core.alive && core.parent is null)) Release(core);
        }
        roots.RemoveRange(write, roots.Count - write);
    }

    /// <summary>Pools a dead root with its nested tweens; one still in the root list waits for the next compaction.</summary>
    void Release(TweenCore core)
    {
        if (core.listed)
        {
            core.awaitingRelease = true;
            return;
        }
        if (core is SequenceCore sequence)
            foreach (var item in sequence.items)
                if (item.Tween is { } child)
                {
                    child.parent = null;
                    child.alive = false;
                    Release(child);
                }
        var pool = core.homePool;
        core.ResetForPool();
        pool.Push(core);
    }

    // ---- control from game code ----

    internal void Control(TweenCore core, TweenOperation operation)
    {
        if (!core.alive) return;
        try
        {
            switch (operation)
            {
                case TweenOperation.Kill: core.KillNow(); break;
                case TweenOperation.Complete: core.CompleteNow(); break;
                case TweenOperation.Restart: core.RestartNow(); break;
            }
        }
        catch (Exception e) { Fail(core, e); }
    }

    void Fail(TweenCore core, Exception e)
    {
        World.ReportException(e, core.target as Engine.Object, "a tween callback" + (core.id is null ? "" : $" (id {core.id})"));
        core.KillWithoutCallbacks();
    }

    /// <summary>Kills the playing tweens and sequences whose target or id is <paramref name="targetOrId"/>; returns how many.</summary>
    public int Kill(object targetOrId, bool complete = false)
    {
        if (targetOrId is null) return 0;
        var killed = 0;
        var count = roots.Count; // not the ones a completion or kill callback starts
        for (var i = 0; i < count; i++)
        {
            var core = roots[i];
            if (!core.alive || core.parent is not null) continue;
            if (!ReferenceEquals(core.target, targetOrId) && !(core.id is not null && core.id.Equals(targetOrId))) continue;
            Control(core, complete ? TweenOperation.Complete : TweenOperation.Kill);
            killed++;
        }
        return killed;
    }

    public int KillAll(bool complete = false)
    {
        var killed = 0;
        var count = roots.Count; // not the ones a completion callback starts
        for (var i = 0; i < count; i++)
        {
            var core = roots[i];
            if (!core.alive || core.parent is not null) continue;
            Control(core, complete ? TweenOperation.Complete : TweenOperation.Kill);
            killed++;
        }
        return killed;
    }

    /// <summary>True while a tween or sequence with this target or id plays on its own.</summary>
    public bool IsTweening(object targetOrId)
    {
        if (targetOrId is null) return false;
        foreach (var core in roots)
            if (core.alive && core.parent is null &&
                (ReferenceEquals(core.target, targetOrId) || (core.id is not null && core.id.Equals(targetOrId))))
                return true;
        return false;
    }
}
