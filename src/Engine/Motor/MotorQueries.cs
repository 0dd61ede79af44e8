// MotorQueries: the physics questions one motor asks, with its capsule placed at a given pose instead of where
// its transform is, and with its own collider, triggers and the colliders its controller rejects left out.
// Key decision: the filter is one cached skip predicate handed to the physics queries, so the nearest hit a
// sweep reports is already the nearest valid one (a rejected collider in front never hides a wall behind it),
// and nothing is allocated per query.
using System.Numerics;
using Engine.Mathematics;
using Engine.Physics;

namespace Engine.Motor;

internal sealed class MotorQueries
{
    readonly KinematicCharacterMotor motor;
    readonly Predicate<Collider> skip;

    public MotorQueries(KinematicCharacterMotor motor)
    {
        this.motor = motor;
        skip = Skips;
    }

    PhysicsSystem? System => motor.Physics;

    /// <summary>The centres of the capsule's two end spheres at this pose.</summary>
    public void CapsuleEnds(Vector3 position, Quaternion rotation, out Vector3 bottom, out Vector3 top)
    {
        float radius = motor.CapsuleRadius;
        float half = MathF.Max(0f, motor.CapsuleHeight * 0.5f - radius);
        var centre = position + VectorMath.Rotate(rotation, new Vector3(0f, motor.CapsuleYOffset, 0f));
        var axis = VectorMath.Rotate(rotation, Vector3.UnitY) * half;
        bottom = centre - axis;
        top = centre + axis;
    }

    /// <summary>Nearest valid hit of the capsule moved from the pose along direction (unit) for at most distance.</summary>
    public bool Sweep(Vector3 position, Quaternion rotation, Vector3 direction, float distance, out MotorHit hit)
    {
        hit = default;
        var physics = System;
        if (physics is null) return false;
        CapsuleEnds(position, rotation, out var bottom, out var top);
        if (!physics.CapsuleCast(bottom, top, motor.CapsuleRadius, direction, out var h, distance, motor.CollidableLayers,
                QueryTriggerInteraction.Ignore, skip)) return false;
        hit = new MotorHit(h.collider, h.point, h.normal, h.distance);
        return true;
    }

    /// <summary>Nearest valid ray hit.</summary>
    public bool Ray(Vector3 origin, Vector3 direction, float distance, out MotorHit hit)
    {
        hit = default;
        var physics = System;
        if (physics is null) return false;
        if (!physics.Raycast(origin, direction, out var h, distance, motor.CollidableLayers, QueryTriggerInteraction.Ignore, skip)) return false;
        hit = new MotorHit(h.collider, h.point, h.normal, h.distance);
        return true;
    }

    /// <summary>Valid colliders the capsule overlaps at the pose, written from the start of results; returns the count.</summary>
    public int Overlap(Vector3 position, Quaternion rotation, Collider[] results, LayerMask layers, QueryTriggerInteraction triggers)
    {
        var physics = System;
        if (physics is null) return 0;
        CapsuleEnds(position, rotation, out var bottom, out var top);
        return physics.OverlapCapsuleNonAlloc(bottom, top, motor.CapsuleRadius, results, layers, triggers, skip);
    }

    /// <summary>How to move the capsule at the pose (unit direction, distance) to stop overlapping other.</summary>
    public bool Penetration(Vector3 position, Quaternion rotation, Collider other, out Vector3 direction, out float distance)
    {
        direction = Vector3.Zero;
        distance = 0f;
        var physics = System;
        if (physics is null) return false;
        var t = other.transform;
        return physics.ComputePenetration(motor.Capsule, position, rotation, other, t.position, t.rotation, out direction, out distance)
               && distance > 0f;
    }

    bool Skips(Collider c)
    {
        if (ReferenceEquals(c, motor.Capsule)) return true;
        var controller = motor.CharacterController;
        return controller is not null && !controller.IsColliderValidForCollisions(c);
    }
}
