// VirtualCamera: a camera pose that follows one target and looks at another. Its body component (for
// example FollowOffsetBody) places it; with a LookAt target it turns to face that target, otherwise it
// keeps its own rotation. The pose is written to this object's transform every frame in the late update
// stage; the CameraBrain on the real camera copies the pose of the live virtual camera.
using System.Numerics;
using Engine.Mathematics;

namespace Engine.Cameras;

public sealed class VirtualCamera : Behaviour
{
    Transform? follow;
    Transform? lookAt;
    int priority = 10;
    [NonSerialized] bool hasPose;
    [NonSerialized] internal int enableOrder;

    public Transform? Follow { get => follow; set => follow = value; }
    public Transform? LookAt { get => lookAt; set => lookAt = value; }

    /// <summary>Among active virtual cameras the highest priority is live (ties: the one enabled last).</summary>
    public int Priority { get => priority; set => priority = value; }

    /// <summary>The body component on this object, if any.</summary>
    public CameraBody? Body => GetComponent<CameraBody>();

    public T? GetBody<T>() where T : CameraBody => GetComponent<T>();

    /// <summary>Puts the camera at a pose now; damping continues from there (a teleport without a sweep).</summary>
    public void ForceCameraPosition(Vector3 position, Quaternion rotation)
    {
        transform.SetPositionAndRotation(position, rotation);
        hasPose = true;
    }

    internal void UpdatePose(float deltaTime)
    {
        var t = transform;
        var position = t.position;
        if (Body is { } body) position = body.ComputePosition(this, position, deltaTime, snap: !hasPose);
        var rotation = t.rotation;
        if (lookAt is not null && lookAt.IsAlive())
        {
            var toTarget = lookAt.position - position;
            if (toTarget.LengthSquared() > 1e-10f) rotation = QuaternionMath.LookRotation(toTarget, Vector3.UnitY);
        }
        t.SetPositionAndRotation(position, rotation);
        hasPose = true;
    }

    internal override void WireEnable()
    {
        hasPose = false;
        OwnerWorld!.GetSystem<CameraSystem>().Add(this);
    }

    internal override void WireDisable() => OwnerWorld?.GetSystem<CameraSystem>().Remove(this);
}
