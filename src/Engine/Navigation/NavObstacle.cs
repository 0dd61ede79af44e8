// NavObstacle: a solid shape standing on the walkable area that agents must walk around. A box (center and
// size in local space) or an upright cylinder (center, radius, height), placed, turned and scaled by the
// transform. The mesh cuts out its footprint inflated by the agent radius wherever the obstacle overlaps
// the height an agent occupies above the ground. Footprints are taken upright: only the turn about the
// vertical axis counts, a tilted box cuts the footprint of its untilted self.
// Moving an obstacle takes effect at the next NavMesh.Bake(); enabling and disabling it marks the mesh for
// a bake before its next use.
using System.Numerics;

namespace Engine.Navigation;

public sealed class NavObstacle : Behaviour
{
    public NavObstacleShape shape = NavObstacleShape.Box;
    public Vector3 center;
    public Vector3 size = Vector3.One;
    public float radius = 0.5f;
    public float height = 1f;

    [NonSerialized] internal int bakedIn = -1;

    protected internal override void OnEnable() => NavMesh.GeometryEnabled(OwnerWorld, bakedIn);

    protected internal override void OnDisable() => NavMesh.GeometryDisabled(OwnerWorld, bakedIn);

    internal bool TryGetFootprint(out ObstacleFootprint footprint)
    {
        footprint = default;
        var t = transform;
        var worldCenter = t.TransformPoint(center);
        if (shape == NavObstacleShape.Cylinder)
        {
            var scale = t.lossyScale;
            var r = radius * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Z));
            var halfHeight = height * 0.5f * MathF.Abs(scale.Y);
            if (!(r > 0) || !(halfHeight > 0) || !float.IsFinite(r + halfHeight + worldCenter.X + worldCenter.Y + worldCenter.Z))
                return Refuse($"radius {radius} and height {height}");
            footprint = ObstacleFootprint.Cylinder(new Vector2(worldCenter.X, worldCenter.Z), r,
                worldCenter.Y - halfHeight, worldCenter.Y + halfHeight);
            return true;
        }

        var half = size * 0.5f;
        if (!(half.X > 0) || !(half.Y > 0) || !(half.Z > 0) || !float.IsFinite(half.X + half.Y + half.Z + worldCenter.X + worldCenter.Y + worldCenter.Z))
            return Refuse($"size {size}");
        var m = t.localToWorldMatrix;
        var ax = Vector3.TransformNormal(new Vector3(half.X, 0, 0), m);
        var az = Vector3.TransformNormal(new Vector3(0, 0, half.Z), m);
        var axisX = new Vector2(ax.X, ax.Z);
        var axisZ = new Vector2(az.X, az.Z);
        float minY = float.MaxValue, maxY = float.MinValue;
        for (var k = 0; k < 8; k++)
        {
            var corner = center + new Vector3((k & 1) == 0 ? -half.X : half.X, (k & 2) == 0 ? -half.Y : half.Y, (k & 4) == 0 ? -half.Z : half.Z);
            var y = Vector3.Transform(corner, m).Y;
            minY = MathF.Min(minY, y);
            maxY = MathF.Max(maxY, y);
        }
        // An upright footprint needs two horizontal axes; a box standing on its end has one collapsed.
        if (axisX.LengthSquared() < 1e-12f || axisZ.LengthSquared() < 1e-12f) return Refuse("orientation (it lies on its side)");
        footprint = ObstacleFootprint.Box(new Vector2(worldCenter.X, worldCenter.Z), axisX, axisZ, minY, maxY);
        return true;
    }

    bool Refuse(string what)
    {
        Log.Warning($"NavObstacle '{name}': {what} cannot cut the navigation mesh; it is left out.");
        return false;
    }
}
