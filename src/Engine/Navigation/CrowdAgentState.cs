// CrowdAgentState: what the crowd's steering reads and writes of one agent, copied out of the agent before the
// steering pass and back after it, so that pass walks one dense array in agent order instead of visiting every
// agent's object (scattered in memory, a cache miss each) once more. The agent stays the owner of its state,
// except for what only the crowd reads (its sight lines, aims and field asks): that lives here alone, kept
// from frame to frame in the agent's slot, and is never copied.
using System.Numerics;

namespace Engine.Navigation;

internal struct CrowdAgentState
{
    // Settings, read only.
    public float speed, acceleration, stoppingDistance, radius;
    public bool autoBraking, isStopped;
    public Vector3 destinationValue, nextPositionValue;
    // Read and written by the steering.
    public bool hasDestination, settled, pending;
    public int cell, goalCell;
    public Vector2 goalPoint, flatVelocity, flatDesired;
    public float remaining, jammedFor;
    public NavMeshPathStatus status;
    public FlowField? field;
    public Vector3 steeringTargetValue;

    // The crowd's own, never copied. Line of sight to the goal, as last cast from sightCell toward sightGoalCell;
    // how many cells either end may move with a clear one still clear (-1: not known); where a blocked one met
    // its obstacle (half a cell past the hit), as a fraction of the line.
    public bool sightClear;
    public int sightCell, sightGoalCell, sightKeeps;
    public float sightHitAt;
    // The field cell aimed at, as last chosen from aimFromCell along aimField; with it the centre of aimCell, the
    // distance (along aimField) and centre of aimFromCell, and whether the line to it was proved clear from
    // anywhere in aimFromCell (0 or more).
    public int aimFromCell, aimFieldGoal, aimCell, aimCost, aimKeeps;
    public Vector2 aimCenter, aimFromCenter;
    public FlowField? aimField;
    // The field last asked for, for which goal and cell at which cache version, and what asking again would do.
    public FlowField? fieldAsked;
    public int fieldAskedGoal, fieldAskedCell, fieldVersion, fieldRenew;

    /// <summary>Forgets the crowd's own part: for an agent new to its slot, and after a bake (cells of an old grid).</summary>
    public void ForgetRoutes()
    {
        sightClear = false;
        sightCell = sightGoalCell = sightKeeps = -1;
        sightHitAt = 0f;
        aimFromCell = aimFieldGoal = aimCell = aimKeeps = -1;
        aimCost = 0;
        aimCenter = aimFromCenter = Vector2.Zero;
        aimField = null;
        fieldAsked = null;
        fieldAskedGoal = fieldAskedCell = -1;
        fieldVersion = 0;
        fieldRenew = FlowFieldCache.NotRenewable;
    }

    public void Load(NavMeshAgent a)
    {
        speed = a.speed;
        acceleration = a.acceleration;
        stoppingDistance = a.stoppingDistance;
        radius = a.radius;
        autoBraking = a.autoBraking;
        isStopped = a.isStopped;
        destinationValue = a.destinationValue;
        nextPositionValue = a.nextPositionValue;
        hasDestination = a.hasDestination;
        settled = a.settled;
        pending = a.pending;
        cell = a.cell;
        goalCell = a.goalCell;
        goalPoint = a.goalPoint;
        flatVelocity = a.flatVelocity;
        flatDesired = a.flatDesired;
        remaining = a.remaining;
        jammedFor = a.jammedFor;
        status = a.status;
        field = a.field;
        steeringTargetValue = a.steeringTargetValue;
    }

    /// <summary>Back into the agent: everything the steering may have changed.</summary>
    public readonly void Store(NavMeshAgent a)
    {
        a.settled = settled;
        a.pending = pending;
        a.flatDesired = flatDesired;
        a.remaining = remaining;
        a.jammedFor = jammedFor;
        a.status = status;
        if (!ReferenceEquals(a.field, field)) a.field = field;
        a.steeringTargetValue = steeringTargetValue;
    }
}
