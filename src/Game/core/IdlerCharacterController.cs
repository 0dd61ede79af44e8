// IdlerCharacterController: the player character's movement logic on the kinematic character motor.
// Contract: SetInputs (frame update) turns the stick into a world-space move input and a look direction;
// the motor then calls back in every physics step, and the controller turns the character towards the
// camera, its movement or a target, keeps it upright, steers its velocity towards the stick on stable
// ground (exponential smoothing at StableMovementSharpness) and in the air accelerates it under gravity
// and drag without letting input push the planar speed past MaxAirMoveSpeed. Jump and crouch work but the
// game never asks for them. Outside the Default state every callback does nothing.
// Key decision: the motor owns position, rotation and velocity; this component only answers the motor's
// callbacks and never moves the transform itself, so interpolation and collision solving stay the motor's.
using System.Numerics;
using Engine;
using Engine.Mathematics;
using Engine.Motor;
using Engine.Physics;

namespace Quillmere.Core;

public sealed class IdlerCharacterController : Behaviour, ICharacterController
{
    // Capsules of the standing and the crouched character: radius, height, offset of the centre above the feet.
    const float CapsuleRadius = 0.5f;
    const float StandingHeight = 2f;
    const float StandingOffset = 1f;
    const float CrouchedHeight = 1f;
    const float CrouchedOffset = 0.5f;
    const float JumpUngroundTime = 0.1f;

    public KinematicCharacterMotor? Motor;

    public float MaxStableMoveSpeed = 10f;
    public float StableMovementSharpness = 15f;
    public float OrientationSharpness = 10f;
    public OrientationMethod OrientationMethod = OrientationMethod.TowardsCamera;

    public float MaxAirMoveSpeed = 15f;
    public float AirAccelerationSpeed = 15f;
    public float Drag = 0.1f;

    public bool AllowJumpingWhenSliding;
    public float JumpUpSpeed = 10f;
    public float JumpScalableForwardSpeed = 10f;
    public float JumpPreGroundingGraceTime;
    public float JumpPostGroundingGraceTime;

    public List<Collider> IgnoredColliders = new();

    public BonusOrientationMethod BonusOrientationMethod = BonusOrientationMethod.None;
    public float BonusOrientationSharpness = 10f;
    public Vector3 Gravity = new(0f, -30f, 0f);

    public Transform? MeshRoot;
    public Transform? CameraFollowPoint;

    /// <summary>The world point faced under TowardsTarget (written by the firing logic).</summary>
    public Vector3 TargetPosition;

    [NonSerialized] CharacterState currentCharacterState = CharacterState.Default;
    [NonSerialized] readonly Collider[] probedColliders = new Collider[8];
    [NonSerialized] Vector3 moveInputVector;
    [NonSerialized] Vector3 lookInputVector;
    [NonSerialized] bool jumpRequested;
    [NonSerialized] bool jumpConsumed;
    [NonSerialized] bool jumpedThisFrame;
    [NonSerialized] float timeSinceJumpRequested = float.PositiveInfinity;
    [NonSerialized] float timeSinceLastAbleToJump;
    [NonSerialized] Vector3 internalVelocityAdd;
    [NonSerialized] bool shouldBeCrouching;
    [NonSerialized] bool isCrouching;

    public CharacterState CurrentCharacterState => currentCharacterState;

    /// <summary>Desired planar movement in world space, length 0 to 1 (from the latest inputs).</summary>
    public Vector3 MoveInputVector => moveInputVector;

    /// <summary>Desired facing in world space (zero keeps the current facing).</summary>
    public Vector3 LookInputVector => lookInputVector;

    public bool IsCrouching => isCrouching;

    protected override void OnCreate()
    {
        // The designer normally wires the motor; one on the same object is the only sensible fallback.
        Motor ??= GetComponent<KinematicCharacterMotor>();
        TransitionToState(CharacterState.Default);
        if (Motor is null)
        {
            Log.Warning($"IdlerCharacterController on '{name}': no KinematicCharacterMotor to drive; the character cannot move.");
            return;
        }
        Motor.CharacterController = this;
    }

