/*
 * Gives a collider a sphere shape: BuildShape passes the local centre and radius to the static
 * Place, which yields a world-space round shape, while Describe reports the unscaled radius as
 * body data.
 */
using System.Numerics;

namespace Engine.Physics;

/// <summary>A sphere around <see cref="center"/> (local); its radius grows with the largest axis of the scale.</summary>
public sealed class SphereCollider : Collider
{
    float radiusValue = 0.5f;

    public float radius
    {
        get => radiusValue;
        set
        {
            // A refused value leaves both the old radius and the built shape untouched.
            if (!AcceptSize(value, "radius")) return;
            radiusValue = value;
            MarkShapeDirty();
        }
    }

    private protected override void BuildShape(Vector3 position, Quaternion rotation, Vector3 scale, out WorldShape shape) =>
        Place(center, radiusValue, position, rotation, scale, out shape);

    internal static void Place(Vector3 center, float radius, Vector3 position, Quaternion rotation, Vector3 scale, out WorldShape shape)
    {
        var worldCenter = position + Vector3.Transform(center * scale, rotation);
        var s = Vector3.Abs(scale);
        // Passing one point as both ends makes Round tag the shape a Sphere. Radius 0.5 under
        // scale (1, -3, 2) gives 1.5.
        WorldShape.Round(worldCenter, worldCenter, radius * MathF.Max(s.X, MathF.Max(s.Y, s.Z)), out shape);
    }

    private protected override void Describe(ref BodySource source)
    {
        source.Kind = ShapeKind.Sphere;
        source.Size = new Vector3(radiusValue, 0f, 0f);
        source.Direction = 0;
    }
}
