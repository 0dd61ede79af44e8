// ProceduralRig: poses a character's bones from its animator's parameters, since the game has no imported
// clips. Each frame, after the animator's states: a walk cycle whose stride grows with the input magnitude
// and swings along the input direction (legs and counter-swinging arms, hip bob, spine lean), a waddle and a
// wide stance from the body's obesity, a cadence scaled by the velocity multiplier and the animator's speed,
// arms raised while aiming and kicked up on each shot trigger; after the IK pass it turns each arm (or leg)
// so its hand (or foot) reaches the IK goal by the goal's weight, and turns spine and head toward the
// look-at point by the look-at weights. Key decision: every pose is rest pose times an offset computed from
// scratch each frame, so nothing drifts and disabling the rig puts the rest pose back. The hips sink as the
// legs spread, by exactly what keeps the standing foot on the floor, and each foot lifts while it swings
// forward, so the feet touch down in turn (footprints and foot triggers rely on that).
using System.Numerics;
using Engine.Mathematics;

namespace Engine.Animation;

public sealed class ProceduralRig : Behaviour
{
    public RigBones bones = new();

    // Parameters read from the animator (a missing one reads as its neutral value, without a warning).
    public string inputMagnitudeParameter = "InputMagnitude";
    public string inputHorizontalParameter = "InputHorizontal";
    public string inputVerticalParameter = "InputVertical";
    public string obesityParameter = "Obesity";
    public string velocityMultiplierParameter = "VelocityMultiplier";
    public string aimParameter = "IsAim";
    public string shootLeftParameter = "ShootingLeft";
    public string shootRightParameter = "ShootingRight";

    /// <summary>Full walk cycles (a step of each foot) per second at full input and a multiplier of 1.</summary>
    public float cyclesPerSecond = 1.6f;
    public float legSwing = 32f;
    public float armSwing = 24f;
    /// <summary>How far a swinging foot lifts at mid-swing, along its leg, at full input (units).</summary>
    public float stepHeight = 0.07f;
    public float spineLean = 8f;
    public float breathing = 1.5f;
    public float waddleRoll = 14f;
    public float waddleSway = 0.05f;
    public float fatStance = 8f;
    public float fatArmSpread = 20f;
    public float aimRaise = 80f;
    /// <summary>How fast the arms go up when aiming starts and down when it ends (weight per second).</summary>
    public float aimBlendSpeed = 5f;
    public float recoilKick = 25f;
    public float recoilBack = 0.06f;
    /// <summary>Rate at which a shot's kick fades (per second, exponential).</summary>
    public float recoilRecovery = 10f;

    /// <summary>
    /// Off for a character that only turns toward its look-at point (a burger): no walk, waddle or aim pose is
    /// computed, and the bones go back to rest only after a frame in which the look-at turned them.
    /// </summary>
    public bool poseFromParameters = true;

    [NonSerialized] Animator? animator;
    [NonSerialized] readonly Transform?[] bound = new Transform?[RigBones.Count];
    [NonSerialized] readonly Vector3[] restPosition = new Vector3[RigBones.Count];
    [NonSerialized] readonly Quaternion[] restRotation = new Quaternion[RigBones.Count];
    [NonSerialized] bool hasRest;
    [NonSerialized] int magnitudeId, horizontalId, verticalId, obesityId, velocityId, aimId, shootLeftId, shootRightId;
    [NonSerialized] int lastLeftShots, lastRightShots;
    [NonSerialized] float phase, idleClock, aim, kickLeft, kickRight;
    [NonSerialized] bool turnedByIK;

    /// <summary>Position in the walk cycle, 0..1.</summary>
    public float walkPhase => phase;

    /// <summary>How far the arms are raised for aiming, 0..1.</summary>
    public float aimWeight => aim;

    public float recoilLeft => kickLeft;
    public float recoilRight => kickRight;

    public Animator? boundAnimator => animator;

    internal void AttachTo(Animator source) => animator = source;

