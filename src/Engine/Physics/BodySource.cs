using System.Numerics;

namespace Engine.Physics;

/// <summary>
/// What the step needs to place one gathered body collider's shape, kept beside the gathered bodies: the collider's
/// transform, instance id, kind and settings. The gather reads this entry and the transform, not the collider
/// (at a few thousand bodies each collider is a cache miss of its own); the collider's setters and a replaced
/// transform write it again (see <see cref="PhysicsSystem.NoteShapeChanged"/>).
/// </summary>
internal struct BodySource
{
    public Transform? Transform;
    public Vector3 Center;
    /// <summary>A box's size; a sphere's radius in X; a capsule's radius and height in X and Y.</summary>
    public Vector3 Size;
    public int Id;
    /// <summary>A capsule's axis (0, 1, 2).</summary>
    public int Direction;
    /// <summary>The collider's kind (a capsule stays a capsule here even when its shape collapses to a sphere).</summary>
    public ShapeKind Kind;

    /// <summary>The shape at the transform's pose now, bit for bit what the collider itself builds.</summary>
    public readonly void Place(out WorldShape shape)
    {
        var t = Transform!;
        t.GetPose(out var position, out var rotation);
        var scale = t.lossyScale;
        switch (Kind)
        {
            case ShapeKind.Sphere: SphereCollider.Place(Center, Size.X, position, rotation, scale, out shape); break;
            case ShapeKind.Capsule: CapsuleCollider.Place(Center, Size.X, Size.Y, Direction, position, rotation, scale, out shape); break;
            default: BoxCollider.Place(Center, Size, position, rotation, scale, out shape); break;
        }
    }
}