    public void TransitionToState(CharacterState newState) => currentCharacterState = newState;

    // ---- inputs ----

    public void SetInputs(PlayerCharacterInputs inputs)
    {
        if (Motor is null) return;
        var up = Motor.CharacterUp;
        var raw = VectorMath.ClampMagnitude(new Vector3(inputs.MoveAxisRight, 0f, inputs.MoveAxisForward), 1f);

        var planar = VectorMath.Normalize(VectorMath.ProjectOnPlane(VectorMath.Rotate(inputs.CameraRotation, Vector3.UnitZ), up));
        if (planar.LengthSquared() == 0f)
            planar = VectorMath.Normalize(VectorMath.ProjectOnPlane(VectorMath.Rotate(inputs.CameraRotation, Vector3.UnitY), up));
        var planarRotation = QuaternionMath.LookRotation(planar, up);

        var target = Vector3.Zero;
        if (OrientationMethod == OrientationMethod.TowardsTarget)
            target = VectorMath.Normalize(VectorMath.ProjectOnPlane(TargetPosition - Motor.TransientPosition, up));

        if (currentCharacterState != CharacterState.Default) return;

        moveInputVector = VectorMath.Rotate(planarRotation, raw);
        lookInputVector = OrientationMethod switch
        {
            OrientationMethod.TowardsCamera => planar,
            OrientationMethod.TowardsMovement => VectorMath.Normalize(moveInputVector),
            _ => VectorMath.Normalize(target),
        };

        if (inputs.JumpDown)
        {
            timeSinceJumpRequested = 0f;
            jumpRequested = true;
        }

        if (inputs.CrouchDown)
        {
            shouldBeCrouching = true;
            if (!isCrouching)
            {
                isCrouching = true;
                Motor.SetCapsuleDimensions(CapsuleRadius, CrouchedHeight, CrouchedOffset);
                if (MeshRoot is not null) MeshRoot.localScale = new Vector3(1f, 0.5f, 1f);
            }
        }
        else if (inputs.CrouchUp)
        {
            shouldBeCrouching = false;
        }
    }

    public void SetInputs(AICharacterInputs inputs)
    {
        moveInputVector = inputs.MoveVector;
        lookInputVector = inputs.LookVector;
    }

    // ---- operations ----

    /// <summary>Teleports the character (the drawn pose jumps too).</summary>
    public void SetPosition(Vector3 position) => Motor?.SetPosition(position);

    /// <summary>Turns the character at once (the drawn pose turns too).</summary>
    public void SetRotation(Quaternion rotation) => Motor?.SetRotation(rotation);

    /// <summary>Adds a velocity once, at the next velocity update.</summary>
    public void AddVelocity(Vector3 velocity)
    {
        if (currentCharacterState == CharacterState.Default) internalVelocityAdd += velocity;
    }

    /// <summary>Replaces the move input vector.</summary>
    public void SetVelocity(Vector3 velocity) => moveInputVector = velocity;

    /// <summary>
    /// Looks for ground just ahead of the character: a ray straight down from 0.8 units in front, 0.3 up,
    /// at most 1 unit long, against the motor's collidable layers, triggers ignored.
    /// </summary>
    public bool ProbeGroundAhead(out RaycastHit hit)
    {
        hit = default;
        if (Motor is null) return false;
        var origin = Motor.transform.position + Motor.transform.forward * 0.8f + Vector3.UnitY * 0.3f;
        return Physics.Raycast(origin, -Vector3.UnitY, out hit, 1f, Motor.CollidableLayers, QueryTriggerInteraction.Ignore);
    }

    // ---- the motor's callbacks ----

    public void BeforeCharacterUpdate(float deltaTime) { }

