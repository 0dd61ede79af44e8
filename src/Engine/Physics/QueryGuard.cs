// Checks query arguments at the boundary: degenerate input (NaN, infinities where a size is meant, negative
// sizes, zero directions, missing buffers) is refused with one warning per kind of call per world, so a
// broken caller that runs every frame does not flood the log.
using System.Numerics;
using Engine.Mathematics;

namespace Engine.Physics;

internal static class QueryGuard
{
    public static PhysicsSystem? System() => World.RequireCurrent("Physics").GetSystem<PhysicsSystem>();

    public static void Refuse(PhysicsSystem? system, string kind, string problem)
    {
        // The message is only built the first time, so a caller that repeats the mistake every frame costs nothing.
        if (system is null || system.FirstReport(kind)) Log.Warning($"Physics.{kind}: {problem}; the query is refused.");
    }

    public static bool Finite(Vector3 v) => VectorMath.IsFinite(v);

    public static bool Point(PhysicsSystem? system, string kind, Vector3 p)
    {
        if (Finite(p)) return true;
        Refuse(system, kind, "a position is not finite");
        return false;
    }

    public static bool Radius(PhysicsSystem? system, string kind, float radius)
    {
        if (float.IsFinite(radius) && radius >= 0f) return true;
        Refuse(system, kind, "the radius is negative or not finite");
        return false;
    }

    public static bool Distance(PhysicsSystem? system, string kind, float maxDistance)
    {
        if (!float.IsNaN(maxDistance) && maxDistance >= 0f) return true;
        Refuse(system, kind, "the maximum distance is negative or NaN");
        return false;
    }

    public static bool Direction(PhysicsSystem? system, string kind, Vector3 direction, out Vector3 unit)
    {
        unit = Vector3.Zero;
        var lengthSquared = direction.LengthSquared();
        if (Finite(direction) && lengthSquared > 1e-12f && float.IsFinite(lengthSquared))
        {
            unit = direction / MathF.Sqrt(lengthSquared);
            return true;
        }
        Refuse(system, kind, "the direction is zero or not finite");
        return false;
    }

    public static bool Ray(PhysicsSystem? system, string kind, Vector3 origin, Vector3 direction, float maxDistance, out Vector3 unit)
    {
        unit = Vector3.Zero;
        return Point(system, kind, origin) && Direction(system, kind, direction, out unit) && Distance(system, kind, maxDistance);
    }

    public static bool Buffer<T>(PhysicsSystem? system, string kind, T[]? results)
    {
        if (results is not null) return true;
        Refuse(system, kind, "the results buffer is null");
        return false;
    }

    public static bool Rotation(PhysicsSystem? system, string kind, Quaternion q, out Quaternion unit)
    {
        unit = Quaternion.Identity;
        var lengthSquared = q.LengthSquared();
        if (VectorMath.IsFinite(q) && lengthSquared > 1e-12f)
        {
            unit = Quaternion.Normalize(q);
            return true;
        }
        Refuse(system, kind, "the rotation is zero or not finite");
        return false;
    }
}
