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
using System.Runtime.CompilerServices;
using Engine.Mathematics;

namespace Engine.Navigation;

public sealed class NavMeshAgent : Behaviour
{
    /// <summary>How far (in 3D) a point may be from the mesh for placing, Warp or an outside move to snap to it.</summary>
    public const float PlacementDistance = 3f;

    // Field order matters here: the runtime lays out references first and then the 4-byte fields, each group in
    // the order declared, so `crowd` (the last reference) and `crowdIndex` (the first 4-byte field) sit side by
    // side. They are all the game's every-frame call (SetDestination) reads of this object, so at a few thousand
    // agents, whose objects are scattered in memory, that call costs one cache line here, not two.
    [NonSerialized] readonly OnceLog reported = new();
    // The route and pose while out of a crowd (in one, the crowd's slot holds them; see State). Boxed and made
    // when first needed, rather than a 264-byte struct inline that made every agent object five lines long.
    [NonSerialized] StrongBox<CrowdAgentState>? detachedBox;
    [NonSerialized] internal NavMesh? mesh;
    [NonSerialized] internal AgentCrowd? crowd;
    [NonSerialized] internal int crowdIndex = -1;

    float speedValue = 3.5f;
    float accelerationValue = 8f;
    float angularSpeedValue = 120f;
    float stoppingDistanceValue;
    float radiusValue = 0.5f;
    float heightValue = 2f;
    float baseOffsetValue;

    bool autoBrakingValue = true;
    bool updatePositionValue = true;
    bool updateRotationValue = true;

    /// <summary>This agent's route, pose and settings copy: its slot in the crowd while in one, else its own.</summary>
    internal ref CrowdAgentState State => ref crowd is null ? ref Detached : ref crowd.states[crowdIndex];

    /// <summary>The agent's own state, for while it is out of a crowd (kept once made, so re-enabling allocates nothing).</summary>
    internal ref CrowdAgentState Detached => ref (detachedBox ??= new StrongBox<CrowdAgentState>(CrowdAgentState.Fresh())).Value;

    internal ref bool onMesh => ref State.onMesh;
    internal ref Vector2 flatPosition => ref State.flatPosition;
    internal ref int cell => ref State.cell;
    internal ref Vector3 nextPositionValue => ref State.nextPositionValue;
    internal ref Vector2 flatVelocity => ref State.flatVelocity;
    internal ref Vector2 flatDesired => ref State.flatDesired;
    internal ref bool hasDestination => ref State.hasDestination;
    internal ref Vector3 destinationValue => ref State.destinationValue;
    internal ref Vector2 goalPoint => ref State.goalPoint;
    internal ref int goalCell => ref State.goalCell;
    internal ref bool pending => ref State.pending;
    internal ref FlowField? field => ref State.field;
    internal ref float remaining => ref State.remaining;
    internal ref NavMeshPathStatus status => ref State.status;
    internal ref bool settled => ref State.settled;
    internal ref float jammedFor => ref State.jammedFor;

    /// <summary>The settings into the state the step reads (on joining a crowd: copies of objects set the serialized values directly).</summary>
    internal void CopySettings(ref CrowdAgentState s)
    {
        s.speed = speedValue;
        s.acceleration = accelerationValue;
        s.angularSpeed = angularSpeedValue;
        s.stoppingDistance = stoppingDistanceValue;
        s.radius = radiusValue;
        s.baseOffset = baseOffsetValue;
        s.autoBraking = autoBrakingValue;
        s.updatePosition = updatePositionValue;
        s.updateRotation = updateRotationValue;
        s.transform = transform;
    }

    // ---- settings ----

    /// <summary>Top speed in units per second.</summary>
    public float speed { get => speedValue; set { if (Accept(value, 1, nameof(speed), speedValue)) State.speed = speedValue = value; } }

    /// <summary>Change of velocity per second, speeding up and braking.</summary>
    public float acceleration { get => accelerationValue; set { if (Accept(value, 2, nameof(acceleration), accelerationValue)) State.acceleration = accelerationValue = value; } }

