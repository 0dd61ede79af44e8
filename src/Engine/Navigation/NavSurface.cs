// NavSurface: the top face of a box (center and size in the object's local space, scaled and placed by its
// transform) that agents may walk on. The default unit box matches a unit cube mesh or box collider, so a
// floor scaled to (40, 1, 40) walks on its top face. Tilted tops are followed up to 60 degrees of slope.
// Moving or resizing a surface takes effect at the next NavMesh.Bake(); enabling and disabling it marks the
// mesh for a bake before its next use.
using System.Numerics;

namespace Engine.Navigation;

public sealed class NavSurface : Behaviour
{
    public Vector3 center;
    public Vector3 size = Vector3.One;

    /// <summary>The bake that included this surface (compared with the mesh's bake count).</summary>
    [NonSerialized] internal int bakedIn = -1;

    protected internal override void OnEnable() => NavMesh.GeometryEnabled(OwnerWorld, bakedIn);

    protected internal override void OnDisable() => NavMesh.GeometryDisabled(OwnerWorld, bakedIn);

    internal bool TryGetTop(out SurfaceTop top)
    {
        top = default;
        if (!(size.X > 0) || !(size.Z > 0) || !float.IsFinite(size.X + size.Y + size.Z + center.X + center.Y + center.Z))
        {
            Log.Warning($"NavSurface '{name}': size {size} must be positive and finite in x and z; it is left out of the navigation mesh.");
            return false;
        }
        var toWorld = transform.localToWorldMatrix;
        var half = size * 0.5f;
        var topY = center.Y + half.Y;
        var planePoint = Vector3.Transform(new Vector3(center.X, topY, center.Z), toWorld);
        var toLocal = transform.worldToLocalMatrix;
        // Normals go through the inverse transpose, so a squashed box keeps a true up direction.
        var normal = Vector3.TransformNormal(Vector3.UnitY, Matrix4x4.Transpose(toLocal));
        if (normal.LengthSquared() < 1e-12f) return false;
        normal = Vector3.Normalize(normal);
        if (normal.Y < 0.5f)
        {
            Log.Warning($"NavSurface '{name}': its top is steeper than 60 degrees; it is left out of the navigation mesh.");
            return false;
        }

        float minX = float.MaxValue, maxX = float.MinValue, minZ = float.MaxValue, maxZ = float.MinValue;
        for (var k = 0; k < 4; k++)
        {
            var corner = new Vector3(center.X + ((k & 1) == 0 ? -half.X : half.X), topY, center.Z + ((k & 2) == 0 ? -half.Z : half.Z));
            var w = Vector3.Transform(corner, toWorld);
            minX = MathF.Min(minX, w.X); maxX = MathF.Max(maxX, w.X);
            minZ = MathF.Min(minZ, w.Z); maxZ = MathF.Max(maxZ, w.Z);
        }
        top = new SurfaceTop(toLocal, planePoint, normal, center, half, minX, maxX, minZ, maxZ);
        return true;
    }
}
