// An axis-aligned box: centre and size. Mutable, and Encapsulate/Expand change the box in place, so
// `bounds.Encapsulate(point)` on a local does what game code expects. All tests are inclusive of the
// faces: a point on a face is contained and boxes that touch intersect.
using System.Numerics;

namespace Engine.Mathematics;

public record struct Bounds(Vector3 center, Vector3 size)
{
    /// <summary>Half the size.</summary>
    public Vector3 extents
    {
        readonly get => size * 0.5f;
        set => size = value * 2f;
    }

    public readonly Vector3 min => center - size * 0.5f;
    public readonly Vector3 max => center + size * 0.5f;

    /// <summary>Makes the box span exactly min..max.</summary>
    public void SetMinMax(Vector3 min, Vector3 max)
    {
        center = (min + max) * 0.5f;
        size = max - min;
    }

    /// <summary>Grows the box just enough to hold point.</summary>
    public void Encapsulate(Vector3 point) => SetMinMax(Vector3.Min(min, point), Vector3.Max(max, point));

    /// <summary>Grows the box just enough to hold other.</summary>
    public void Encapsulate(Bounds other) => SetMinMax(Vector3.Min(min, other.min), Vector3.Max(max, other.max));

    /// <summary>Adds amount to the size along every axis (half of it on each side).</summary>
    public void Expand(float amount) => size += new Vector3(amount);

    public void Expand(Vector3 amount) => size += amount;

    public readonly bool Contains(Vector3 point)
    {
        Vector3 low = min, high = max;
        return point.X >= low.X && point.X <= high.X
            && point.Y >= low.Y && point.Y <= high.Y
            && point.Z >= low.Z && point.Z <= high.Z;
    }

    public readonly bool Intersects(Bounds other)
    {
        Vector3 low = min, high = max, otherLow = other.min, otherHigh = other.max;
        return low.X <= otherHigh.X && high.X >= otherLow.X
            && low.Y <= otherHigh.Y && high.Y >= otherLow.Y
            && low.Z <= otherHigh.Z && high.Z >= otherLow.Z;
    }

    /// <summary>The point of the box nearest to point (point itself when inside).</summary>
    public readonly Vector3 ClosestPoint(Vector3 point) => Vector3.Clamp(point, min, max);

    /// <summary>Squared distance from point to the box; 0 inside.</summary>
    public readonly float SqrDistance(Vector3 point) => Vector3.DistanceSquared(point, ClosestPoint(point));

    /// <summary>
    /// Whether the ray from origin along direction meets the box, and at what distance (in world units,
    /// whatever the direction's length). A ray starting inside hits at distance 0. A zero direction hits
    /// only when origin is inside.
    /// </summary>
    public readonly bool IntersectRay(Vector3 origin, Vector3 direction, out float distance)
    {
        distance = 0f;
        if (Contains(origin)) return true;
        var unit = VectorMath.Normalize(direction);
        if (unit == Vector3.Zero) return false;

        Vector3 low = min, high = max;
        float near = 0f, far = float.PositiveInfinity;
        for (int axis = 0; axis < 3; axis++)
        {
            float o = origin[axis], d = unit[axis], lo = low[axis], hi = high[axis];
            if (MathF.Abs(d) < 1e-12f)
            {
                // Parallel to this pair of faces: the ray stays outside unless it already lies between them.
                if (o < lo || o > hi) return false;
                continue;
            }
            float t1 = (lo - o) / d, t2 = (hi - o) / d;
            near = MathF.Max(near, MathF.Min(t1, t2));
            far = MathF.Min(far, MathF.Max(t1, t2));
            if (near > far) return false;
        }
        distance = near;
        return true;
    }
}