    protected internal override void OnEnable()
    {
        magnitudeId = Animator.StringToHash(inputMagnitudeParameter);
        horizontalId = Animator.StringToHash(inputHorizontalParameter);
        verticalId = Animator.StringToHash(inputVerticalParameter);
        obesityId = Animator.StringToHash(obesityParameter);
        velocityId = Animator.StringToHash(velocityMultiplierParameter);
        aimId = Animator.StringToHash(aimParameter);
        shootLeftId = Animator.StringToHash(shootLeftParameter);
        shootRightId = Animator.StringToHash(shootRightParameter);
        if (!hasRest) Rebind();
        animator = GetComponent<Animator>();
        if (animator is not null) animator.rig = this;
    }

    protected internal override void OnStart()
    {
        animator ??= GetComponent<Animator>();
        if (animator is null) Log.Warning($"ProceduralRig on '{name}': no Animator on the object; the rig stays at rest.");
    }

    protected internal override void OnDisable()
    {
        if (animator is not null && animator.rig == this) animator.rig = null;
        RestorePose();
    }

    /// <summary>Finds unassigned bones by name and takes the current local poses as the rest pose.</summary>
    public void Rebind()
    {
        if (hasRest) RestorePose();
        bones.FindMissing(transform);
        for (var i = 0; i < RigBones.Count; i++)
        {
            var t = bones.Get((RigBone)i);
            bound[i] = t.IsAlive() ? t : null;
            if (bound[i] is { } b)
            {
                restPosition[i] = b.localPosition;
                restRotation[i] = b.localRotation;
            }
        }
        hasRest = true;
    }

    public Transform? GetBone(RigBone bone) => bound[(int)bone] is { } t && t.IsAlive() ? t : null;

    void RestorePose()
    {
        for (var i = 0; i < RigBones.Count; i++)
            if (bound[i] is { } b && b.IsAlive()) b.SetLocalPositionAndRotation(restPosition[i], restRotation[i]);
    }

    // ---- the pose from the parameters ----

