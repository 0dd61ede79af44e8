using System.Numerics;
using Engine.Mathematics;
using Engine.Motor;
using Engine.Physics;

namespace Engine.Tests.Motor;

/// <summary>
/// A controller for tests: walks at <see cref="DesiredVelocity"/> along stable ground; off it, keeps its velocity
/// (with the desired velocity, when given, as its planar part) and adds <see cref="Gravity"/>. Records callbacks when asked.
/// </summary>
sealed class RecordingController : ICharacterController
{
    readonly KinematicCharacterMotor motor;

    public RecordingController(KinematicCharacterMotor motor)
    {
        this.motor = motor;
        motor.CharacterController = this;
    }

    public Vector3 DesiredVelocity;
    public Vector3 Gravity;
    public Vector3? FixedVelocity;
    public readonly HashSet<Collider> Ignored = new();
    public List<string>? Journal;
    public readonly List<Collider> DiscreteCollisions = new();
    public int MovementHits;

    void Note(string what) => Journal?.Add(what);

    public void BeforeCharacterUpdate(float deltaTime) => Note("before");

    public void PostGroundingUpdate(float deltaTime) => Note("post-grounding");

    public void UpdateRotation(ref Quaternion currentRotation, float deltaTime) => Note("rotation");

    public void UpdateVelocity(ref Vector3 currentVelocity, float deltaTime)
    {
        Note("velocity");
        if (FixedVelocity is { } fixedVelocity) { currentVelocity = fixedVelocity; return; }
        var up = motor.CharacterUp;
        var ground = motor.GroundingStatus;
        if (ground.IsStableOnGround)
        {
            // As the game's controller does: at a ledge, follow the surface on the side it is heading to.
            var normal = ground.GroundNormal;
            if (ground.SnappingPrevented && DesiredVelocity != Vector3.Zero)
                normal = Vector3.Dot(DesiredVelocity, motor.TransientPosition - ground.GroundPoint) >= 0f ? ground.OuterGroundNormal : ground.InnerGroundNormal;
            currentVelocity = motor.GetDirectionTangentToSurface(DesiredVelocity, normal) * DesiredVelocity.Length();
            return;
        }
        if (DesiredVelocity != Vector3.Zero)
            currentVelocity = VectorMath.ProjectOnPlane(DesiredVelocity, up) + VectorMath.Project(currentVelocity, up);
        currentVelocity += Gravity * deltaTime;
        if (motor.GroundingStatus.FoundAnyGround)
        {
            // Sliding on steep ground: gravity pulls along it, as a game controller would let it.
            currentVelocity = VectorMath.ProjectOnPlane(currentVelocity, motor.GroundingStatus.GroundNormal);
        }
    }

    public void AfterCharacterUpdate(float deltaTime) => Note("after");

    public bool IsColliderValidForCollisions(Collider coll) => !Ignored.Contains(coll);

    public void OnGroundHit(Collider hitCollider, Vector3 hitNormal, Vector3 hitPoint, ref HitStabilityReport hitStabilityReport) =>
        Note("ground-hit");

    public void OnMovementHit(Collider hitCollider, Vector3 hitNormal, Vector3 hitPoint, ref HitStabilityReport hitStabilityReport)
    {
        MovementHits++;
        Note("movement-hit");
    }

    public void ProcessHitStabilityReport(Collider hitCollider, Vector3 hitNormal, Vector3 hitPoint, Vector3 atCharacterPosition,
        Quaternion atCharacterRotation, ref HitStabilityReport hitStabilityReport) => Note("stability");

    public void OnDiscreteCollisionDetected(Collider hitCollider)
    {
        DiscreteCollisions.Add(hitCollider);
        Note("discrete");
    }
}
