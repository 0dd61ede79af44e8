// MotorQueries: the physics questions one motor asks, with its capsule placed at a given pose instead of where
// its transform is, and with its own collider, triggers and the colliders its controller rejects left out.
// Key decision: queries fill fixed buffers (no allocation per step); a sweep takes the nearest hit that
// survives the filter, so a rejected collider in front never hides a valid one behind it.
using System.Numerics;
using Engine.Mathematics;
using Engine.Physics;

namespace Engine.Motor;

internal sealed class MotorQueries
{
    const int BufferSize = 32;

    readonly KinematicCharacterMotor motor;
    readonly RaycastHit[] hits = new RaycastHit[BufferSize];
    readonly Collider[] candidates = new Collider[BufferSize];

    public MotorQueries(KinematicCharacterMotor motor) => this.motor = motor;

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
        CapsuleEnds(position, rotation, out var bottom, out var top);
        int count = Physics.Physics.CapsuleCastNonAlloc(bottom, top, motor.CapsuleRadius, direction, hits, distance,
            motor.CollidableLayers, QueryTriggerInteraction.Ignore);
        var found = false;
        for (var i = 0; i < count; i++)
        {
            var h = hits[i];
            hits[i] = default;
            if (!IsValid(h.collider)) continue;
            // Already touching and moving away from it: not an obstacle for this move.
            if (h.distance <= 0f && Vector3.Dot(h.normal, direction) >= 0f) continue;
            if (found && h.distance >= hit.Distance) continue;
            hit = new MotorHit(h.collider, h.point, h.normal, h.distance);
            found = true;
        }
        return found;
    }

    /// <summary>Nearest valid ray hit.</summary>
    public bool Ray(Vector3 origin, Vector3 direction, float distance, out MotorHit hit)
    {
        hit = default;
        int count = Physics.Physics.RaycastNonAlloc(origin, direction, hits, distance, motor.CollidableLayers, QueryTriggerInteraction.Ignore);
        var found = false;
        for (var i = 0; i < count; i++)
        {
            var h = hits[i];
            hits[i] = default;
            if (!IsValid(h.collider)) continue;
            if (found && h.distance >= hit.Distance) continue;
            hit = new MotorHit(h.collider, h.point, h.normal, h.distance);
            found = true;
        }
        return found;
    }

    /// <summary>Valid colliders the capsule overlaps at the pose, written from the start of results; returns the count.</summary>
    public int Overlap(Vector3 position, Quaternion rotation, Collider[] results, LayerMask layers, QueryTriggerInteraction triggers)
    {
        CapsuleEnds(position, rotation, out var bottom, out var top);
        int count = Physics.Physics.OverlapCapsuleNonAlloc(bottom, top, motor.CapsuleRadius, candidates, layers, triggers);
        var written = 0;
        for (var i = 0; i < count; i++)
        {
            var c = candidates[i];
            candidates[i] = null!;
            if (!IsValid(c) || written == results.Length) continue;
            results[written++] = c;
        }
        return written;
    }

    /// <summary>How to move the capsule at the pose (direction, distance) to stop overlapping other.</summary>
    public bool Penetration(Vector3 position, Quaternion rotation, Collider other, out Vector3 direction, out float distance) =>
        Physics.Physics.ComputePenetration(motor.Capsule, position, rotation, other, other.transform.position, other.transform.rotation,
            out direction, out distance) && distance > 0f;

    bool IsValid(Collider? c)
    {
        if (c is null || ReferenceEquals(c, motor.Capsule)) return false;
        var controller = motor.CharacterController;
        return controller is null || controller.IsColliderValidForCollisions(c);
    }
}
