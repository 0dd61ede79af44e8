// NavMeshAgent: moves its object over the world's navigation mesh toward a destination.
// Contract: agents move once per frame on scaled time, all together in the mesh's agent step (after the
// frame's OnUpdate and routines, before animators), so a destination set in OnUpdate is followed that same
// frame and animators read this frame's velocity. An agent accelerates toward its desired velocity, turns
// toward its motion at angularSpeed, brakes to stop at stoppingDistance, never leaves the walkable cells,
// and keeps apart from other agents. While enabled it stands on the mesh: it is placed on the nearest
// walkable point when enabled (within PlacementDistance) and again after every bake.
// Bad values (NaN, negative sizes or speeds) are refused with one log message per agent and setting; the
// previous value stays.
using System.Numerics;
using Engine.Mathematics;

namespace Engine.Navigation;

public sealed class NavMeshAgent : Behaviour
{
    /// <summary>How far (in 3D) a point may be from the mesh for placing, Warp or an outside move to snap to it.</summary>
    public const float PlacementDistance = 3f;

    float speedValue = 3.5f;
    float accelerationValue = 8f;
    float angularSpeedValue = 120f;
    float stoppingDistanceValue;
    float radiusValue = 0.5f;
    float heightValue = 2f;
    float baseOffsetValue;

    /// <summary>Slow down so as to stop at stoppingDistance rather than overshoot.</summary>
    public bool autoBraking = true;

    /// <summary>Write the simulated position to the transform (otherwise only nextPosition moves).</summary>
    public bool updatePosition = true;

    /// <summary>Turn the transform toward the motion.</summary>
    public bool updateRotation = true;

    [NonSerialized] internal NavMesh? mesh;
    [NonSerialized] internal int crowdIndex = -1;
    [NonSerialized] internal bool onMesh;
    [NonSerialized] internal Vector2 flatPosition;
    [NonSerialized] internal int cell = -1;
    [NonSerialized] internal Vector3 nextPositionValue;
    [NonSerialized] internal Vector2 flatVelocity;
    [NonSerialized] internal Vector2 flatDesired;
    [NonSerialized] internal bool hasDestination;
    [NonSerialized] internal Vector3 destinationValue;
    [NonSerialized] internal Vector2 goalPoint;
    [NonSerialized] internal int goalCell = -1;
    [NonSerialized] internal bool pending;
    [NonSerialized] internal FlowField? field;
    [NonSerialized] internal float remaining;
    [NonSerialized] internal NavMeshPathStatus status = NavMeshPathStatus.PathInvalid;
    [NonSerialized] internal bool settled;
    [NonSerialized] internal float jammedFor;
    [NonSerialized] internal Vector3 steeringTargetValue;
    [NonSerialized] internal int writtenVersion = int.MinValue;
    // Cosine and sine of the last turn step's angle (the step is the same from frame to frame at a fixed rate).
    [NonSerialized] float turnStepDegrees = float.NaN;
    [NonSerialized] float turnStepCos;
    [NonSerialized] float turnStepSin;
    [NonSerialized] bool stopped;
    [NonSerialized] readonly OnceLog reported = new();

    // ---- settings ----

    /// <summary>Top speed in units per second.</summary>
    public float speed { get => speedValue; set { if (Accept(value, 1, nameof(speed), speedValue)) speedValue = value; } }

    /// <summary>Change of velocity per second, speeding up and braking.</summary>
    public float acceleration { get => accelerationValue; set { if (Accept(value, 2, nameof(acceleration), accelerationValue)) accelerationValue = value; } }

    /// <summary>Turning speed in degrees per second.</summary>
    public float angularSpeed { get => angularSpeedValue; set { if (Accept(value, 4, nameof(angularSpeed), angularSpeedValue)) angularSpeedValue = value; } }

    /// <summary>The agent stops this far from its destination.</summary>
    public float stoppingDistance { get => stoppingDistanceValue; set { if (Accept(value, 8, nameof(stoppingDistance), stoppingDistanceValue)) stoppingDistanceValue = value; } }

