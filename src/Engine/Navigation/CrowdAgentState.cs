// CrowdAgentState: everything the crowd's step reads and writes of one agent, kept in the crowd's dense array
// of agent slots from frame to frame. Contract: while an agent is in a crowd this slot is the owner of its
// route, its pose and the copy of its settings the step reads; the agent's properties read and write the slot
// (NavMeshAgent.State), and its setters write the copy as they write the serialized value. Out of a crowd the
// agent keeps the same struct as a field of its own. The step then walks the slots in order and touches the
// agent's transform only to see whether someone else moved it and to write the new pose.
// Key decision: ownership rather than a copy in and out per frame: the agents' objects are scattered in memory
// (a cache miss or more each at a few thousand agents), so a step that never reads them scales.
using System.Numerics;
using System.Runtime.InteropServices;
using Engine.Mathematics;

namespace Engine.Navigation;

[StructLayout(LayoutKind.Explicit)]
internal struct CrowdAgentState
{
    // Laid out by who reads what: at a few thousand agents the slots do not stay in cache from one walk to the
    // next, and each walk pays for every line it touches. The first 64 bytes are all the step's gathering and
    // the game's SetDestination read; with the next 64, all the pose write-back reads; then what only the steering
    // reads. (Left to the runtime, references come first and the small fields last, so every walk touched all
    // four lines.)

    // ---- read by the step's gathering and by the game's SetDestination ----
    /// <summary>The transform the agent writes to.</summary>
    [FieldOffset(0)] public Transform? transform;
    /// <summary>The transform's version after our own last write: any later move by anyone else bumps it.</summary>
    [FieldOffset(8)] public int writtenVersion;
    [FieldOffset(12)] public float radius;
    [FieldOffset(16)] public Vector2 flatPosition;
    [FieldOffset(24)] public Vector2 goalPoint;
    [FieldOffset(32)] public bool onMesh;
    [FieldOffset(33)] public bool updatePosition;
    [FieldOffset(34)] public bool hasDestination;
    [FieldOffset(35)] public bool settled;
    [FieldOffset(36)] public bool updateRotation;
    [FieldOffset(37)] public bool pending;
    /// <summary>Owned here: a stopped agent brakes to a halt and keeps its destination.</summary>
    [FieldOffset(38)] public bool isStopped;
    [FieldOffset(39)] public bool autoBraking;
    [FieldOffset(40)] public Vector3 destinationValue;
    [FieldOffset(52)] public int goalCell;
    [FieldOffset(56)] public float jammedFor;
    [FieldOffset(60)] public int cell;

    // ---- the rest of the pose write-back ----
    [FieldOffset(64)] public Vector3 nextPositionValue;
    [FieldOffset(76)] public Vector2 flatVelocity;
    [FieldOffset(84)] public float speed;
    [FieldOffset(88)] public float baseOffset;
    [FieldOffset(92)] public float angularSpeed;
    // Cosine and sine of the last turn step's angle (the step is the same from frame to frame at a fixed rate).
    [FieldOffset(96)] public float turnStepDegrees;
    [FieldOffset(100)] public float turnStepCos;
    [FieldOffset(104)] public float turnStepSin;
    [FieldOffset(108)] public float acceleration;
    [FieldOffset(112)] public FlowField? field;
    [FieldOffset(120)] public float stoppingDistance;
    [FieldOffset(124)] public float remaining;

    // ---- the steering's own ----
    [FieldOffset(128)] public Vector2 flatDesired;
    [FieldOffset(136)] public Vector3 steeringTargetValue;
    [FieldOffset(148)] public NavMeshPathStatus status;
    // Line of sight to the goal, as last cast from sightCell toward sightGoalCell; how many cells either end may
    // move with a clear one still clear (-1: not known); where a blocked one met its obstacle (half a cell past
    // the hit), as a fraction of the line.
    [FieldOffset(152)] public int sightCell;
    [FieldOffset(156)] public int sightGoalCell;
    [FieldOffset(160)] public int sightKeeps;
    [FieldOffset(164)] public float sightHitAt;
    [FieldOffset(168)] public bool sightClear;
    // The field cell aimed at, as last chosen from aimFromCell along aimField; with it the centre of aimCell, the
    // distance (along aimField) and centre of aimFromCell, and whether the line to it was proved clear from
    // anywhere in aimFromCell (0 or more).
    [FieldOffset(172)] public int aimFromCell;
    [FieldOffset(176)] public FlowField? aimField;
    [FieldOffset(184)] public int aimFieldGoal;
    [FieldOffset(188)] public int aimCell;
    [FieldOffset(192)] public int aimCost;
    [FieldOffset(196)] public int aimKeeps;
    [FieldOffset(200)] public Vector2 aimCenter;
    [FieldOffset(208)] public Vector2 aimFromCenter;
    // The field last asked for, for which goal and cell at which cache version, and what asking again would do.
    [FieldOffset(216)] public FlowField? fieldAsked;
    [FieldOffset(224)] public int fieldAskedGoal;
    [FieldOffset(228)] public int fieldAskedCell;
    [FieldOffset(232)] public int fieldVersion;
    [FieldOffset(236)] public int fieldRenew;
    // The cell whose height the steering target still needs (-1: steeringTargetValue is whole). The step leaves
    // it to the reader: at a few thousand agents the heights of the cells they aim at are a cache miss each,
    // and hardly anyone asks. The mesh settles it before a bake replaces the cells.
    [FieldOffset(240)] public int steeringTargetCell;
    // What the grid says of the agent's own cell, kept from the first look until the agent leaves it: its
    // connected area (the fields ask) and its open distance (every line cast from the agent starts there).
    // The cell is looked up afresh whenever `cell` differs from the one these were read for (-1: none).
    [FieldOffset(244)] public int regionCell;
    [FieldOffset(248)] public int cellRegion;
    [FieldOffset(252)] public int openCell;
    [FieldOffset(256)] public int cellOpen;