    /// <summary>Turning speed in degrees per second.</summary>
    public float angularSpeed { get => angularSpeedValue; set { if (Accept(value, 4, nameof(angularSpeed), angularSpeedValue)) State.angularSpeed = angularSpeedValue = value; } }

    /// <summary>The agent stops this far from its destination.</summary>
    public float stoppingDistance { get => stoppingDistanceValue; set { if (Accept(value, 8, nameof(stoppingDistance), stoppingDistanceValue)) State.stoppingDistance = stoppingDistanceValue = value; } }

    /// <summary>Radius kept clear of other agents. The mesh keeps obstacles at the mesh's baked agentRadius.</summary>
    public float radius { get => radiusValue; set { if (Accept(value, 16, nameof(radius), radiusValue)) State.radius = radiusValue = value; } }

    public float height { get => heightValue; set { if (Accept(value, 32, nameof(height), heightValue)) heightValue = value; } }

    /// <summary>Height of the transform above the mesh point the agent stands on.</summary>
    public float baseOffset
    {
        get => baseOffsetValue;
        set
        {
            if (float.IsFinite(value)) State.baseOffset = baseOffsetValue = value;
            else ReportOnce(64, $"NavMeshAgent '{name}': baseOffset {value} is not a finite number; kept {baseOffsetValue}.");
        }
    }

    /// <summary>Slow down so as to stop at stoppingDistance rather than overshoot.</summary>
    public bool autoBraking { get => autoBrakingValue; set => State.autoBraking = autoBrakingValue = value; }

    /// <summary>Write the simulated position to the transform (otherwise only nextPosition moves).</summary>
    public bool updatePosition { get => updatePositionValue; set => State.updatePosition = updatePositionValue = value; }

    /// <summary>Turn the transform toward the motion.</summary>
    public bool updateRotation { get => updateRotationValue; set => State.updateRotation = updateRotationValue = value; }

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
    public Vector3 steeringTarget => mesh is null ? State.steeringTargetValue : State.SteeringTarget(mesh.StepGrid);

    /// <summary>Distance left along the route; 0 without a destination, infinity while the route is pending.</summary>
    public float remainingDistance => !hasDestination ? 0f : pending ? float.PositiveInfinity : remaining;

    public bool hasPath => hasDestination && !pending && status != NavMeshPathStatus.PathInvalid;

    /// <summary>True from a new destination until the next agent step has worked out its route.</summary>
    public bool pathPending => hasDestination && pending;

    public NavMeshPathStatus pathStatus => status;

    /// <summary>A stopped agent brakes to a halt and keeps its destination.</summary>
    public bool isStopped { get => State.isStopped; set => State.isStopped = value; }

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
        // Game code calls this every frame for every chaser: of this object it reads the crowd link alone (an
        // enabled agent is in its mesh's crowd, and the crowd knows the mesh), and the slot is found once.
        var c = crowd;
        if (c is null)
        {
            ReportOnce(256, $"NavMeshAgent '{name}': SetDestination needs an enabled agent in an active object; refused.");
            return false;
        }
        var grid = c.mesh.CurrentGrid();
        ref var s = ref c.states[crowdIndex];
        if (!s.onMesh)
        {
            ReportOnce(512, $"NavMeshAgent '{name}': it is not on the navigation mesh, so it cannot head for {target}; Warp it onto the mesh first.");
            return false;
        }
        if (!grid.FindNearest(new Vector2(target.X, target.Z), out var goal, out var point)) return false;
        if (!s.hasDestination || goal != s.goalCell)
        {
            FlowFieldCache.Release(ref s.field);
            s.goalCell = goal;
            s.pending = true;
        }
        if (Vector2.DistanceSquared(point, s.goalPoint) > 1e-4f) s.jammedFor = 0; // a moved goal may open the crowd
        s.hasDestination = true;
        s.goalPoint = point;
        s.destinationValue = grid.ToWorld(point, goal);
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

    internal void Place(NavGrid grid, Vector2 flat, int at) => State.Place(grid, flat, at);

    internal void WriteTransform(bool forcePosition) => State.WriteTransform(forcePosition);

    void Settle(Transform t) => State.Settle(t);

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