    /// <summary>Radius kept clear of other agents. The mesh keeps obstacles at the mesh's baked agentRadius.</summary>
    public float radius { get => radiusValue; set { if (Accept(value, 16, nameof(radius), radiusValue)) radiusValue = value; } }

    public float height { get => heightValue; set { if (Accept(value, 32, nameof(height), heightValue)) heightValue = value; } }

    /// <summary>Height of the transform above the mesh point the agent stands on.</summary>
    public float baseOffset
    {
        get => baseOffsetValue;
        set
        {
            if (float.IsFinite(value)) baseOffsetValue = value;
            else ReportOnce(64, $"NavMeshAgent '{name}': baseOffset {value} is not a finite number; kept {baseOffsetValue}.");
        }
    }

    // ---- state ----

    /// <summary>The current goal, snapped onto the mesh; the agent's own position when it has none.</summary>
    public Vector3 destination
    {
        get => hasDestination ? destinationValue : nextPositionValue;
        set => SetDestination(value);
    }

    /// <summary>How the agent moved over the last step (pushes by neighbours included), at most its speed.</summary>
    public Vector3 velocity => new(flatVelocity.X, 0, flatVelocity.Y);

    /// <summary>The velocity the agent steers toward: along its route, braking, and away from neighbours.</summary>
    public Vector3 desiredVelocity => new(flatDesired.X, 0, flatDesired.Y);

    /// <summary>The point on the mesh the agent stands on (the transform sits baseOffset above it).</summary>
    public Vector3 nextPosition => nextPositionValue;

    /// <summary>The point the agent is heading for right now: the destination when in sight, else a point on its route.</summary>
    public Vector3 steeringTarget => steeringTargetValue;

    /// <summary>Distance left along the route; 0 without a destination, infinity while the route is pending.</summary>
    public float remainingDistance => !hasDestination ? 0f : pending ? float.PositiveInfinity : remaining;

    public bool hasPath => hasDestination && !pending && status != NavMeshPathStatus.PathInvalid;

    /// <summary>True from a new destination until the next agent step has worked out its route.</summary>
    public bool pathPending => hasDestination && pending;

    public NavMeshPathStatus pathStatus => status;

    /// <summary>A stopped agent brakes to a halt and keeps its destination.</summary>
    public bool isStopped { get => stopped; set => stopped = value; }

    public bool isOnNavMesh => onMesh && mesh is not null;

    // ---- operations ----

    /// <summary>Heads for the walkable point nearest to <paramref name="target"/>; false when that cannot be done.</summary>
    public bool SetDestination(Vector3 target)
    {
        if (!VectorMath.IsFinite(target))
        {
            ReportOnce(128, $"NavMeshAgent '{name}': destination {target} is not a finite position; refused.");
            return false;
        }
        if (mesh is null)
        {
            ReportOnce(256, $"NavMeshAgent '{name}': SetDestination needs an enabled agent in an active object; refused.");
            return false;
        }
        var grid = mesh.CurrentGrid();
        if (!onMesh)
        {
            ReportOnce(512, $"NavMeshAgent '{name}': it is not on the navigation mesh, so it cannot head for {target}; Warp it onto the mesh first.");
            return false;
        }
        if (!grid.FindNearest(new Vector2(target.X, target.Z), out var goal, out var point)) return false;
        if (!hasDestination || goal != goalCell)
        {
            FlowFieldCache.Release(ref field);
            goalCell = goal;
            pending = true;
        }
        if (Vector2.DistanceSquared(point, goalPoint) > 1e-4f) jammedFor = 0; // a moved goal may open the crowd
        hasDestination = true;
        goalPoint = point;
        destinationValue = grid.ToWorld(point, goal);
        return true;
    }

    /// <summary>Forgets the destination; the agent brakes to a halt.</summary>
    public void ResetPath()
    {
        FlowFieldCache.Release(ref field);
        hasDestination = false;
        pending = false;
        goalCell = -1;
        remaining = 0;
        status = NavMeshPathStatus.PathInvalid;
    }

