using System.Numerics;

namespace Engine.Physics;

/// <summary>
/// What the pair tests read of a gathered body, in one 64-byte entry: its box, instance id, layer, trigger flag, the
/// id of the body it belongs to and, for a sphere or capsule, its core segment and radius. The pair tests read a
/// copy of the proxies in the grid's cell order, so a body's neighbours lie near it in memory and each costs at most
/// one cache line, not one per array; only a box body's test reads its collider's whole shape.
/// </summary>
internal struct BodyProxy
{
    public Vector3 Min;
    public int Id;
    public Vector3 Max;
    public short Layer;
    public bool Trigger;
    public ShapeKind Kind;
    public Vector3 P0;
    public float Radius;
    public Vector3 P1;
    /// <summary>The instance id of the body (Rigidbody or motor) it moves with; 0 for a body that is not an engine object.</summary>
    public int Owner;
}