    internal void PoseFromParameters(Animator source, float dt)
    {
        if (!poseFromParameters)
        {
            // The IK turns bones from their current pose: undo last frame's turn before it turns them again.
            if (turnedByIK) RestorePose();
            turnedByIK = false;
            return;
        }
        var magnitude = Mathx.Clamp01(Read(source, magnitudeId, 0f));
        var horizontal = Mathx.Clamp(Read(source, horizontalId, 0f), -1f, 1f);
        var vertical = Mathx.Clamp(Read(source, verticalId, 0f), -1f, 1f);
        var obesity = Mathx.Clamp01(Read(source, obesityId, 0f));
        var rate = Mathx.Clamp(Read(source, velocityId, 1f), 0f, 4f);
        var aiming = ReadBool(source, aimId);

        phase = Mathx.Repeat(phase + dt * cyclesPerSecond * rate * magnitude, 1f);
        idleClock = Mathx.Repeat(idleClock + dt, 600f);
        aim = Mathx.MoveTowards(aim, aiming ? 1f : 0f, aimBlendSpeed * dt);
        var fade = MathF.Exp(-recoilRecovery * dt);
        kickLeft *= fade;
        kickRight *= fade;
        if (TriggerFired(source, shootLeftId, ref lastLeftShots)) kickLeft = 1f;
        if (TriggerFired(source, shootRightId, ref lastRightShots)) kickRight = 1f;

        var s = MathF.Sin(2f * MathF.PI * phase);
        var c = MathF.Cos(2f * MathF.PI * phase);
        var idle = MathF.Sin(2f * MathF.PI * idleClock * 0.5f);

        // Swing about the axis across the direction of travel: forward walking swings about +X, strafing about +Z.
        var direction = new Vector3(horizontal, 0f, vertical);
        direction = direction.LengthSquared() < 1e-6f ? Vector3.UnitZ : Vector3.Normalize(direction);
        var swingAxis = Vector3.Cross(Vector3.UnitY, direction);

        var legAngle = s * legSwing * magnitude;
        // A straight leg turned by legAngle raises its foot by length × (1 − cos); the hips sink by that much.
        var legLength = bound[(int)RigBone.LeftFoot] is not null ? restPosition[(int)RigBone.LeftFoot].Length() : 0f;
        var sink = legLength * (1f - MathF.Cos(legAngle * (MathF.PI / 180f)));
        var lift = stepHeight * magnitude;
        var waddle = waddleRoll * obesity * (magnitude * s + (1f - magnitude) * 0.3f * idle);

        Pose(RigBone.Hips,
            new Vector3(waddleSway * obesity * (magnitude * s + (1f - magnitude) * 0.3f * idle), -sink, 0f),
            Rot(waddle, Vector3.UnitZ) * Rot(6f * s * magnitude, Vector3.UnitY));
        Pose(RigBone.Spine, Vector3.Zero,
            Rot(spineLean * magnitude + breathing * MathF.Sin(2f * MathF.PI * idleClock * 0.3f), Vector3.UnitX)
            * Rot(-0.5f * waddle, Vector3.UnitZ) * Rot(-8f * s * magnitude, Vector3.UnitY));
        Pose(RigBone.Head, Vector3.Zero, Rot(-0.5f * spineLean * magnitude, Vector3.UnitX) * Rot(-0.3f * waddle, Vector3.UnitZ));

        // A leg swings forward with a negative turn about the swing axis (it hangs along -Y).
        Pose(RigBone.LeftLeg, Vector3.Zero, Rot(-legAngle, swingAxis) * Rot(-fatStance * obesity, Vector3.UnitZ));
        Pose(RigBone.RightLeg, Vector3.Zero, Rot(legAngle, swingAxis) * Rot(fatStance * obesity, Vector3.UnitZ));
        var toeOff = 15f * magnitude;
        // The left leg swings forward while c > 0, the right while c < 0: that foot is off the floor.
        Pose(RigBone.LeftFoot, new Vector3(0f, lift * MathF.Max(0f, c), 0f), Rot(0.6f * legAngle - toeOff * MathF.Max(0f, -c), swingAxis));
        Pose(RigBone.RightFoot, new Vector3(0f, lift * MathF.Max(0f, -c), 0f), Rot(-0.6f * legAngle - toeOff * MathF.Max(0f, c), swingAxis));

        // Arms counter-swing the legs, spread on a fat body, rise to point forward while aiming, kick on shots.
        var armAngle = s * armSwing * magnitude;
        var raised = Rot(-aimRaise, Vector3.UnitX);
        var leftArm = Quaternion.Slerp(Rot(armAngle, swingAxis) * Rot(-fatArmSpread * obesity, Vector3.UnitZ), raised, aim);
        var rightArm = Quaternion.Slerp(Rot(-armAngle, swingAxis) * Rot(fatArmSpread * obesity, Vector3.UnitZ), raised, aim);
        Pose(RigBone.LeftArm, new Vector3(0f, 0f, -recoilBack * kickLeft), Rot(-recoilKick * kickLeft, Vector3.UnitX) * leftArm);
        Pose(RigBone.RightArm, new Vector3(0f, 0f, -recoilBack * kickRight), Rot(-recoilKick * kickRight, Vector3.UnitX) * rightArm);
        Pose(RigBone.LeftHand, Vector3.Zero, Quaternion.Identity);
        Pose(RigBone.RightHand, Vector3.Zero, Quaternion.Identity);
    }

    static Quaternion Rot(float degrees, Vector3 axis) => QuaternionMath.AngleAxis(degrees, axis);

    /// <summary>Rest pose moved by offset and turned by turn, both in the parent's space.</summary>
    void Pose(RigBone bone, Vector3 offset, Quaternion turn)
    {
        var i = (int)bone;
        if (bound[i] is not { } t || t.destroyed) return;
        t.SetLocalPositionAndRotation(restPosition[i] + offset, turn * restRotation[i]);
    }

    static float Read(Animator source, int id, float fallback)
    {
        var slot = source.FindSlot(id, AnimatorControllerParameterType.Float);
        if (slot < 0) return fallback;
        var v = source.SlotFloat(slot);
        return float.IsFinite(v) ? v : fallback;
    }

    static bool ReadBool(Animator source, int id)
    {
        var slot = source.FindSlot(id, AnimatorControllerParameterType.Bool);
        return slot >= 0 && source.SlotBool(slot);
    }