    /// <summary>Moves the agent at once to the walkable point nearest <paramref name="position"/>, at rest.</summary>
    public bool Warp(Vector3 position)
    {
        if (!VectorMath.IsFinite(position))
        {
            ReportOnce(1024, $"NavMeshAgent '{name}': Warp to {position} is not a finite position; refused.");
            return false;
        }
        if (mesh is null)
        {
            ReportOnce(256, $"NavMeshAgent '{name}': Warp needs an enabled agent in an active object; refused.");
            return false;
        }
        var grid = mesh.CurrentGrid();
        if (!TrySnap(grid, position, out var flat, out var at))
        {
            ReportOnce(2048, $"NavMeshAgent '{name}': Warp to {position} is farther than {PlacementDistance} from the navigation mesh; refused.");
            return false;
        }
        Place(grid, flat, at);
        flatVelocity = Vector2.Zero;
        flatDesired = Vector2.Zero;
        WriteTransform(forcePosition: true);
        return true;
    }

    /// <summary>Computes a path from the agent's position without following it.</summary>
    public bool CalculatePath(Vector3 target, NavMeshPath path)
    {
        if (mesh is null || !onMesh) return false;
        return mesh.CalculatePath(nextPositionValue, target, NavMesh.AllAreas, path);
    }

    // ---- life cycle ----

    protected internal override void OnEnable()
    {
        mesh = OwnerWorld?.GetSystem<NavMesh>();
        mesh?.AddAgent(this);
    }

    protected internal override void OnDisable()
    {
        ResetPath();
        mesh?.RemoveAgent(this);
        mesh = null;
        onMesh = false;
        flatVelocity = Vector2.Zero;
        flatDesired = Vector2.Zero;
    }

    // ---- used by the mesh's agent step ----

    /// <summary>Stands the agent on the mesh where its transform is (on enabling, after a bake, after an outside move).</summary>
    internal void PlaceFromTransform(NavGrid grid)
    {
        var standing = transform.position - new Vector3(0, baseOffsetValue, 0);
        if (TrySnap(grid, standing, out var flat, out var at))
        {
            Place(grid, flat, at);
            WriteTransform(forcePosition: false);
            return;
        }
        onMesh = false;
        Settle(transform);
        ReportOnce(4096, $"NavMeshAgent '{name}': {standing} is farther than {PlacementDistance} from the navigation mesh; it stays put until Warp places it.");
    }

    /// <summary>A bake replaced the cells: routes start over on the new mesh.</summary>
    internal void OnRebaked(NavGrid grid)
    {
        field = null; // the cache forgot its fields already (the crowd forgets its sight lines and aims)
        if (hasDestination && grid.FindNearest(goalPoint, out var goal, out var point))
        {
            goalCell = goal;
            goalPoint = point;
            destinationValue = grid.ToWorld(point, goal);
            pending = true;
        }
        else if (hasDestination) ResetPath();
        PlaceFromTransform(grid);
    }

    internal void Place(NavGrid grid, Vector2 flat, int at)
    {
        onMesh = true;
        flatPosition = flat;
        cell = at;
        nextPositionValue = grid.ToWorld(flat, at);
    }

    /// <summary>A move that stays in the agent's cell keeps the cell's height (no look-up in the grid).</summary>
    internal void MoveWithinCell(Vector2 flat)
    {
        flatPosition = flat;
        nextPositionValue = new Vector3(flat.X, nextPositionValue.Y, flat.Y);
    }

    internal void WriteTransform(bool forcePosition)
    {
        var t = transform;
        if (updatePosition || forcePosition) t.position = nextPositionValue + new Vector3(0, baseOffsetValue, 0);
        Settle(t);
    }

    internal void Turn(float dt)
    {
        if (!updateRotation || flatVelocity.LengthSquared() < 1e-6f) return;
        var t = transform;
        t.rotation = TurnedRotation(t, dt);
        Settle(t);
    }

