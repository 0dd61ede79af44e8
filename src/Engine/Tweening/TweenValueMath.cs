// The arithmetic a value tween needs, one struct per animated type. Static abstract members let the JIT
// compile ValueTween<T, TMath> once per type, so the update makes no interface or delegate call for the math.
using System.Numerics;
using Engine.Mathematics;

namespace Engine.Tweening;

internal interface ITweenValueMath<T>
{
    /// <summary>Unclamped: overshooting eases pass progress outside 0..1.</summary>
    static abstract T Lerp(T from, T to, float progress);

    /// <summary>The change that takes <paramref name="from"/> to <paramref name="to"/>.</summary>
    static abstract T Difference(T from, T to);

    /// <summary>Applies a change (for relative end values and incremental loops).</summary>
    static abstract T Add(T value, T change);

    /// <summary>A change repeated <paramref name="times"/> times.</summary>
    static abstract T Repeat(T change, int times);
}

internal struct FloatTweenMath : ITweenValueMath<float>
{
    public static float Lerp(float from, float to, float p) => from + (to - from) * p;
    public static float Difference(float from, float to) => to - from;
    public static float Add(float value, float change) => value + change;
    public static float Repeat(float change, int times) => change * times;
}

internal struct Vector2TweenMath : ITweenValueMath<Vector2>
{
    public static Vector2 Lerp(Vector2 from, Vector2 to, float p) => from + (to - from) * p;
    public static Vector2 Difference(Vector2 from, Vector2 to) => to - from;
    public static Vector2 Add(Vector2 value, Vector2 change) => value + change;
    public static Vector2 Repeat(Vector2 change, int times) => change * times;
}

internal struct Vector3TweenMath : ITweenValueMath<Vector3>
{
    public static Vector3 Lerp(Vector3 from, Vector3 to, float p) => from + (to - from) * p;
    public static Vector3 Difference(Vector3 from, Vector3 to) => to - from;
    public static Vector3 Add(Vector3 value, Vector3 change) => value + change;
    public static Vector3 Repeat(Vector3 change, int times) => change * times;
}

internal struct ColorTweenMath : ITweenValueMath<Color>
{
    public static Color Lerp(Color from, Color to, float p) => Color.LerpUnclamped(from, to, p);
    public static Color Difference(Color from, Color to) => to - from;
    public static Color Add(Color value, Color change) => value + change;
    public static Color Repeat(Color change, int times) => change * times;
}

/// <summary>Rotations compose by multiplication: a change d applied to q is q * d (about q's own axes).</summary>
internal struct QuaternionTweenMath : ITweenValueMath<Quaternion>
{
    // System.Numerics' slerp takes the shorter arc and extrapolates for progress outside 0..1.
    public static Quaternion Lerp(Quaternion from, Quaternion to, float p) => Quaternion.Normalize(Quaternion.Slerp(from, to, p));

    public static Quaternion Difference(Quaternion from, Quaternion to) =>
        Quaternion.Normalize(Engine.Mathematics.QuaternionMath.Inverse(from) * to);

    public static Quaternion Add(Quaternion value, Quaternion change) => Quaternion.Normalize(value * change);

    public static Quaternion Repeat(Quaternion change, int times)
    {
        change = Quaternion.Normalize(change);
        var w = Math.Clamp(change.W, -1f, 1f);
        var angle = 2f * MathF.Acos(w);
        var sin = MathF.Sqrt(MathF.Max(0f, 1f - w * w));
        if (sin < 1e-6f) return Quaternion.Identity;
        var axis = new Vector3(change.X, change.Y, change.Z) / sin;
        return Quaternion.CreateFromAxisAngle(axis, angle * times);
    }
}