    public void PostGroundingUpdate(float deltaTime) { }

    public void UpdateRotation(ref Quaternion currentRotation, float deltaTime)
    {
        if (currentCharacterState != CharacterState.Default || Motor is null) return;
        var motorUp = Motor.CharacterUp;

        if (lookInputVector.LengthSquared() > 0f && OrientationSharpness > 0f)
        {
            var smoothed = VectorMath.Normalize(VectorMath.Slerp(Motor.CharacterForward, lookInputVector,
                VectorMath.SmoothingFactor(OrientationSharpness, deltaTime)));
            currentRotation = QuaternionMath.LookRotation(smoothed, motorUp);
        }

        var currentUp = VectorMath.Rotate(currentRotation, Vector3.UnitY);
        var k = VectorMath.SmoothingFactor(BonusOrientationSharpness, deltaTime);
        switch (BonusOrientationMethod)
        {
            case BonusOrientationMethod.None:
                currentRotation = TurnUp(currentRotation, currentUp, VectorMath.Slerp(currentUp, Vector3.UnitY, k));
                break;
            case BonusOrientationMethod.TowardsGroundSlopeAndGravity when Motor.GroundingStatus.IsStableOnGround:
            {
                var radius = Motor.CapsuleRadius;
                var pivot = Motor.TransientPosition + currentUp * radius;
                var goal = VectorMath.Slerp(motorUp, Motor.GroundingStatus.GroundNormal, k);
                currentRotation = TurnUp(currentRotation, currentUp, goal);
                // Turn about the centre of the lower hemisphere, not the feet.
                Motor.SetTransientPosition(pivot + VectorMath.Rotate(currentRotation, -Vector3.UnitY) * radius);
                break;
            }
            default:
                currentRotation = TurnUp(currentRotation, currentUp, VectorMath.Slerp(currentUp, -VectorMath.Normalize(Gravity), k));
                break;
        }
    }

    static Quaternion TurnUp(Quaternion rotation, Vector3 currentUp, Vector3 goal) =>
        QuaternionMath.FromToRotation(currentUp, goal) * rotation;

    public void UpdateVelocity(ref Vector3 currentVelocity, float deltaTime)
    {
        if (currentCharacterState != CharacterState.Default || Motor is null) return;
        var up = Motor.CharacterUp;
        ref readonly var ground = ref Motor.GroundingStatus;

        if (ground.IsStableOnGround)
        {
            var speed = currentVelocity.Length();
            var normal = ground.GroundNormal;
            if (speed > 0f && ground.SnappingPrevented)
            {
                // On a ledge: follow the surface on the side the character is heading to.
                normal = Vector3.Dot(currentVelocity, Motor.TransientPosition - ground.GroundPoint) >= 0f
                    ? ground.OuterGroundNormal
                    : ground.InnerGroundNormal;
            }
            currentVelocity = Motor.GetDirectionTangentToSurface(currentVelocity, normal) * speed;

            var inputRight = Vector3.Cross(moveInputVector, up);
            var reoriented = VectorMath.Normalize(Vector3.Cross(normal, inputRight)) * moveInputVector.Length();
            var targetVelocity = reoriented * MaxStableMoveSpeed;
            currentVelocity += (targetVelocity - currentVelocity) * Mathx.Clamp01(VectorMath.SmoothingFactor(StableMovementSharpness, deltaTime));
        }
        else
        {
            if (moveInputVector != Vector3.Zero)
            {
                var added = moveInputVector * AirAccelerationSpeed * deltaTime;
                var planarVelocity = VectorMath.ProjectOnPlane(currentVelocity, up);
                if (planarVelocity.Length() < MaxAirMoveSpeed)
                {
                    added = VectorMath.ClampMagnitude(planarVelocity + added, MaxAirMoveSpeed) - planarVelocity;
                }
                else if (Vector3.Dot(planarVelocity, added) > 0f)
                {
                    // Input may turn an already excessive speed but not push further along it.
                    added = VectorMath.ProjectOnPlane(added, VectorMath.Normalize(planarVelocity));
                }

                if (ground.FoundAnyGround && Vector3.Dot(currentVelocity + added, added) > 0f)
                {
                    // No climbing of steep slopes by air control.
                    var obstruction = VectorMath.Normalize(Vector3.Cross(Vector3.Cross(up, ground.GroundNormal), up));
                    added = VectorMath.ProjectOnPlane(added, obstruction);
                }
                currentVelocity += added;
            }
            currentVelocity += Gravity * deltaTime;
            currentVelocity *= 1f / (1f + Drag * deltaTime);
        }

        jumpedThisFrame = false;
        timeSinceJumpRequested += deltaTime;
        if (jumpRequested && !jumpConsumed
            && (ground.IsStableOnGround || (AllowJumpingWhenSliding && ground.FoundAnyGround)
                || timeSinceLastAbleToJump <= JumpPostGroundingGraceTime))
        {
            var direction = ground.FoundAnyGround && !ground.IsStableOnGround ? ground.GroundNormal : up;
            Motor.ForceUnground(JumpUngroundTime);
            currentVelocity += direction * JumpUpSpeed - VectorMath.Project(currentVelocity, up);
            currentVelocity += moveInputVector * JumpScalableForwardSpeed;
            jumpRequested = false;
            jumpConsumed = true;
            jumpedThisFrame = true;
        }

        if (internalVelocityAdd.LengthSquared() > 0f)
        {
            currentVelocity += internalVelocityAdd;
            internalVelocityAdd = Vector3.Zero;
        }
    }

