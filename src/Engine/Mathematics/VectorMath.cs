// Mathematics: helpers over System.Numerics for a left-handed, Y-up world (+X right, +Z forward).
// Contract: every helper is pure, allocation-free and total: degenerate input (zero vectors, zero
// normals, zero quaternions) gives a defined, documented result instead of NaN or an exception, because
// these run inside frame steps. Angles at the API are in degrees.
// Key decision: we keep System.Numerics' own types and its plain (right-hand-rule) arithmetic; handedness
// is only how we read the numbers, so a positive turn about +Y takes +Z to +X (clockwise seen from above).
using System.Numerics;

namespace Engine.Mathematics;

public static class VectorMath
{
    /// <summary>The one finiteness check of the engine: no component is NaN or infinite.</summary>
    public static bool IsFinite(Vector2 v) => float.IsFinite(v.X) && float.IsFinite(v.Y);

    public static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    public static bool IsFinite(Quaternion q) => float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);

    /// <summary>Vectors this short or shorter normalise to zero instead of to a noisy direction.</summary>
    public const float NormalizeThreshold = 0.00001f;

    // Below this n·n is too small to divide by without losing the direction to rounding.
    const float MinSqrNormal = 1e-30f;

    public static Vector3 Normalize(Vector3 v)
    {
        float length = v.Length();
        return length > NormalizeThreshold ? v / length : Vector3.Zero;
    }

    public static Vector2 Normalize(Vector2 v)
    {
        float length = v.Length();
        return length > NormalizeThreshold ? v / length : Vector2.Zero;
    }

    /// <summary>v − n(v·n)/(n·n); a zero normal leaves v as it is. n need not be unit length.</summary>
    public static Vector3 ProjectOnPlane(Vector3 v, Vector3 normal)
    {
        float nn = Vector3.Dot(normal, normal);
        if (nn < MinSqrNormal) return v;
        return v - normal * (Vector3.Dot(v, normal) / nn);
    }

    /// <summary>n(v·n)/(n·n); a zero n gives zero.</summary>
    public static Vector3 Project(Vector3 v, Vector3 onNormal)
    {
        float nn = Vector3.Dot(onNormal, onNormal);
        if (nn < MinSqrNormal) return Vector3.Zero;
        return onNormal * (Vector3.Dot(v, onNormal) / nn);
    }

    /// <summary>Shortens v to maxLength only when it is longer; a negative maximum counts as zero.</summary>
    public static Vector3 ClampMagnitude(Vector3 v, float maxLength)
    {
        if (maxLength <= 0f) return Vector3.Zero;
        float sqr = v.LengthSquared();
        if (sqr <= maxLength * maxLength) return v;
        return v * (maxLength / MathF.Sqrt(sqr));
    }

    /// <summary>
    /// v + 2w(u×v) + 2u×(u×v) with u = (x, y, z). Deliberately not normalised: the all-zero quaternion
    /// (what a default-initialised camera rotation holds) leaves every vector unchanged.
    /// </summary>
    public static Vector3 Rotate(Quaternion q, Vector3 v)
    {
        var u = new Vector3(q.X, q.Y, q.Z);
        var uv = Vector3.Cross(u, v);
        return v + 2f * q.W * uv + 2f * Vector3.Cross(u, uv);
    }

    /// <summary>Directions along the great circle, lengths linearly; t is clamped to 0..1.</summary>
    public static Vector3 Slerp(Vector3 a, Vector3 b, float t) => SlerpUnclamped(a, b, Mathx.Clamp01(t));

    /// <summary>
    /// As <see cref="Slerp"/> without clamping t. A zero end interpolates linearly (towards the other's
    /// direction); opposite directions turn through the side of a's right (about world up when a is
    /// horizontal), so a character turning round does so level.
    /// </summary>
    public static Vector3 SlerpUnclamped(Vector3 a, Vector3 b, float t)
    {
        float lengthA = a.Length();
        float lengthB = b.Length();
        if (lengthA <= NormalizeThreshold || lengthB <= NormalizeThreshold)
            return a + (b - a) * t;

        var fromDir = a / lengthA;
        var toDir = b / lengthB;
        float cos = Vector3.Dot(fromDir, toDir);
        // The part of toDir perpendicular to fromDir spans the great circle; atan2 keeps small and
        // near-opposite angles accurate where acos would not.
        var across = toDir - fromDir * cos;
        float sin = across.Length();
        Vector3 perpendicular;
        if (sin > 1e-6f)
            perpendicular = across / sin;
        else if (cos > 0f)
            return fromDir * (lengthA + (lengthB - lengthA) * t);
        else
            perpendicular = AnyPerpendicular(fromDir);

        float angle = MathF.Atan2(sin, cos) * t;
        var direction = fromDir * MathF.Cos(angle) + perpendicular * MathF.Sin(angle);
        return direction * (lengthA + (lengthB - lengthA) * t);
    }

    /// <summary>Unsigned angle between two vectors in degrees, 0..180; 0 when either is zero.</summary>
    public static float Angle(Vector3 from, Vector3 to)
    {
        float cross = Vector3.Cross(from, to).Length();
        float dot = Vector3.Dot(from, to);
        if (cross == 0f && dot == 0f) return 0f;
        return MathF.Atan2(cross, dot) * Mathx.Rad2Deg;
    }

    /// <summary>
    /// <see cref="Angle"/> signed by which side of axis the turn from → to lies: positive clockwise when
    /// seen from the tip of axis, so from +Z to +X about +Y (up) is +90. Opposite vectors give +180.
    /// </summary>
    public static float SignedAngle(Vector3 from, Vector3 to, Vector3 axis)
    {
        float angle = Angle(from, to);
        return Vector3.Dot(axis, Vector3.Cross(from, to)) < 0f ? -angle : angle;
    }

    /// <summary>Moves current towards target by at most maxDistanceDelta, never past it.</summary>
    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDistanceDelta)
    {
        var delta = target - current;
        float distance = delta.Length();
        if (distance <= maxDistanceDelta || distance == 0f) return target;
        return current + delta * (maxDistanceDelta / distance);
    }

    /// <summary>Linear interpolation with t clamped to 0..1 (System.Numerics' Lerp does not clamp).</summary>
    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => a + (b - a) * Mathx.Clamp01(t);

    /// <summary>
    /// Critically damped approach of target (the usual cubic approximation of the exponential). The time
    /// step is explicit because the world's time is the caller's. A step of zero or less changes nothing.
    /// </summary>
    public static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 velocity, float smoothTime,
        float deltaTime, float maxSpeed = float.PositiveInfinity)
    {
        if (!(deltaTime > 0f)) return current;
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float decay = Mathx.SmoothDampDecay(omega, deltaTime);

        var goal = target;
        var change = ClampMagnitude(current - target, maxSpeed * smoothTime);
        target = current - change;

        var temp = (velocity + omega * change) * deltaTime;
        velocity = (velocity - omega * temp) * decay;
        var output = target + (change + temp) * decay;

        // Never overshoot the real goal.
        if (Vector3.Dot(goal - current, output - goal) > 0f)
        {
            output = goal;
            velocity = Vector3.Zero;
        }
        return output;
    }

    public static float Distance(Vector3 a, Vector3 b) => Vector3.Distance(a, b);

    /// <summary>Mirror of direction about a plane with the given unit normal.</summary>
    public static Vector3 Reflect(Vector3 direction, Vector3 normal) => Vector3.Reflect(direction, normal);

    /// <summary>
    /// 1 − e^(−sharpness·dt): the fraction of the remaining gap an exponential approach closes in one
    /// step, so smoothing does not depend on the frame rate.
    /// </summary>
    public static float SmoothingFactor(float sharpness, float deltaTime) => 1f - MathF.Exp(-sharpness * deltaTime);

    // A unit vector perpendicular to a unit direction, horizontal whenever the direction is not vertical.
    internal static Vector3 AnyPerpendicular(Vector3 unitDirection)
    {
        var right = Vector3.Cross(Vector3.UnitY, unitDirection);
        if (right.LengthSquared() < 1e-6f) right = Vector3.Cross(Vector3.UnitX, unitDirection);
        return Vector3.Normalize(right);
    }
}
