// Rotations for the left-handed, Y-up world. Composition is System.Numerics' Hamilton product: in
// a * b, b is applied first. Euler angles are degrees applied Z, then X, then Y (roll, pitch, yaw), so
// positive yaw turns +Z towards +X (clockwise seen from above), positive pitch tips +Z down towards −Y
// (looking down), and positive roll tips +Y towards −X.
using System.Numerics;

namespace Engine.Mathematics;

public static class QuaternionMath
{
    /// <summary>
    /// The rotation that maps +Z to forward and +Y as close to up as possible. A zero forward gives the
    /// identity; an up that is zero or parallel to forward gives the shortest turn of +Z onto forward.
    /// </summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        var f = VectorMath.Normalize(forward);
        if (f == Vector3.Zero) return Quaternion.Identity;
        var right = Vector3.Cross(up, f);
        float rightLength = right.Length();
        // Relative test, as up may have any length; a zero up also takes the fallback.
        if (rightLength <= 1e-4f * up.Length())
            return FromToRotation(Vector3.UnitZ, f);
        right /= rightLength;
        return FromBasis(right, Vector3.Cross(f, right), f);
    }

    public static Quaternion LookRotation(Vector3 forward) => LookRotation(forward, Vector3.UnitY);

    /// <summary>
    /// The shortest rotation taking direction from to direction to. Zero vectors give the identity;
    /// opposite directions turn half round about an axis perpendicular to from (world up when from is
    /// horizontal).
    /// </summary>
    public static Quaternion FromToRotation(Vector3 from, Vector3 to)
    {
        var a = VectorMath.Normalize(from);
        var b = VectorMath.Normalize(to);
        if (a == Vector3.Zero || b == Vector3.Zero) return Quaternion.Identity;
        // In double, with both directions normalised again there: near opposite directions 1 + a·b is tiny, and
        // the float rounding of a unit vector's length alone would otherwise outweigh it.
        double la = Math.Sqrt((double)a.X * a.X + (double)a.Y * a.Y + (double)a.Z * a.Z);
        double lb = Math.Sqrt((double)b.X * b.X + (double)b.Y * b.Y + (double)b.Z * b.Z);
        double ax = a.X / la, ay = a.Y / la, az = a.Z / la, bx = b.X / lb, by = b.Y / lb, bz = b.Z / lb;
        double w = 1 + (ax * bx + ay * by + az * bz);
        if (w < 1e-12)
        {
            var axis = Vector3.Cross(VectorMath.AnyPerpendicular(a), a);
            return new Quaternion(Vector3.Normalize(axis), 0f);
        }
        // (a×b, 1 + a·b) is twice the half-angle rotation; normalising it avoids any trigonometry.
        double x = ay * bz - az * by, y = az * bx - ax * bz, z = ax * by - ay * bx;
        var length = Math.Sqrt(x * x + y * y + z * z + w * w);
        return new Quaternion((float)(x / length), (float)(y / length), (float)(z / length), (float)(w / length));
    }

    /// <summary>Degrees about X (pitch), Y (yaw) and Z (roll), applied Z, then X, then Y.</summary>
    public static Quaternion Euler(float x, float y, float z) =>
        // CreateFromYawPitchRoll applies roll, then pitch, then yaw: the order we want.
        Quaternion.CreateFromYawPitchRoll(y * Mathx.Deg2Rad, x * Mathx.Deg2Rad, z * Mathx.Deg2Rad);

    public static Quaternion Euler(Vector3 degrees) => Euler(degrees.X, degrees.Y, degrees.Z);

    /// <summary>
    /// The inverse of <see cref="Euler(float,float,float)"/>: (pitch, yaw, roll) in degrees, each in 0..360.
    /// At pitch ±90 yaw and roll turn about the same axis; the readout then puts all of it in yaw.
    /// </summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        // In double (normalised there, so the matrix below is orthonormal to double precision), and pitch by
        // atan2 rather than asin, so that angles near straight up or down stay exact.
        double qn = Math.Sqrt((double)q.X * q.X + (double)q.Y * q.Y + (double)q.Z * q.Z + (double)q.W * q.W);
        if (qn < 1e-12) return Vector3.Zero;
        double x = q.X / qn, y = q.Y / qn, z = q.Z / qn, w = q.W / qn;
        // Entries of the rotation matrix R (columns are the rotated axes) for R = Ry · Rx · Rz.
        double r02 = 2 * (x * z + w * y);
        double r12 = 2 * (y * z - w * x);
        double r22 = 1 - 2 * (x * x + y * y);
        double r10 = 2 * (x * y + w * z);
        double r11 = 1 - 2 * (x * x + z * z);

        double cosPitch = Math.Sqrt(r02 * r02 + r22 * r22);
        float pitch = (float)Math.Atan2(-r12, cosPitch);
        float yaw, roll;
        // Only at straight up or down (to double precision) is the split between yaw and roll lost; the readout
        // then puts it all in yaw.
        if (cosPitch > 1e-9)
        {
            yaw = (float)Math.Atan2(r02, r22);
            roll = (float)Math.Atan2(r10, r11);
        }
        else
        {
            double r00 = 1 - 2 * (y * y + z * z);
            double r20 = 2 * (x * z - w * y);
            yaw = (float)Math.Atan2(-r20, r00);
            roll = 0f;
        }
        return new Vector3(To360(pitch * Mathx.Rad2Deg), To360(yaw * Mathx.Rad2Deg), To360(roll * Mathx.Rad2Deg));
    }

    /// <summary>A turn of degrees about axis; positive about +Y takes +Z to +X. A zero axis gives the identity.</summary>
    public static Quaternion AngleAxis(float degrees, Vector3 axis)
    {
        var unit = VectorMath.Normalize(axis);
        if (unit == Vector3.Zero) return Quaternion.Identity;
        return Quaternion.CreateFromAxisAngle(unit, degrees * Mathx.Deg2Rad);
    }

    /// <summary>The angle in degrees (0..180) of the turn from a to b.</summary>
    public static float Angle(Quaternion a, Quaternion b)
    {
        // atan2 of the relative rotation stays exact for nearly equal rotations, where acos of the dot does not.
        var d = Quaternion.Conjugate(SafeNormalize(a)) * SafeNormalize(b);
        float sin = new Vector3(d.X, d.Y, d.Z).Length();
        return 2f * MathF.Atan2(sin, MathF.Abs(d.W)) * Mathx.Rad2Deg;
    }

    /// <summary>Turns from towards to by at most maxDegreesDelta (negative counts as zero), never past it.</summary>
    public static Quaternion RotateTowards(Quaternion from, Quaternion to, float maxDegreesDelta)
    {
        float angle = Angle(from, to);
        if (angle == 0f) return SafeNormalize(to);
        float t = Mathx.Clamp01(maxDegreesDelta / angle);
        return Quaternion.Slerp(SafeNormalize(from), SafeNormalize(to), t);
    }

    /// <summary>Spherical interpolation along the shorter arc, t clamped to 0..1.</summary>
    public static Quaternion Slerp(Quaternion a, Quaternion b, float t) =>
        Quaternion.Slerp(SafeNormalize(a), SafeNormalize(b), Mathx.Clamp01(t));

    /// <summary>The rotation undoing q. The all-zero quaternion, which rotates nothing, stays zero.</summary>
    public static Quaternion Inverse(Quaternion q) =>
        q.LengthSquared() < 1e-30f ? q : Quaternion.Inverse(q);

    public static Vector3 Forward(Quaternion q) => VectorMath.Rotate(q, Vector3.UnitZ);
    public static Vector3 Up(Quaternion q) => VectorMath.Rotate(q, Vector3.UnitY);
    public static Vector3 Right(Quaternion q) => VectorMath.Rotate(q, Vector3.UnitX);

    // Unit-length q, or the identity for a quaternion too small to have a direction.
    static Quaternion SafeNormalize(Quaternion q)
    {
        float length = q.Length();
        return length > 1e-6f ? q * (1f / length) : Quaternion.Identity;
    }

    // The rotation whose rotated X, Y, Z axes are the given orthonormal, right-handed-by-cross basis.
    static Quaternion FromBasis(Vector3 right, Vector3 up, Vector3 forward)
    {
        float r00 = right.X, r10 = right.Y, r20 = right.Z;
        float r01 = up.X, r11 = up.Y, r21 = up.Z;
        float r02 = forward.X, r12 = forward.Y, r22 = forward.Z;
        float trace = r00 + r11 + r22;
        Quaternion q;
        if (trace > 0f)
        {
            float s = MathF.Sqrt(trace + 1f) * 2f;
            q = new Quaternion((r21 - r12) / s, (r02 - r20) / s, (r10 - r01) / s, 0.25f * s);
        }
        else if (r00 > r11 && r00 > r22)
        {
            float s = MathF.Sqrt(1f + r00 - r11 - r22) * 2f;
            q = new Quaternion(0.25f * s, (r01 + r10) / s, (r02 + r20) / s, (r21 - r12) / s);
        }
        else if (r11 > r22)
        {
            float s = MathF.Sqrt(1f + r11 - r00 - r22) * 2f;
            q = new Quaternion((r01 + r10) / s, 0.25f * s, (r12 + r21) / s, (r02 - r20) / s);
        }
        else
        {
            float s = MathF.Sqrt(1f + r22 - r00 - r11) * 2f;
            q = new Quaternion((r02 + r20) / s, (r12 + r21) / s, 0.25f * s, (r10 - r01) / s);
        }
        return Quaternion.Normalize(q);
    }

    static float To360(float degrees)
    {
        float wrapped = degrees % 360f;
        if (wrapped < 0f) wrapped += 360f;
        return wrapped >= 360f ? 0f : wrapped;
    }
}
