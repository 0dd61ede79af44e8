// Transform shortcuts. Each tween's target is its transform, so Tweens.Kill(transform) stops them and a
// destroyed object ends them. The lambdas are static (the transform is passed in), so making a shortcut
// allocates no closure. Rotations that must travel more than half a turn tween Euler angles, not quaternions.
using System.Numerics;
using Engine.Mathematics;

namespace Engine.Tweening;

public static class TransformTweenExtensions
{
    public static Tween DoMove(this Transform transform, Vector3 endValue, float duration) =>
        Vector3Tween(transform, static t => ((Transform)t).position, static (t, v) => ((Transform)t).position = v, endValue, duration);

    public static Tween DoLocalMove(this Transform transform, Vector3 endValue, float duration) =>
        Vector3Tween(transform, static t => ((Transform)t).localPosition, static (t, v) => ((Transform)t).localPosition = v, endValue, duration);

    public static Tween DoLocalMoveX(this Transform transform, float endValue, float duration) =>
        FloatTween(transform, static t => ((Transform)t).localPosition.X,
            static (t, v) => { var tr = (Transform)t; var p = tr.localPosition; p.X = v; tr.localPosition = p; }, endValue, duration);

    public static Tween DoLocalMoveY(this Transform transform, float endValue, float duration) =>
        FloatTween(transform, static t => ((Transform)t).localPosition.Y,
            static (t, v) => { var tr = (Transform)t; var p = tr.localPosition; p.Y = v; tr.localPosition = p; }, endValue, duration);

    public static Tween DoScale(this Transform transform, Vector3 endValue, float duration) =>
        Vector3Tween(transform, static t => ((Transform)t).localScale, static (t, v) => ((Transform)t).localScale = v, endValue, duration);

    public static Tween DoScale(this Transform transform, float endValue, float duration) =>
        DoScale(transform, new Vector3(endValue), duration);

    /// <summary>Turns the world rotation to the Euler angles <paramref name="endValue"/> (degrees).</summary>
    public static Tween DoRotate(this Transform transform, Vector3 endValue, float duration, RotateMode mode = RotateMode.Fast)
    {
        if (!Usable(transform, "DoRotate")) return default;
        return mode switch
        {
            RotateMode.FastBeyond360 => Vector3Tween(transform, static t => ((Transform)t).eulerAngles,
                static (t, v) => ((Transform)t).eulerAngles = v, endValue, duration),
            RotateMode.LocalAxisAdd => AxisAdd(transform, endValue, duration, world: true),
            _ => Tweens.ToBound<Quaternion, QuaternionTweenMath>(transform, static t => ((Transform)t).rotation,
                static (t, q) => ((Transform)t).rotation = q, QuaternionMath.Euler(endValue), duration, transform),
        };
    }

    /// <summary>Turns the local rotation to the Euler angles <paramref name="endValue"/> (degrees).</summary>
    public static Tween DoLocalRotate(this Transform transform, Vector3 endValue, float duration, RotateMode mode = RotateMode.Fast)
    {
        if (!Usable(transform, "DoLocalRotate")) return default;
        return mode switch
        {
            RotateMode.FastBeyond360 => Vector3Tween(transform, static t => ((Transform)t).localEulerAngles,
                static (t, v) => ((Transform)t).localEulerAngles = v, endValue, duration),
            RotateMode.LocalAxisAdd => AxisAdd(transform, endValue, duration, world: false),
            _ => Tweens.ToBound<Quaternion, QuaternionTweenMath>(transform, static t => ((Transform)t).localRotation,
                static (t, q) => ((Transform)t).localRotation = q, QuaternionMath.Euler(endValue), duration, transform),
        };
    }

    /// <summary>
    /// Tweens an added angle from zero to <paramref name="added"/>; each frame the rotation is the one at the
    /// start turned by the Euler angles reached so far about the object's own axes.
    /// </summary>
    static Tween AxisAdd(Transform transform, Vector3 added, float duration, bool world)
    {
        var state = new AxisAddState(transform, world);
        return Tweens.ToBound<Vector3, Vector3TweenMath>(state, static s => ((AxisAddState)s).Begin(),
            static (s, v) => ((AxisAddState)s).Apply(v), added, duration, transform);
    }

    sealed class AxisAddState(Transform transform, bool world)
    {
        Quaternion startRotation = Quaternion.Identity;

        /// <summary>Called once, when the tween reads its start value.</summary>
        public Vector3 Begin()
        {
            startRotation = world ? transform.rotation : transform.localRotation;
            return Vector3.Zero;
        }

        public void Apply(Vector3 angles)
        {
            var q = startRotation * QuaternionMath.Euler(angles);
            if (world) transform.rotation = q;
            else transform.localRotation = q;
        }
    }

    static Tween Vector3Tween(Transform transform, Func<object, Vector3> getter, Action<object, Vector3> setter, Vector3 end, float duration) =>
        Usable(transform, "shortcut") ? Tweens.ToBound<Vector3, Vector3TweenMath>(transform, getter, setter, end, duration, transform) : default;

    static Tween FloatTween(Transform transform, Func<object, float> getter, Action<object, float> setter, float end, float duration) =>
        Usable(transform, "shortcut") ? Tweens.ToBound<float, FloatTweenMath>(transform, getter, setter, end, duration, transform) : default;

    static bool Usable(Transform? transform, string what)
    {
        if (transform.IsAlive()) return true;
        Log.Error($"Tween {what}: the transform is missing or destroyed; no tween made.");
        return false;
    }
}
