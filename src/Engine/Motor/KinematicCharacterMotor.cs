// KinematicCharacterMotor: moves a character's capsule with collision solving, once per physics step.
// Contract: in every step the motor calls its controller in a fixed order (see ICharacterController):
//   before-update; overlap resolution and ground probing (the grounding report); post-grounding;
//   rotation update; velocity update; the move (sweep, slide along hit planes); after-update.
// The motor owns the character's simulated pose (TransientPosition/TransientRotation) and velocity
// (BaseVelocity); the transform is written from them. Between steps the transform shows a pose
// interpolated between the last two steps; teleports (SetPosition and friends) bypass that.
// Key decision: the transient position is the character's feet (the bottom of the capsule when the
// vertical offset is half the height), and every query uses the capsule at the transient pose, never the
// transform, so interpolation cannot leak into collision solving. Degenerate input is refused with one
// log message per motor and kind; nothing in a step throws or allocates.
using System.Numerics;
using Engine.Mathematics;
using Engine.Physics;

namespace Engine.Motor;

public sealed class KinematicCharacterMotor : Behaviour, IPhysicsBody
{
    /// <summary>Gap kept between the capsule and what it touches, so sweeps start clear of contact.</summary>
    public const float CollisionOffset = 0.01f;

    // Probe depth when the character was not on stable ground: only ground it is already touching counts.
    const float TouchingProbeDistance = CollisionOffset * 5f;
    // Below this the rest of a move is dropped: the capsule has effectively arrived.
    const float MinMoveDistance = 1e-5f;
    // The edge samples look this far to each side of a ground point, starting this high above it.
    const float EdgeSampleOffset = 0.02f;
    const float EdgeSampleHeight = 0.05f;
    const int MaxConstraintPlanes = 3;

    // ---- designer values ----

    public float CapsuleRadius = 0.5f;
    public float CapsuleHeight = 2f;
    public float CapsuleYOffset = 1f;

    /// <summary>Layers the capsule collides with and stands on.</summary>
    public LayerMask CollidableLayers = LayerMask.Everything;

    /// <summary>Steepest ground, in degrees from the character's up, that the character stands on.</summary>
    public float MaxStableSlopeAngle = 60f;

    /// <summary>How far below the feet the motor looks for ground (and snaps down to it) while grounded.</summary>
    public float GroundProbingDistance = 0.3f;

    /// <summary>How far past a ledge's edge (horizontally) the character still stands on it.</summary>
    public float MaxStableDistanceFromLedge = 0.5f;

    /// <summary>Sweep-and-slide iterations per move.</summary>
    public int MaxMovementIterations = 6;

    /// <summary>Rounds of overlap resolution per step.</summary>
    public int MaxDepenetrationIterations = 4;

    /// <summary>Draw the pose interpolated between physics steps (off: the transform jumps from step to step).</summary>
    public bool Interpolate = true;

    // ---- runtime state ----

    [NonSerialized] CapsuleCollider? capsule;
    [NonSerialized] ICharacterController? controller;
    [NonSerialized] Vector3 transientPosition;
    [NonSerialized] Quaternion transientRotation = Quaternion.Identity;
    [NonSerialized] Vector3 initialTickPosition;
    [NonSerialized] Quaternion initialTickRotation = Quaternion.Identity;
    [NonSerialized] Vector3 baseVelocity;
    [NonSerialized] float mustUngroundTime;
    [NonSerialized] int writtenTransformVersion = -1;
    [NonSerialized] bool registered;
    [NonSerialized] internal int motorSlot = -1;
    [NonSerialized] readonly OnceLog reported = new();
    [NonSerialized] readonly Collider[] overlapBuffer = new Collider[16];
    [NonSerialized] readonly Vector3[] constraintPlanes = new Vector3[MaxConstraintPlanes];
    [NonSerialized] MotorQueries? queries;
    [NonSerialized] PhysicsSystem? physics;

    /// <summary>The grounding found in the current (or last) step.</summary>
    [NonSerialized] public CharacterGroundingReport GroundingStatus;