    /// <summary>The state of an agent that has never stood on a mesh.</summary>
    public static CrowdAgentState Fresh()
    {
        var s = new CrowdAgentState
        {
            cell = -1,
            goalCell = -1,
            status = NavMeshPathStatus.PathInvalid,
            writtenVersion = int.MinValue,
            turnStepDegrees = float.NaN,
            steeringTargetCell = -1,
        };
        s.ForgetRoutes();
        return s;
    }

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
        regionCell = openCell = -1;
    }

    /// <summary>The connected area of the agent's cell.</summary>
    public int RegionOfCell(NavGrid grid)
    {
        if (regionCell != cell)
        {
            cellRegion = grid.region[cell];
            regionCell = cell;
        }
        return cellRegion;
    }

    /// <summary>The open distance of the agent's cell (see NavGrid.OpenAt).</summary>
    public int OpenOfCell(NavGrid grid)
    {
        if (openCell != cell)
        {
            cellOpen = grid.OpenAt(cell);
            openCell = cell;
        }
        return cellOpen;
    }

    // ---- the steering target ----

    /// <summary>Aims at a point on the mesh whose height is looked up only when someone reads it.</summary>
    public void AimAt(Vector2 target, int targetCell)
    {
        steeringTargetValue = new Vector3(target.X, 0f, target.Y);
        steeringTargetCell = targetCell;
    }

    /// <summary>The steering target, its height taken from the grid the step aimed on.</summary>
    public Vector3 SteeringTarget(NavGrid grid)
    {
        if (steeringTargetCell >= 0) SettleSteeringTarget(grid);
        return steeringTargetValue;
    }

    public void SettleSteeringTarget(NavGrid grid)
    {
        if (steeringTargetCell < 0) return;
        steeringTargetValue.Y = grid.height[steeringTargetCell];
        steeringTargetCell = -1;
    }

    // ---- the pose ----

    public void Place(NavGrid grid, Vector2 flat, int at)
    {
        onMesh = true;
        flatPosition = flat;
        cell = at;
        nextPositionValue = grid.ToWorld(flat, at);
    }

    /// <summary>A move that stays in the agent's cell keeps the cell's height (no look-up in the grid).</summary>
    public void MoveWithinCell(Vector2 flat)
    {
        flatPosition = flat;
        nextPositionValue = new Vector3(flat.X, nextPositionValue.Y, flat.Y);
    }

    public void WriteTransform(bool forcePosition)
    {
        var t = transform!;
        if (updatePosition || forcePosition) t.position = nextPositionValue + new Vector3(0, baseOffset, 0);
        Settle(t);
    }

    public void Turn(float dt)
    {
        if (!updateRotation || flatVelocity.LengthSquared() < 1e-6f) return;
        var t = transform!;
        t.rotation = TurnedRotation(t.rotation, dt);
        Settle(t);
    }

    /// <summary>The crowd step's write: the new position and the turn toward the motion in one transform change.</summary>
    public void WriteTransformAndTurn(float dt)
    {
        var turns = updateRotation && flatVelocity.LengthSquared() >= 1e-6f;
        if (!turns || !updatePosition)
        {
            WriteTransform(forcePosition: false);
            Turn(dt);
            return;
        }
        var t = transform!;
        var position = nextPositionValue + new Vector3(0, baseOffset, 0);
        t.GetPose(out var was, out var from);
        var rotation = TurnedRotation(from, dt);
        // An agent standing still and already facing its motion changes nothing (no new version, no re-read).
        if (position != was || rotation != from) t.SetPositionAndRotation(position, rotation);
        Settle(t);
    }

    Quaternion TurnedRotation(Quaternion from, float dt)
    {
        if (from.X == 0f && from.Z == 0f) return TurnedAboutUp(from, angularSpeed * dt);
        var facing = QuaternionMath.LookRotation(new Vector3(flatVelocity.X, 0, flatVelocity.Y));
        return QuaternionMath.RotateTowards(from, facing, angularSpeed * dt);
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

    // The pose is not read back here (every change bumps the version), so its matrices are computed only when
    // someone needs them.
    public void Settle(Transform t) => writtenVersion = t.version;
}
