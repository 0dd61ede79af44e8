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
    [NonSerialized] bool hasTargetPosition;
    [NonSerialized] bool hasTargetRotation;
    [NonSerialized] Vector3 targetPosition;
    [NonSerialized] Quaternion targetRotation = Quaternion.Identity;
    [NonSerialized] bool hasLastPose;
    [NonSerialized] Vector3 lastPosition;
    [NonSerialized] Vector3 velocityValue;
    [NonSerialized] bool warnedDynamic;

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
        get => hasTargetPosition ? targetPosition : transform.position;
        set
        {
            if (!VectorMath.IsFinite(value)) { Refuse("position"); return; }
            hasTargetPosition = false;
            transform.position = value;
        }
    }

    public Quaternion rotation
    {
        get => hasTargetRotation ? targetRotation : transform.rotation;
        set
        {
            if (!VectorMath.IsFinite(value)) { Refuse("rotation"); return; }
            hasTargetRotation = false;
            transform.rotation = Quaternion.Normalize(value);
        }
    }

    /// <summary>Displacement over the last physics step divided by the step.</summary>
    public Vector3 velocity => velocityValue;

    /// <summary>Moves the body to position in the next physics step.</summary>
    public void MovePosition(Vector3 position)
    {
        if (!VectorMath.IsFinite(position)) { Refuse("MovePosition"); return; }
        targetPosition = position;
        hasTargetPosition = true;
    }

    /// <summary>Turns the body to rotation in the next physics step.</summary>
    public void MoveRotation(Quaternion rotation)
    {
        if (!VectorMath.IsFinite(rotation) || rotation.LengthSquared() < 1e-12f) { Refuse("MoveRotation"); return; }
        targetRotation = Quaternion.Normalize(rotation);
        hasTargetRotation = true;
    }

    internal void ApplyMove(float step)
    {
        var t = transform;
        if (hasTargetPosition && hasTargetRotation) t.SetPositionAndRotation(targetPosition, targetRotation);
        else if (hasTargetPosition) t.position = targetPosition;
        else if (hasTargetRotation) t.rotation = targetRotation;
        hasTargetPosition = hasTargetRotation = false;
        var now = t.position;
        velocityValue = hasLastPose && step > 0f ? (now - lastPosition) / step : Vector3.Zero;
        lastPosition = now;
        hasLastPose = true;
    }

    internal override void WireEnable()
    {
        hasLastPose = false;
        velocityValue = Vector3.Zero;
        OwnerWorld?.GetSystem<PhysicsSystem>().Register(this);
    }

    internal override void WireDisable() => system?.Unregister(this);

    internal override void WireDestroy() => system?.Unregister(this);

    void Refuse(string what)
    {
        if (system is not null) system.ReportOnce("Rigidbody." + what, $"Rigidbody.{what}: the value is not finite; it is ignored.");
        else Log.Warning($"Rigidbody.{what} on '{name}': the value is not finite; it is ignored.");
    }


}