    /// <summary>The grounding of the step before.</summary>
    [NonSerialized] public CharacterGroundingReport LastGroundingStatus;

    // ---- readings ----

    /// <summary>The movement logic; the game's controller sets itself here when it is created.</summary>
    public ICharacterController? CharacterController
    {
        get => controller;
        set => controller = value;
    }

    public CapsuleCollider Capsule => capsule ??= FindOrAddCapsule();

    public Vector3 TransientPosition => transientPosition;
    public Quaternion TransientRotation => transientRotation;
    public Vector3 InitialTickPosition => initialTickPosition;
    public Quaternion InitialTickRotation => initialTickRotation;

    /// <summary>The character's velocity, units per second, as the controller last set it (after collisions).</summary>
    public Vector3 BaseVelocity
    {
        get => baseVelocity;
        set
        {
            if (!VectorMath.IsFinite(value)) { if (FirstReport(DegenerateInput.Velocity)) Warn($"velocity {value} is not finite; ignored"); return; }
            baseVelocity = value;
        }
    }

    /// <summary>Same as <see cref="BaseVelocity"/> (the reading animation code uses).</summary>
    public Vector3 Velocity => baseVelocity;

    public Vector3 CharacterUp => VectorMath.Rotate(transientRotation, Vector3.UnitY);
    public Vector3 CharacterForward => VectorMath.Rotate(transientRotation, Vector3.UnitZ);
    public Vector3 CharacterRight => VectorMath.Rotate(transientRotation, Vector3.UnitX);

    /// <summary>True while a ForceUnground is in effect.</summary>
    public bool MustUnground => mustUngroundTime > UngroundTolerance;

    const float UngroundTolerance = 1e-5f;

    // ---- life cycle ----

    protected internal override void OnCreate()
    {
        capsule ??= FindOrAddCapsule();
        ApplyCapsuleDimensions();
        AdoptTransformPose();
    }

    protected internal override void OnEnable()
    {
        AdoptTransformPose();
        var world = OwnerWorld;
        if (world is null) return;
        physics = world.GetSystem<PhysicsSystem>();
        // As a body, the capsule reports collision and trigger contacts like a kinematic rigid body would.
        physics.RegisterBody(this);
        world.GetSystem<CharacterMotorSystem>().Register(this);
        registered = true;
    }

    protected internal override void OnDisable()
    {
        if (!registered) return;
        registered = false;
        physics?.UnregisterBody(this);
        OwnerWorld?.FindSystem<CharacterMotorSystem>()?.Unregister(this);
    }

    // Written by the motor system after the frame's physics steps: the drawn pose follows the simulation one step behind.
    internal void WriteDrawnPose()
    {
        if (!Interpolate) return;
        if (TransformMovedByOthers()) { AdoptTransformPose(); return; }
        float t = Time.physicsInterpolation;
        var position = Vector3.Lerp(initialTickPosition, transientPosition, t);
        var rotation = Quaternion.Slerp(initialTickRotation, transientRotation, t);
        WriteTransform(position, rotation);
    }

    // ---- operations the controller calls ----

    /// <summary>normalise(n × (d × up)): the direction d turned along the surface, level with its original heading.</summary>
    public Vector3 GetDirectionTangentToSurface(Vector3 direction, Vector3 surfaceNormal) =>
        VectorMath.Normalize(Vector3.Cross(surfaceNormal, Vector3.Cross(direction, CharacterUp)));

    /// <summary>Skips ground probing and snapping for this many seconds, so the character can leave the ground.</summary>
    public void ForceUnground(float time = 0.1f)
    {
        if (!float.IsFinite(time) || time < 0f)
        {
            if (FirstReport(DegenerateInput.UngroundTime)) Warn($"ForceUnground time {time} is not a finite non-negative number; ignored");
            return;
        }
        mustUngroundTime = MathF.Max(mustUngroundTime, time);
    }

