// Tweens: the static entry points game code calls. Each forwards to the TweenSystem of World.Current, so
// the defaults (ease, real time, auto-play) and the tweens themselves belong to one world; with no current
// world the call throws the one no-world error.
using System.Numerics;
using Engine.Mathematics;

namespace Engine.Tweening;

public static class Tweens
{
    static TweenSystem? System => World.RequireCurrent("Tweens").GetSystem<TweenSystem>();

    public static Ease DefaultEase
    {
        get => System?.DefaultEase ?? EaseFunctions.FallbackEase;
        set { if (System is { } s) s.DefaultEase = value; }
    }

    public static bool DefaultIgnoreTimeScale
    {
        get => System?.DefaultIgnoreTimeScale ?? false;
        set { if (System is { } s) s.DefaultIgnoreTimeScale = value; }
    }

    public static bool DefaultAutoPlay
    {
        get => System?.DefaultAutoPlay ?? true;
        set { if (System is { } s) s.DefaultAutoPlay = value; }
    }

    public static Tween To(Func<float> getter, Action<float> setter, float endValue, float duration) =>
        System?.To(getter, setter, endValue, duration) ?? default;

    public static Tween To(Func<Vector2> getter, Action<Vector2> setter, Vector2 endValue, float duration) =>
        System?.To(getter, setter, endValue, duration) ?? default;

    public static Tween To(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration) =>
        System?.To(getter, setter, endValue, duration) ?? default;

    /// <summary>Rotations travel the shorter arc (slerp); tween Euler angles as a Vector3 to turn further.</summary>
    public static Tween To(Func<Quaternion> getter, Action<Quaternion> setter, Quaternion endValue, float duration) =>
        System?.To(getter, setter, endValue, duration) ?? default;

    public static Tween To(Func<Color> getter, Action<Color> setter, Color endValue, float duration) =>
        System?.To(getter, setter, endValue, duration) ?? default;

    public static Sequence Sequence() => System?.Sequence() ?? default;

    /// <summary>Calls <paramref name="action"/> once, <paramref name="delay"/> seconds from now (real time unless told otherwise).</summary>
    public static Tween DelayedCall(float delay, Action action, bool? ignoreTimeScale = null) =>
        System?.DelayedCall(delay, action, ignoreTimeScale) ?? default;

    /// <summary>Kills the tweens whose target or id this is; returns how many.</summary>
    public static int Kill(object targetOrId, bool complete = false) => System?.Kill(targetOrId, complete) ?? 0;

    public static int KillAll(bool complete = false) => System?.KillAll(complete) ?? 0;

    public static bool IsTweening(object targetOrId) => System?.IsTweening(targetOrId) ?? false;

    /// <summary>For the engine's own shortcuts: getter and setter take a state object, so they can be static lambdas.</summary>
    internal static Tween ToBound<T, TMath>(object state, Func<object, T> getter, Action<object, T> setter, T endValue,
        float duration, object? target) where TMath : ITweenValueMath<T> =>
        System?.MakeBound<T, TMath>(state, getter, setter, endValue, duration, target) ?? default;
}
