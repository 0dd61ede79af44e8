// The movement logic a kinematic character motor calls back in every physics step, in this order:
//   BeforeCharacterUpdate, [overlap resolution and ground probing], PostGroundingUpdate, UpdateRotation,
//   UpdateVelocity, [the move, asking IsColliderValidForCollisions per candidate and reporting hits through
//   ProcessHitStabilityReport, OnMovementHit and OnDiscreteCollisionDetected], AfterCharacterUpdate.
// OnGroundHit is reported during ground probing, before PostGroundingUpdate.
using System.Numerics;
using Engine.Physics;

namespace Engine.Motor;

public interface ICharacterController
{
    void BeforeCharacterUpdate(float deltaTime);

    void PostGroundingUpdate(float deltaTime);

    /// <summary>Write the character's new rotation; it starts as the current one.</summary>
    void UpdateRotation(ref Quaternion currentRotation, float deltaTime);

    /// <summary>Write the character's new velocity (units per second); it starts as the current one.</summary>
    void UpdateVelocity(ref Vector3 currentVelocity, float deltaTime);

    void AfterCharacterUpdate(float deltaTime);

    /// <summary>False makes the motor ignore this collider entirely (no blocking, no ground, no overlap push).</summary>
    bool IsColliderValidForCollisions(Collider coll);

    /// <summary>The ground probe found this collider under the character.</summary>
    void OnGroundHit(Collider hitCollider, Vector3 hitNormal, Vector3 hitPoint, ref HitStabilityReport hitStabilityReport);

    /// <summary>The capsule ran into this collider while moving.</summary>
    void OnMovementHit(Collider hitCollider, Vector3 hitNormal, Vector3 hitPoint, ref HitStabilityReport hitStabilityReport);

    /// <summary>The motor's stability verdict for a hit, before it is used; the controller may overrule it.</summary>
    void ProcessHitStabilityReport(Collider hitCollider, Vector3 hitNormal, Vector3 hitPoint, Vector3 atCharacterPosition,
        Quaternion atCharacterRotation, ref HitStabilityReport hitStabilityReport);

    /// <summary>The capsule was found overlapping this collider (and was pushed out of it).</summary>
    void OnDiscreteCollisionDetected(Collider hitCollider);
}