    /// <summary>Resizes the capsule: radius, total height (at least twice the radius), offset of its centre above the feet.</summary>
    public void SetCapsuleDimensions(float radius, float height, float yOffset)
    {
        if (!(radius > 0f) || !float.IsFinite(radius) || !float.IsFinite(height) || !float.IsFinite(yOffset))
        {
            if (FirstReport(DegenerateInput.Capsule)) Warn($"capsule dimensions ({radius}, {height}, {yOffset}) refused: the radius must be positive and all values finite");
            return;
        }
        CapsuleRadius = radius;
        CapsuleHeight = MathF.Max(height, radius * 2f);
        CapsuleYOffset = yOffset;
        ApplyCapsuleDimensions();
    }

    /// <summary>
    /// The colliders the character's capsule would overlap at this pose, skipping its own collider and those the
    /// controller rejects. Fills results from the start and returns how many were found.
    /// </summary>
    public int CharacterOverlap(Vector3 position, Quaternion rotation, Collider[] results, LayerMask layers,
        QueryTriggerInteraction triggerInteraction = QueryTriggerInteraction.Ignore)
    {
        if (results is null || results.Length == 0) return 0;
        if (!VectorMath.IsFinite(position) || !VectorMath.IsFinite(rotation)) return 0;
        return Queries.Overlap(position, rotation, results, layers, triggerInteraction);
    }

    /// <summary>Moves the simulated pose during a step; the drawn pose follows through interpolation.</summary>
    public void SetTransientPosition(Vector3 position)
    {
        if (!VectorMath.IsFinite(position)) { if (FirstReport(DegenerateInput.Position)) Warn($"position {position} is not finite; ignored"); return; }
        transientPosition = position;
    }

    public void SetTransientRotation(Quaternion rotation)
    {
        if (!TryNormalize(rotation, out var q)) { if (FirstReport(DegenerateInput.Rotation)) Warn($"rotation {rotation} is not a usable rotation; ignored"); return; }
        transientRotation = q;
    }

    /// <summary>Teleports the character; by default the drawn pose jumps there too instead of gliding.</summary>
    public void SetPosition(Vector3 position, bool bypassInterpolation = true)
    {
        if (!VectorMath.IsFinite(position)) { if (FirstReport(DegenerateInput.Position)) Warn($"position {position} is not finite; ignored"); return; }
        transientPosition = position;
        if (bypassInterpolation)
        {
            initialTickPosition = position;
            WriteTransform(position, transientRotation);
        }
    }

