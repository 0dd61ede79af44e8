// ObstacleFootprint: an obstacle as the baker sees it, a rectangle or circle on the XZ plane with a height range.
using System.Numerics;

namespace Engine.Navigation;

internal readonly struct ObstacleFootprint
{
    readonly Vector2 center;
    readonly Vector2 unitX, unitZ;
    readonly float halfX, halfZ, radius;
    readonly bool cylinder;
    public readonly float minY, maxY;

    ObstacleFootprint(Vector2 center, Vector2 unitX, Vector2 unitZ, float halfX, float halfZ, float radius, bool cylinder, float minY, float maxY)
    {
        this.center = center;
        this.unitX = unitX;
        this.unitZ = unitZ;
        this.halfX = halfX;
        this.halfZ = halfZ;
        this.radius = radius;
        this.cylinder = cylinder;
        this.minY = minY;
        this.maxY = maxY;
    }

    public static ObstacleFootprint Box(Vector2 center, Vector2 halfAxisX, Vector2 halfAxisZ, float minY, float maxY)
    {
        var hx = halfAxisX.Length();
        var hz = halfAxisZ.Length();
        return new ObstacleFootprint(center, halfAxisX / hx, halfAxisZ / hz, hx, hz, 0, false, minY, maxY);
    }

    public static ObstacleFootprint Cylinder(Vector2 center, float radius, float minY, float maxY) =>
        new(center, Vector2.UnitX, Vector2.UnitY, 0, 0, radius, true, minY, maxY);

    /// <summary>Horizontal distance from <paramref name="p"/> to the footprint; 0 inside it.</summary>
    public float DistanceTo(Vector2 p)
    {
        var d = p - center;
        if (cylinder) return MathF.Max(d.Length() - radius, 0f);
        var ex = MathF.Max(MathF.Abs(Vector2.Dot(d, unitX)) - halfX, 0f);
        var ez = MathF.Max(MathF.Abs(Vector2.Dot(d, unitZ)) - halfZ, 0f);
        return MathF.Sqrt(ex * ex + ez * ez);
    }

    /// <summary>Half the side of a square around the centre that holds the whole footprint.</summary>
    public float Reach => cylinder ? radius : MathF.Sqrt(halfX * halfX + halfZ * halfZ);

    public Vector2 Center => center;
}
