// Rigidbody: a kinematic body. It moves only where it is told (MovePosition / MoveRotation, applied in the
// next physics step, or its transform set directly) and makes the colliders under it report contacts.
// Its velocity is read back from how far the physics step moved it.
using System.Numerics;
using Engine.Mathematics;

namespace Engine.Physics;

public sealed class Rigidbody : Behaviour, IPhysicsBody
{
    [NonSerialized] internal PhysicsSystem? system;
    [NonSerialized] internal int registrySlot = -1;
    // The motion while out of a physics system; in one, the system's slot holds it (see Motion).
    [NonSerialized] internal BodyMotion detached = BodyMotion.Fresh();
    [NonSerialized] bool warnedDynamic;

    /// <summary>This body's motion: the physics system's slot while registered, else its own.</summary>
    internal ref BodyMotion Motion => ref system is null ? ref detached : ref system.MotionAt(registrySlot);

    /// <summary>Always true: only kinematic bodies are simulated.</summary>
    public bool isKinematic
    {
        get => true;
        set
        {
            if (value || warnedDynamic) return;
            warnedDynamic = true;
            Log.Warning($"Rigidbody on '{name}': only kinematic bodies are simulated; it stays kinematic.");
        }
    }

    /// <summary>Where the body is going in the next physics step (or is, when no move is pending). Setting it teleports.</summary>
    public Vector3 position
    {
        get
        {
            ref readonly var m = ref Motion;
            return m.HasTargetPosition ? m.TargetPosition : transform.position;
        }
        set
        {
            if (!VectorMath.IsFinite(value)) { Refuse("position"); return; }
            Motion.HasTargetPosition = false;
            transform.position = value;
        }
    }

    public Quaternion rotation
    {
        get
        {
            ref readonly var m = ref Motion;
            return m.HasTargetRotation ? m.TargetRotation : transform.rotation;
        }
        set
        {
            if (!VectorMath.IsFinite(value)) { Refuse("rotation"); return; }
            Motion.HasTargetRotation = false;
            transform.rotation = Quaternion.Normalize(value);
        }
    }

    /// <summary>Displacement over the last physics step divided by the step.</summary>
    public Vector3 velocity => Motion.Velocity;

    /// <summary>Moves the body to position in the next physics step.</summary>
    public void MovePosition(Vector3 position)
    {
        if (!VectorMath.IsFinite(position)) { Refuse("MovePosition"); return; }
        ref var m = ref Motion;
        m.TargetPosition = position;
        m.HasTargetPosition = true;
    }

    /// <summary>Turns the body to rotation in the next physics step.</summary>
    public void MoveRotation(Quaternion rotation)
    {
        if (!VectorMath.IsFinite(rotation) || rotation.LengthSquared() < 1e-12f) { Refuse("MoveRotation"); return; }
        ref var m = ref Motion;
        m.TargetRotation = Quaternion.Normalize(rotation);
        m.HasTargetRotation = true;
    }

    internal override void WireEnable()
    {
        ref var m = ref Motion;
        m.HasLastPose = false;
        m.Velocity = Vector3.Zero;
        OwnerWorld?.GetSystem<PhysicsSystem>().Register(this);
    }

    internal override void TransformReplaced(Transform old) => Motion.Transform = transform;

    internal override void WireDisable() => system?.Unregister(this);

    internal override void WireDestroy() => system?.Unregister(this);

    void Refuse(string what)
    {
        if (system is not null) system.ReportOnce("Rigidbody." + what, $"Rigidbody.{what}: the value is not finite; it is ignored.");
        else Log.Warning($"Rigidbody.{what} on '{name}': the value is not finite; it is ignored.");
    }


}