    public void SetRotation(Quaternion rotation, bool bypassInterpolation = true)
    {
        if (!TryNormalize(rotation, out var q)) { if (FirstReport(DegenerateInput.Rotation)) Warn($"rotation {rotation} is not a usable rotation; ignored"); return; }
        transientRotation = q;
        if (bypassInterpolation)
        {
            initialTickRotation = q;
            WriteTransform(transientPosition, q);
        }
    }

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation, bool bypassInterpolation = true)
    {
        SetRotation(rotation, bypassInterpolation);
        SetPosition(position, bypassInterpolation);
    }

    // ---- the step ----

    /// <summary>Puts the transform back on the simulated pose (before anything reads it in the physics stage).</summary>
    internal void RestoreSimulatedPose()
    {
        if (TransformMovedByOthers()) { AdoptTransformPose(); return; }
        WriteTransform(transientPosition, transientRotation);
    }

    /// <summary>One physics step of this character. Called by the motor system.</summary>
    internal void Simulate(float dt)
    {
        if (!(dt > 0f) || !float.IsFinite(dt))
        {
            if (FirstReport(DegenerateInput.StepTime)) Warn($"step time {dt} is not a positive finite number; step skipped");
            return;
        }
        if (TransformMovedByOthers()) AdoptTransformPose();
        ApplyCapsuleDimensions();
        initialTickPosition = transientPosition;
        initialTickRotation = transientRotation;

        controller?.BeforeCharacterUpdate(dt);

        ResolveOverlaps();
        ProbeGround();
        controller?.PostGroundingUpdate(dt);

        var rotation = transientRotation;
        controller?.UpdateRotation(ref rotation, dt);
        if (TryNormalize(rotation, out var newRotation)) transientRotation = newRotation;
        else if (FirstReport(DegenerateInput.Rotation)) Warn($"rotation {rotation} from the controller is not a usable rotation; ignored");

        var velocity = baseVelocity;
        controller?.UpdateVelocity(ref velocity, dt);
        if (!VectorMath.IsFinite(velocity))
        {
            if (FirstReport(DegenerateInput.Velocity)) Warn($"velocity {velocity} from the controller is not finite; ignored");
            velocity = baseVelocity;
        }

        SolveMovement(ref velocity, dt);
        baseVelocity = velocity;
        mustUngroundTime = MathF.Max(0f, mustUngroundTime - dt);

        controller?.AfterCharacterUpdate(dt);

        WriteTransform(transientPosition, transientRotation);
    }

    // Pushes the capsule out of whatever it overlaps (something moved into it, or it was placed inside).
    void ResolveOverlaps()
    {
        var q = Queries;
        for (var iteration = 0; iteration < MaxDepenetrationIterations; iteration++)
        {
            int count = q.Overlap(transientPosition, transientRotation, overlapBuffer, CollidableLayers, QueryTriggerInteraction.Ignore);
            var pushed = false;
            for (var i = 0; i < count; i++)
            {
                var other = overlapBuffer[i];
                overlapBuffer[i] = null!;
                if (iteration == 0) controller?.OnDiscreteCollisionDetected(other);
                if (!q.Penetration(transientPosition, transientRotation, other, out var direction, out var distance)) continue;
                transientPosition += direction * (distance + CollisionOffset);
                pushed = true;
            }
            if (!pushed) return;
        }
    }

    void ProbeGround()
    {
        LastGroundingStatus = GroundingStatus;
        GroundingStatus = default;
        if (MustUnground) return;

        var up = CharacterUp;
        bool wasStable = LastGroundingStatus.IsStableOnGround;
        float probe = wasStable ? MathF.Max(GroundProbingDistance, TouchingProbeDistance) : TouchingProbeDistance;
        if (!Queries.Sweep(transientPosition, transientRotation, -up, probe, out var hit)) return;

        ref var report = ref GroundingStatus;
        report.FoundAnyGround = true;
        report.GroundCollider = hit.Collider;
        report.GroundPoint = hit.Point;
        report.GroundNormal = hit.Normal;

        // Which surfaces lie on either side of the contact tells a flat floor, a crease, a small step and a ledge apart.
        var toAxis = VectorMath.ProjectOnPlane(transientPosition - hit.Point, up);
        float axisDistance = toAxis.Length();
        bool innerStable, outerStable;
        if (axisDistance < EdgeSampleOffset)
        {
            report.InnerGroundNormal = hit.Normal;
            report.OuterGroundNormal = hit.Normal;
            innerStable = outerStable = IsStableNormal(hit.Normal, up);
        }
        else
        {
            var towardsAxis = toAxis / axisDistance;
            float sampleLength = EdgeSampleHeight + MathF.Max(GroundProbingDistance, TouchingProbeDistance);
            innerStable = SampleSurface(hit.Point - towardsAxis * EdgeSampleOffset, up, sampleLength, hit.Normal, out report.InnerGroundNormal);
            // Nothing below the outer side (a drop): walking that way carries on level until the probe loses the edge.
            outerStable = SampleSurface(hit.Point + towardsAxis * EdgeSampleOffset, up, sampleLength, up, out report.OuterGroundNormal);
        }
        bool ledge = innerStable && !outerStable && axisDistance >= EdgeSampleOffset;

        var stability = new HitStabilityReport
        {
            IsStable = IsStableNormal(hit.Normal, up) || (innerStable && outerStable)
                       || (ledge && axisDistance <= MaxStableDistanceFromLedge),
        };
        controller?.ProcessHitStabilityReport(hit.Collider, hit.Normal, hit.Point, transientPosition, transientRotation, ref stability);
        report.IsStableOnGround = stability.IsStable;
        // Past a ledge's edge, pulling the capsule down would roll it round the corner instead of letting it walk off.
        report.SnappingPrevented = ledge;
        controller?.OnGroundHit(hit.Collider, hit.Normal, hit.Point, ref stability);

        // Snap to the gap in both directions: feet exactly on the ground (a touch, no depth to resolve) are lifted
        // clear, or every sweep along the floor would start in contact and hit it at distance 0.
        if (report.IsStableOnGround && !report.SnappingPrevented && MathF.Abs(hit.Distance - CollisionOffset) > 1e-6f)
            transientPosition -= up * (hit.Distance - CollisionOffset);
    }

    // Casts a short ray down at one side of a ground point; true when it finds walkable ground there.
    bool SampleSurface(Vector3 point, Vector3 up, float length, Vector3 fallback, out Vector3 normal)
    {
        if (Queries.Ray(point + up * EdgeSampleHeight, -up, length, out var hit))
        {
            normal = hit.Normal;
            return IsStableNormal(hit.Normal, up);
        }
        normal = fallback;
        return false;
    }

    // Sweep along the step's displacement; at each hit, stop short of it and slide what is left along it.
    void SolveMovement(ref Vector3 velocity, float dt)
    {
        var up = CharacterUp;
        bool grounded = GroundingStatus.IsStableOnGround && !MustUnground;
        var groundNormal = GroundingStatus.GroundNormal;
        var remaining = velocity * dt;
        var planes = 0;
        var q = Queries;

        for (var iteration = 0; iteration < MaxMovementIterations; iteration++)
        {
            float distance = remaining.Length();
            if (distance < MinMoveDistance) break;
            var direction = remaining / distance;
            if (!q.Sweep(transientPosition, transientRotation, direction, distance + CollisionOffset, out var hit))
            {
                transientPosition += remaining;
                return;
            }

            float travel = MathF.Max(0f, hit.Distance - CollisionOffset);
            transientPosition += direction * travel;
            remaining -= direction * MathF.Min(travel, distance);

            var stability = new HitStabilityReport { IsStable = IsStableNormal(hit.Normal, up) };
            controller?.ProcessHitStabilityReport(hit.Collider, hit.Normal, hit.Point, transientPosition, transientRotation, ref stability);
            controller?.OnMovementHit(hit.Collider, hit.Normal, hit.Point, ref stability);

            if (grounded && stability.IsStable)
            {
                if (travel <= 0f && Vector3.Dot(direction, hit.Normal) >= -1e-4f)
                {
                    // Touching walkable ground the move runs along: step clear of it instead of re-sweeping into it.
                    transientPosition += hit.Normal * CollisionOffset;
                    continue;
                }
                // Onto more walkable ground (a ramp): follow it, keeping the heading and the speed.
                remaining = GetDirectionTangentToSurface(remaining, hit.Normal) * remaining.Length();
                velocity = GetDirectionTangentToSurface(velocity, hit.Normal) * velocity.Length();
                groundNormal = hit.Normal;
                planes = 0;
                continue;
            }

            var plane = hit.Normal;
            if (grounded && !stability.IsStable)
            {
                // A wall or a steep slope while grounded: treat it as upright so it cannot be climbed.
                var upright = VectorMath.Normalize(VectorMath.ProjectOnPlane(hit.Normal, up));
                if (upright != Vector3.Zero) plane = upright;
            }

            if (planes == MaxConstraintPlanes) { velocity = Vector3.Zero; break; }
            constraintPlanes[planes++] = plane;
            remaining = Constrain(remaining, planes, grounded, groundNormal);
            velocity = Constrain(velocity, planes, grounded, groundNormal);
        }
    }

    // Takes out of v every part that goes into the constraint planes met so far in this move.
    Vector3 Constrain(Vector3 v, int planes, bool grounded, Vector3 groundNormal)
    {
        var latest = constraintPlanes[planes - 1];
        if (Vector3.Dot(v, latest) < 0f)
        {
            if (grounded)
            {
                // Slide along the crease between the ground and the obstruction: the character stays on the ground.
                var crease = VectorMath.Normalize(Vector3.Cross(groundNormal, latest));
                v = crease == Vector3.Zero ? VectorMath.ProjectOnPlane(v, latest) : crease * Vector3.Dot(v, crease);
            }
            else
            {
                v = VectorMath.ProjectOnPlane(v, latest);
            }
        }
        for (var i = 0; i < planes - 1; i++)
        {
            var earlier = constraintPlanes[i];
            if (Vector3.Dot(v, earlier) >= -1e-6f) continue;
            // Two planes at once: only the line where they meet is left.
            var crease = VectorMath.Normalize(Vector3.Cross(earlier, latest));
            if (crease == Vector3.Zero) return Vector3.Zero;
            v = crease * Vector3.Dot(v, crease);
            for (var j = 0; j < planes; j++)
                if (j != i && j != planes - 1 && Vector3.Dot(v, constraintPlanes[j]) < -1e-6f) return Vector3.Zero;
            return v;
        }
        return v;
    }

    bool IsStableNormal(Vector3 normal, Vector3 up) => VectorMath.Angle(up, normal) <= MaxStableSlopeAngle;

    // ---- helpers ----

    MotorQueries Queries => queries ??= new MotorQueries(this);

    internal PhysicsSystem? Physics => physics ??= OwnerWorld?.GetSystem<PhysicsSystem>();

    CapsuleCollider FindOrAddCapsule() => GetComponent<CapsuleCollider>() ?? gameObject.AddComponent<CapsuleCollider>();

    // The motor's dimensions are the truth (a designer may change the fields after creation); the collider follows,
    // so contact events and penetration tests see the same capsule as the sweeps.
    void ApplyCapsuleDimensions()
    {
        var c = capsule ??= FindOrAddCapsule();
        if (!(CapsuleRadius > 0f) || !float.IsFinite(CapsuleRadius) || !float.IsFinite(CapsuleHeight) || !float.IsFinite(CapsuleYOffset))
        {
            if (FirstReport(DegenerateInput.Capsule)) Warn($"capsule dimensions ({CapsuleRadius}, {CapsuleHeight}, {CapsuleYOffset}) are not usable; the collider's are kept");
            CapsuleRadius = c.radius;
            CapsuleHeight = c.height;
            CapsuleYOffset = c.center.Y;
            return;
        }
        CapsuleHeight = MathF.Max(CapsuleHeight, CapsuleRadius * 2f);
        var centre = new Vector3(0f, CapsuleYOffset, 0f);
        if (c.radius != CapsuleRadius) c.radius = CapsuleRadius;
        if (c.height != CapsuleHeight) c.height = CapsuleHeight;
        if (c.center != centre) c.center = centre;
        if (c.direction != 1) c.direction = 1;
    }

    void AdoptTransformPose()
    {
        var t = transform;
        transientPosition = initialTickPosition = t.position;
        transientRotation = initialTickRotation = t.rotation;
        writtenTransformVersion = t.version;
    }

    bool TransformMovedByOthers() => writtenTransformVersion != transform.version;

    void WriteTransform(Vector3 position, Quaternion rotation)
    {
        var t = transform;
        t.SetPositionAndRotation(position, rotation);
        // Reading back settles the cached matrix, so the next outside write is sure to bump the version.
        _ = t.position;
        writtenTransformVersion = t.version;
    }

    // Checked before the message is built, so input that stays bad costs nothing after the first warning.
    bool FirstReport(DegenerateInput kind) => reported.First((long)kind);

    void Warn(string message) => Log.Warning($"Character motor on '{name}': {message}.");

    static bool TryNormalize(Quaternion q, out Quaternion normalized)
    {
        normalized = q;
        if (!float.IsFinite(q.X) || !float.IsFinite(q.Y) || !float.IsFinite(q.Z) || !float.IsFinite(q.W)) return false;
        float length = q.Length();
        if (length < 1e-6f) return false;
        normalized = Quaternion.Multiply(q, 1f / length);
        return true;
    }



    [Flags]
    enum DegenerateInput
    {
        None = 0,
        StepTime = 1,
        Velocity = 2,
        Rotation = 4,
        Position = 8,
        Capsule = 16,
        UngroundTime = 32,
    }
}
