// CrowdAgentState: what the crowd's steering reads and writes of one agent, copied out of the agent before the
// steering pass and back after it, so that pass walks one dense array in agent order instead of visiting every
// agent's object (scattered in memory, a cache miss each) once more. The agent stays the owner of its state.
using System.Numerics;

namespace Engine.Navigation;

internal struct CrowdAgentState
{
    // Settings, read only.
    public float speed, acceleration, stoppingDistance, radius;
    public bool autoBraking, isStopped;
    public Vector3 destinationValue, nextPositionValue;
    // Read and written by the steering.
    public bool hasDestination, settled, pending, sightClear;
    public int cell, goalCell, sightCell, sightGoalCell, sightKeeps, aimFromCell, aimFieldGoal, aimCell, aimCost, aimKeeps;
    // The goal, cell and cache version of the last Acquire, and what asking again would do.
    public int fieldAskedGoal, fieldAskedCell, fieldVersion, fieldRenew;
    public Vector2 aimCenter, aimFromCenter;
    public Vector2 goalPoint, flatVelocity, flatDesired;
    public float remaining, jammedFor, sightHitAt;
    public NavMeshPathStatus status;
    public FlowField? field, aimField;
    public Vector3 steeringTargetValue;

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
        sightClear = a.sightClear;
        cell = a.cell;
        goalCell = a.goalCell;
        sightCell = a.sightCell;
        sightGoalCell = a.sightGoalCell;
        sightKeeps = a.sightKeeps;
        fieldAskedGoal = a.fieldAskedGoal;
        fieldAskedCell = a.fieldAskedCell;
        fieldVersion = a.fieldVersion;
        fieldRenew = a.fieldRenew;
        aimFromCell = a.aimFromCell;
        aimFieldGoal = a.aimFieldGoal;
        aimCell = a.aimCell;
        aimCost = a.aimCost;
        aimKeeps = a.aimKeeps;
        aimCenter = a.aimCenter;
        aimFromCenter = a.aimFromCenter;
        goalPoint = a.goalPoint;
        flatVelocity = a.flatVelocity;
        flatDesired = a.flatDesired;
        remaining = a.remaining;
        jammedFor = a.jammedFor;
        sightHitAt = a.sightHitAt;
        status = a.status;
        field = a.field;
        aimField = a.aimField;
        steeringTargetValue = a.steeringTargetValue;
    }

    /// <summary>Back into the agent: everything the steering may have changed.</summary>
    public readonly void Store(NavMeshAgent a)
    {
        a.settled = settled;
        a.pending = pending;
        a.sightClear = sightClear;
        a.sightCell = sightCell;
        a.sightGoalCell = sightGoalCell;
        a.sightKeeps = sightKeeps;
        a.fieldAskedGoal = fieldAskedGoal;
        a.fieldAskedCell = fieldAskedCell;
        a.fieldVersion = fieldVersion;
        a.fieldRenew = fieldRenew;
        a.aimFromCell = aimFromCell;
        a.aimFieldGoal = aimFieldGoal;
        a.aimCell = aimCell;
        a.aimCost = aimCost;
        a.aimKeeps = aimKeeps;
        a.aimCenter = aimCenter;
        a.aimFromCenter = aimFromCenter;
        a.flatDesired = flatDesired;
        a.remaining = remaining;
        a.jammedFor = jammedFor;
        a.sightHitAt = sightHitAt;
        a.status = status;
        if (!ReferenceEquals(a.field, field)) a.field = field;
        if (!ReferenceEquals(a.aimField, aimField)) a.aimField = aimField;
        a.steeringTargetValue = steeringTargetValue;
    }
}
