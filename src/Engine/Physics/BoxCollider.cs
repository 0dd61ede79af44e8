/*
 * Keeps a box's local size and turns it into a world shape through one static Place, which
 * BuildShape and BodySource.Place share so that their results agree.
 */
using System.Numerics;

namespace Engine.Physics;

/// <summary>A box of <see cref="size"/> around <see cref="center"/> (both local), scaled per axis and turned by the transform.</summary>
public sealed class BoxCollider : Collider
{
    Vector3 sizeValue = Vector3.One;

    public Vector3 size
    {
        get => sizeValue;
        set
        {
            // One refused component drops the whole assignment: the old size stays and the shape
            // is not marked dirty.
            if (!AcceptSize(value.X, "size.x") || !AcceptSize(value.Y, "size.y") || !AcceptSize(value.Z, "size.z")) return;
            sizeValue = value;
            MarkShapeDirty();
        }
    }

    private protected override void BuildShape(Vector3 position, Quaternion rotation, Vector3 scale, out WorldShape shape) =>
        Place(center, sizeValue, position, rotation, scale, out shape);

    internal static void Place(Vector3 center, Vector3 size, Vector3 position, Quaternion rotation, Vector3 scale, out WorldShape shape)
    {
        var worldCenter = position + Vector3.Transform(center * scale, rotation);
        // Abs keeps the half extents non-negative under a mirroring scale (size 2 at scale -3
        // gives 3); the centre offset keeps the sign.
        WorldShape.Box(worldCenter, rotation, Vector3.Abs(size * scale) * 0.5f, out shape);
    }

    private protected override void Describe(ref BodySource source)
    {
        source.Kind = ShapeKind.Box;
        source.Size = sizeValue;
        source.Direction = 0;
    }
}
