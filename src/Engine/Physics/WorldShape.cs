// A collider's shape placed in the world, refreshed only when its transform or its parameters change.
// Spheres and capsules are a core segment with a radius (a sphere's segment has length zero), boxes are a
// centre, three unit axes and half extents: every exact test reduces to segment-segment, segment-box or box-box.
using System.Numerics;

namespace Engine.Physics;

internal enum ShapeKind : byte
{
    Sphere,
    Capsule,
    Box,
}

internal struct WorldShape
{
    public ShapeKind Kind;
    public Vector3 Center;
    public Vector3 AxisX, AxisY, AxisZ;
    public Vector3 HalfExtents;
    public Vector3 P0, P1;
    public float Radius;
    public Vector3 Min, Max;

    public readonly bool IsRound => Kind != ShapeKind.Box;

    public static WorldShape Round(Vector3 p0, Vector3 p1, float radius)
    {
        Round(p0, p1, radius, out var s);
        return s;
    }

    /// <summary>Writes the shape in place (a collider's cached shape), rather than building it and copying it there.</summary>
    public static void Round(Vector3 p0, Vector3 p1, float radius, out WorldShape s)
    {
        s.Kind = p0 == p1 ? ShapeKind.Sphere : ShapeKind.Capsule;
        s.P0 = p0;
        s.P1 = p1;
        s.Center = (p0 + p1) * 0.5f;
        s.Radius = radius;
        s.AxisX = Vector3.UnitX;
        s.AxisY = Vector3.UnitY;
        s.AxisZ = Vector3.UnitZ;
        s.HalfExtents = Vector3.Zero;
        var r = new Vector3(radius);
        s.Min = Vector3.Min(p0, p1) - r;
        s.Max = Vector3.Max(p0, p1) + r;
    }

    public static WorldShape Box(Vector3 center, Quaternion rotation, Vector3 halfExtents)
    {
        Box(center, rotation, halfExtents, out var s);
        return s;
    }

    public static void Box(Vector3 center, Quaternion rotation, Vector3 halfExtents, out WorldShape s)
    {
        s.Kind = ShapeKind.Box;
        s.Center = center;
        s.AxisX = Vector3.Transform(Vector3.UnitX, rotation);
        s.AxisY = Vector3.Transform(Vector3.UnitY, rotation);
        s.AxisZ = Vector3.Transform(Vector3.UnitZ, rotation);
        s.HalfExtents = halfExtents;
        s.P0 = center;
        s.P1 = center;
        s.Radius = 0f;
        var e = Vector3.Abs(s.AxisX) * halfExtents.X + Vector3.Abs(s.AxisY) * halfExtents.Y + Vector3.Abs(s.AxisZ) * halfExtents.Z;
        s.Min = center - e;
        s.Max = center + e;
    }

    public readonly Vector3 ToLocal(Vector3 worldPoint)
    {
        var d = worldPoint - Center;
        return new Vector3(Vector3.Dot(d, AxisX), Vector3.Dot(d, AxisY), Vector3.Dot(d, AxisZ));
    }

    public readonly Vector3 ToLocalDirection(Vector3 worldDirection) =>
        new(Vector3.Dot(worldDirection, AxisX), Vector3.Dot(worldDirection, AxisY), Vector3.Dot(worldDirection, AxisZ));

    public readonly Vector3 ToWorld(Vector3 localPoint) => Center + ToWorldDirection(localPoint);

    public readonly Vector3 ToWorldDirection(Vector3 local) => AxisX * local.X + AxisY * local.Y + AxisZ * local.Z;

    public readonly Vector3 Axis(int i) => i == 0 ? AxisX : i == 1 ? AxisY : AxisZ;

    public readonly bool BoundsOverlap(in WorldShape other) =>
        Min.X <= other.Max.X && Max.X >= other.Min.X
        && Min.Y <= other.Max.Y && Max.Y >= other.Min.Y
        && Min.Z <= other.Max.Z && Max.Z >= other.Min.Z;
}