    /// <summary>The crowd step's write: the new position and the turn toward the motion in one transform change.</summary>
    internal void WriteTransformAndTurn(float dt)
    {
        var turns = updateRotation && flatVelocity.LengthSquared() >= 1e-6f;
        if (!turns || !updatePosition)
        {
            WriteTransform(forcePosition: false);
            Turn(dt);
            return;
        }
        var t = transform;
        var position = nextPositionValue + new Vector3(0, baseOffsetValue, 0);
        var rotation = TurnedRotation(t, dt);
        // An agent standing still and already facing its motion changes nothing (no new version, no re-read).
        if (position != t.position || rotation != t.rotation) t.SetPositionAndRotation(position, rotation);
        Settle(t);
    }

    Quaternion TurnedRotation(Transform t, float dt)
    {
        var from = t.rotation;
        if (from.X == 0f && from.Z == 0f) return TurnedAboutUp(from, angularSpeedValue * dt);
        var facing = QuaternionMath.LookRotation(new Vector3(flatVelocity.X, 0, flatVelocity.Y));
        return QuaternionMath.RotateTowards(from, facing, angularSpeedValue * dt);
    }

    /// <summary>
    /// The turn toward the motion for an object turned about the vertical only (as agents are), worked on its
    /// facing in the plane: the same turn as rotating the quaternion toward the motion's, but with a cosine and
    /// a sine only when the step's angle changes, and none of the inverse trigonometry per frame.
    /// </summary>
    Quaternion TurnedAboutUp(Quaternion from, float maxDegrees)
    {
        var length = MathF.Sqrt(from.Y * from.Y + from.W * from.W);
        if (length < 1e-6f) { from = Quaternion.Identity; length = 1f; }
        float s = from.Y / length, c = from.W / length;
        // Facing (x, z) of the yaw ψ: (sin ψ, cos ψ), from its half angle.
        float fx = 2f * s * c, fz = c * c - s * s;
        var d = Vector2.Normalize(flatVelocity);
        if (maxDegrees >= 180f) return FacingAboutUp(d.X, d.Y);
        if (maxDegrees != turnStepDegrees)
        {
            turnStepDegrees = maxDegrees;
            var radians = maxDegrees * Mathx.Deg2Rad;
            turnStepCos = MathF.Cos(radians);
            turnStepSin = MathF.Sin(radians);
        }
        if (fx * d.X + fz * d.Y >= turnStepCos) return FacingAboutUp(d.X, d.Y);
        // Not within one step: turn the facing by the step, the short way round.
        var sin = d.X * fz - d.Y * fx < 0f ? -turnStepSin : turnStepSin;
        return FacingAboutUp(fx * turnStepCos + fz * sin, fz * turnStepCos - fx * sin);
    }

    /// <summary>
    /// The turn about +Y that takes +Z to the unit facing (x, 0, z). Its half angle lies along (x, 1 + z), or
    /// equally along (1 - z, x), which keeps its precision when the facing is near -Z.
    /// </summary>
    static Quaternion FacingAboutUp(float x, float z)
    {
        float y, w;
        if (z >= 0f) { y = x; w = 1f + z; }
        else { y = 1f - z; w = x; }
        var inverse = 1f / MathF.Sqrt(y * y + w * w);
        return new Quaternion(0f, y * inverse, 0f, w * inverse);
    }

    // The version our own writes left: any later move by anyone else bumps it. The pose is not read back here
    // (every change bumps the version), so its matrices are computed only when someone needs them.
    void Settle(Transform t) => writtenVersion = t.version;

    bool TrySnap(NavGrid grid, Vector3 p, out Vector2 flat, out int at)
    {
        if (!grid.FindNearest(new Vector2(p.X, p.Z), out at, out flat)) return false;
        var onGround = grid.ToWorld(flat, at);
        return Vector3.DistanceSquared(onGround, p) <= PlacementDistance * PlacementDistance;
    }

    bool Accept(float value, int bit, string what, float current)
    {
        if (float.IsFinite(value) && value >= 0) return true;
        ReportOnce(bit, $"NavMeshAgent '{name}': {what} {value} must be a finite value of 0 or more; kept {current}.");
        return false;
    }

    void ReportOnce(int bit, string message)
    {
        if (!reported.First(bit)) return;
        // Bad values are errors; an agent that merely stands too far from the mesh is a warning.
        Log.Write(bit >= 2048 ? LogLevel.Warning : LogLevel.Error, message);
    }

}
