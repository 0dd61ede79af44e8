using System.Numerics;

namespace Engine.Physics;

/// <summary>What a ray or a sweep met: the contact point, the surface normal there and the distance travelled.</summary>
public struct RaycastHit
{
    public Vector3 point;
    public Vector3 normal;
    public float distance;
    public Collider collider;

    public readonly Transform transform => collider.transform;
    public readonly Rigidbody? rigidbody => collider.attachedRigidbody;
    public readonly GameObject gameObject => collider.gameObject;
}