    public void AfterCharacterUpdate(float deltaTime)
    {
        if (currentCharacterState != CharacterState.Default || Motor is null) return;
        ref readonly var ground = ref Motor.GroundingStatus;

        if (jumpRequested && timeSinceJumpRequested > JumpPreGroundingGraceTime) jumpRequested = false;

        if (ground.IsStableOnGround || (AllowJumpingWhenSliding && ground.FoundAnyGround))
        {
            if (!jumpedThisFrame) jumpConsumed = false;
            timeSinceLastAbleToJump = 0f;
        }
        else
        {
            timeSinceLastAbleToJump += deltaTime;
        }

        if (isCrouching && !shouldBeCrouching)
        {
            Motor.SetCapsuleDimensions(CapsuleRadius, StandingHeight, StandingOffset);
            if (Motor.CharacterOverlap(Motor.TransientPosition, Motor.TransientRotation, probedColliders, Motor.CollidableLayers,
                    QueryTriggerInteraction.Ignore) > 0)
            {
                // No room to stand up yet: stay crouched and try again next step.
                Motor.SetCapsuleDimensions(CapsuleRadius, CrouchedHeight, CrouchedOffset);
            }
            else
            {
                if (MeshRoot is not null) MeshRoot.localScale = Vector3.One;
                isCrouching = false;
            }
            Array.Clear(probedColliders);
        }
    }

    public bool IsColliderValidForCollisions(Collider coll)
    {
        for (var i = 0; i < IgnoredColliders.Count; i++)
            if (ReferenceEquals(IgnoredColliders[i], coll)) return false;
        return true;
    }

    public void OnGroundHit(Collider hitCollider, Vector3 hitNormal, Vector3 hitPoint, ref HitStabilityReport hitStabilityReport) { }

    public void OnMovementHit(Collider hitCollider, Vector3 hitNormal, Vector3 hitPoint, ref HitStabilityReport hitStabilityReport) { }

    public void ProcessHitStabilityReport(Collider hitCollider, Vector3 hitNormal, Vector3 hitPoint, Vector3 atCharacterPosition,
        Quaternion atCharacterRotation, ref HitStabilityReport hitStabilityReport) { }

    public void OnDiscreteCollisionDetected(Collider hitCollider) { }
}