    // A shot trigger is often consumed by a transition in the same frame, so the rig counts settings, not the flag.
    static bool TriggerFired(Animator source, int id, ref int lastCount)
    {
        var slot = source.FindSlot(id, AnimatorControllerParameterType.Trigger);
        if (slot < 0) return false;
        var count = source.SlotTriggerCount(slot);
        var fired = count != lastCount;
        lastCount = count;
        return fired;
    }

    // ---- IK ----

    internal bool TryGetGoalPose(AvatarIKGoal goal, out Vector3 position, out Quaternion rotation)
    {
        var end = GetBone(EndOf(goal));
        position = end?.position ?? default;
        rotation = end?.rotation ?? Quaternion.Identity;
        return end is not null;
    }

    internal void ApplyIK(Animator source)
    {
        Reach(source, AvatarIKGoal.LeftHand);
        Reach(source, AvatarIKGoal.RightHand);
        Reach(source, AvatarIKGoal.LeftFoot);
        Reach(source, AvatarIKGoal.RightFoot);
        LookAt(source);
    }

    static RigBone EndOf(AvatarIKGoal goal) => goal switch
    {
        AvatarIKGoal.LeftHand => RigBone.LeftHand,
        AvatarIKGoal.RightHand => RigBone.RightHand,
        AvatarIKGoal.LeftFoot => RigBone.LeftFoot,
        _ => RigBone.RightFoot,
    };

    static RigBone LimbOf(AvatarIKGoal goal) => goal switch
    {
        AvatarIKGoal.LeftHand => RigBone.LeftArm,
        AvatarIKGoal.RightHand => RigBone.RightArm,
        AvatarIKGoal.LeftFoot => RigBone.LeftLeg,
        _ => RigBone.RightLeg,
    };

    // One-bone reach: turn the limb about its root so its end points at the goal (the limb keeps its length).
    void Reach(Animator source, AvatarIKGoal goal)
    {
        var end = GetBone(EndOf(goal));
        if (end is null) return;
        var w = source.GetIKPositionWeight(goal);
        var limb = GetBone(LimbOf(goal));
        if (w > 0f && limb is not null)
        {
            turnedByIK = true;
            var pivot = limb.position;
            var current = end.position - pivot;
            var wanted = source.GetIKPosition(goal) - pivot;
            if (current.LengthSquared() > 1e-8f && wanted.LengthSquared() > 1e-8f)
            {
                var turn = QuaternionMath.FromToRotation(current, wanted);
                limb.rotation = Quaternion.Slerp(Quaternion.Identity, turn, w) * limb.rotation;
            }
        }
        var wr = source.GetIKRotationWeight(goal);
        if (wr > 0f)
        {
            turnedByIK = true;
            end.rotation = Quaternion.Slerp(end.rotation, source.GetIKRotation(goal), wr);
        }
    }

    void LookAt(Animator source)
    {
        var weight = source.GetLookAtWeight();
        if (!(weight > 0f)) return;
        turnedByIK = true;
        var target = source.GetLookAtPosition();
        var limit = 180f * (1f - source.lookAtClamp);

        if (GetBone(RigBone.Spine) is { } spine && source.lookAtBody > 0f)
        {
            var to = target - spine.position;
            var forward = spine.forward;
            to.Y = 0f;
            forward.Y = 0f;
            if (to.LengthSquared() > 1e-8f && forward.LengthSquared() > 1e-8f)
            {
                var yaw = Mathx.Clamp(VectorMath.SignedAngle(forward, to, Vector3.UnitY), -limit, limit);
                spine.rotation = Rot(yaw * weight * source.lookAtBody, Vector3.UnitY) * spine.rotation;
            }
        }

        if (GetBone(RigBone.Head) is { } head && source.lookAtHead > 0f)
        {
            var forward = head.forward;
            var to = target - head.position;
            if (to.LengthSquared() < 1e-8f) return;
            var angle = VectorMath.Angle(forward, to);
            if (angle < 1e-3f) return;
            var share = angle > limit ? limit / angle : 1f;
            var turn = QuaternionMath.FromToRotation(forward, to);
            head.rotation = Quaternion.Slerp(Quaternion.Identity, turn, share * weight * source.lookAtHead) * head.rotation;
        }
    }
}
