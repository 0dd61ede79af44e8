using System.Numerics;

namespace Engine.Physics;

/// <summary>
/// A contact as seen by the receiving object: the other collider, its object, a point in the overlap and the
/// normal pointing from the other collider towards the receiver (the way the receiver would be pushed out).
/// </summary>
public readonly record struct Collision(Collider collider, GameObject gameObject, Vector3 point, Vector3 normal)
{
    public Transform transform => gameObject.transform;
    public Rigidbody? rigidbody => collider.attachedRigidbody;
}
