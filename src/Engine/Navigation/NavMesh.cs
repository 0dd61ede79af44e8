// NavMesh: the walkable area of one world, its queries, and the step that moves its agents.
// Contract: the mesh is a grid of square cells (cellSize) over the tops of the enabled NavSurfaces. A cell is
// walkable when an agent of agentRadius can stand anywhere in it: on a surface, at least agentRadius inside
// the surfaces' outer edges, and at least agentRadius from every enabled NavObstacle. The mesh bakes after a scene is built and on Bake();
// enabling or disabling a surface or obstacle marks it stale, and a stale mesh rebakes itself before its next
// query or agent step. Queries take points anywhere and snap them to the nearest walkable point. Agents move
// once per frame on scaled time, in the frame's Tweens stage (after OnUpdate and routines, before animators).
// Key decision: agents do not plan a path each. Agents whose destinations lie in the same goal cell share
// one distance field from that cell (built out only as far as they are, kept for a few goals, its arrays
// recycled; far agents take the field of a goal a few cells off), and head straight for the goal whenever the
// line to it is clear; so many chasers of one moving target cost at most one field per cell the target
// enters plus constant work per agent, never agents times cells.
using System.Numerics;
using Engine.Mathematics;

namespace Engine.Navigation;

public sealed class NavMesh : WorldSystem
{
    /// <summary>Area mask that accepts every area.</summary>
    public const int AllAreas = -1;

    /// <summary>The area bit of walkable cells (the mesh has one area).</summary>
    public const int WalkableArea = 1;

    readonly FlowFieldCache fields = new();
    readonly AgentCrowd crowd;
    readonly List<GameObject> roots = new();
    readonly List<NavSurface> surfaces = new();
    readonly List<NavObstacle> obstacles = new();
    readonly List<SurfaceTop> tops = new();
    readonly List<ObstacleFootprint> footprints = new();
    NavGrid grid = NavGrid.Empty(0.25f);
    PathFinder? pathFinder;
    float cellSizeValue = 0.25f;
    float agentRadiusValue = 0.5f;
    float agentHeightValue = 2f;
    bool baked;
    bool stale;
    int bakes;
    long frame;
    long castsBefore;
    long cellsWalkedBefore;
    readonly OnceLog reported = new();

    public NavMesh() => crowd = new AgentCrowd(this);

    /// <summary>The mesh of the current thread's world.</summary>
    public static NavMesh? Current => World.RequireCurrent("NavMesh").GetSystem<NavMesh>();

    // ---- bake settings (a change marks the mesh stale) ----

    /// <summary>Side of a cell in world units, 0.02 to 10.</summary>
    public float cellSize
    {
        get => cellSizeValue;
        set
        {
            if (!(value >= 0.02f && value <= 10f)) { ReportOnce(1, $"NavMesh: cellSize {value} must lie between 0.02 and 10; kept {cellSizeValue}."); return; }
            cellSizeValue = value;
            stale = true;
        }
    }

    /// <summary>Clearance kept from obstacles and surface edges.</summary>
    public float agentRadius
    {
        get => agentRadiusValue;
        set
        {
            if (!(value >= 0) || !float.IsFinite(value)) { ReportOnce(2, $"NavMesh: agentRadius {value} must be a finite value of 0 or more; kept {agentRadiusValue}."); return; }
            agentRadiusValue = value;
            stale = true;
        }
    }

    /// <summary>Obstacles that stay above this height over the ground (or below it) do not cut the mesh.</summary>
    public float agentHeight
    {
        get => agentHeightValue;
        set
        {
            if (!(value > 0) || !float.IsFinite(value)) { ReportOnce(4, $"NavMesh: agentHeight {value} must be a positive finite value; kept {agentHeightValue}."); return; }
            agentHeightValue = value;
            stale = true;
        }
    }

    /// <summary>How many goal cells keep their distance field once no agent follows it any more.</summary>
    public int fieldCacheSize
    {
        get => fields.capacity;
        set
        {
            if (value < 1) { ReportOnce(8, $"NavMesh: fieldCacheSize {value} must be at least 1; kept {fields.capacity}."); return; }
            fields.capacity = value;
        }
    }

    // ---- readings ----

    public int bakeCount => bakes;
    public bool isStale => stale || !baked;
    public int walkableCellCount => CurrentGrid().walkableCount;
    public int agentCount => crowd.Count;

    /// <summary>
    /// Whether the crowd takes its shortcuts (true by default): fields for a moving goal built a slice per frame
    /// while a field for a nearby goal stands in, line of sight kept until the agent's or the goal's cell
    /// changes, later push-apart passes only for agents that moved, and line casts that end in open ground
    /// answered without walking their cells. False is the simple reference.
    /// </summary>
    public bool crowdShortcuts { get; set; } = true;

    /// <summary>Distance fields built so far (one per goal cell agents needed a route to).</summary>
    public int fieldsBuilt => fields.built;

    /// <summary>Distance fields built whole at once, in the frame an agent needed one (without the crowd's shortcuts).</summary>
    public int fieldsBuiltAtOnce => fields.builtAtOnce;

    /// <summary>Distance fields spread on, or started, in the frame an agent needed one, just far enough to reach it.</summary>
    public int fieldsSpreadOn => fields.spreadOn;

    /// <summary>Cells settled by every distance field build so far (the fields' work, independent of the machine).</summary>
    public long fieldCellsSettled => fields.cellsSettled;

    /// <summary>Line casts over the mesh so far: the agents' sight and steering lines, their moves and queries.</summary>
    public long linesCast => castsBefore + grid.casts;

    /// <summary>Cells those casts walked one by one (casts answered from the open squares walk none).</summary>
    public long lineCellsWalked => cellsWalkedBefore + grid.cellsWalked;

    /// <summary>Distance fields that agents are following now.</summary>
    public int fieldsInUse => fields.InUse;

    // ---- baking ----

    /// <summary>Rebuilds the walkable cells from the enabled surfaces and obstacles of the loaded scenes.</summary>
    public void Bake()
    {
        World.GetRootObjects(roots);
        surfaces.Clear();
        obstacles.Clear();
        foreach (var root in roots)
        {
            root.GetComponentsInChildren(false, surfaces);
            root.GetComponentsInChildren(false, obstacles);
        }
        bakes++;
        tops.Clear();
        footprints.Clear();
        foreach (var s in surfaces)
        {
            if (!s.enabled || s.IsDestroyRequested) continue;
            s.bakedIn = bakes;
            if (s.TryGetTop(out var top)) tops.Add(top);
        }
        foreach (var o in obstacles)
        {
            if (!o.enabled || o.IsDestroyRequested) continue;
            o.bakedIn = bakes;
            if (o.TryGetFootprint(out var footprint)) footprints.Add(footprint);
        }
        castsBefore += grid.casts;
        cellsWalkedBefore += grid.cellsWalked;
        crowd.SettleSteeringTargets(grid);
        grid = NavGridBaker.Bake(tops, footprints, cellSizeValue, agentRadiusValue, agentHeightValue);
        pathFinder = new PathFinder(grid);
        fields.Reset(grid);
        baked = true;
        stale = false;
        crowd.OnRebaked(grid);
    }

    internal NavGrid CurrentGrid()
    {
        if (stale || !baked) Bake();
        grid.useOpenSquares = crowdShortcuts;
        return grid;
    }

    internal static void GeometryEnabled(World? world, int bakedIn)
    {
        var mesh = world?.FindSystem<NavMesh>();
        if (mesh is not null && bakedIn != mesh.bakes) mesh.stale = true;
    }

    internal static void GeometryDisabled(World? world, int bakedIn)
    {
        var mesh = world?.FindSystem<NavMesh>();
        if (mesh is not null && bakedIn == mesh.bakes) mesh.stale = true;
    }

    // ---- queries ----

    /// <summary>The walkable point nearest to <paramref name="sourcePosition"/>, if it lies within <paramref name="maxDistance"/> (3D).</summary>
    public bool SamplePosition(Vector3 sourcePosition, out NavMeshHit hit, float maxDistance, int areaMask)
    {
        hit = NavMeshHit.None;
        if (!VectorMath.IsFinite(sourcePosition) || !(maxDistance >= 0))
        {
            ReportOnce(16, $"NavMesh.SamplePosition: position {sourcePosition} and maxDistance {maxDistance} must be finite and not negative; no point found.");
            return false;
        }
        if ((areaMask & WalkableArea) == 0) return false;
        var g = CurrentGrid();
        if (!g.FindNearest(Flat(sourcePosition), out var cell, out var point)) return false;
        var position = g.ToWorld(point, cell);
        var distance = Vector3.Distance(position, sourcePosition);
        if (distance > maxDistance) return false;
        hit = new NavMeshHit { position = position, distance = distance, mask = WalkableArea, hit = true };
        return true;
    }

    /// <summary>
    /// Traces the straight line over the mesh. True when it is stopped by an edge of the walkable area (or
    /// starts off it, or the input is not finite); <paramref name="hit"/> then holds the last walkable point.
    /// </summary>
    public bool Raycast(Vector3 sourcePosition, Vector3 targetPosition, out NavMeshHit hit, int areaMask)
    {
        hit = NavMeshHit.None;
        if (!VectorMath.IsFinite(sourcePosition) || !VectorMath.IsFinite(targetPosition))
        {
            ReportOnce(32, $"NavMesh.Raycast: {sourcePosition} to {targetPosition} is not a finite segment; treated as blocked.");
            return true;
        }
        var g = CurrentGrid();
        var from = Flat(sourcePosition);
        var startCell = g.CellOf(from);
        if ((areaMask & WalkableArea) == 0 || startCell < 0 || !g.walkable[startCell])
        {
            hit = new NavMeshHit { position = sourcePosition, distance = 0, hit = true };
            return true;
        }
        var blocked = g.Raycast(from, Flat(targetPosition), out var end, out var normal);
        var inside = blocked ? end + normal * (g.cellSize * 1e-3f) : end;
        var cell = g.CellOf(inside);
        if (cell < 0 || !g.walkable[cell]) cell = startCell;
        hit = new NavMeshHit
        {
            position = g.ToWorld(end, cell),
            normal = new Vector3(normal.X, 0, normal.Y),
            distance = Vector2.Distance(from, end),
            mask = WalkableArea,
            hit = blocked,
        };
        return blocked;
    }

    public bool CalculatePath(Vector3 sourcePosition, Vector3 targetPosition, NavMeshPath path) =>
        CalculatePath(sourcePosition, targetPosition, AllAreas, path);

    /// <summary>
    /// A* over the cells from the walkable point nearest the source to the one nearest the target, with the
    /// corners pulled straight. True for a complete path, or a partial one to the reachable point nearest an
    /// unreachable target.
    /// </summary>
    public bool CalculatePath(Vector3 sourcePosition, Vector3 targetPosition, int areaMask, NavMeshPath path)
    {
        ArgumentNullException.ThrowIfNull(path);
        path.ClearCorners();
        if (!VectorMath.IsFinite(sourcePosition) || !VectorMath.IsFinite(targetPosition))
        {
            ReportOnce(64, $"NavMesh.CalculatePath: {sourcePosition} to {targetPosition} is not a finite pair of positions; no path.");
            return false;
        }
        if ((areaMask & WalkableArea) == 0) return false;
        CurrentGrid();
        path.status = pathFinder!.Find(Flat(sourcePosition), Flat(targetPosition), path.cornerList);
        return path.status != NavMeshPathStatus.PathInvalid;
    }

    // ---- agents ----

    internal void AddAgent(NavMeshAgent agent)
    {
        var g = CurrentGrid();
        crowd.Add(agent);
        agent.PlaceFromTransform(g);
    }

    internal void RemoveAgent(NavMeshAgent agent) => crowd.Remove(agent, grid);

    /// <summary>The cells the agents last stepped on (no bake, unlike CurrentGrid).</summary>
    internal NavGrid StepGrid => grid;

    // The Tweens stage of the frame: after the game's OnUpdate (which sets destinations) and routines (which spawn).
    protected internal override void OnTweens()
    {
        frame++;
        var dt = World.TimeState.deltaTime;
        if (crowd.Count == 0 || !(dt > 0)) return;
        var grid = CurrentGrid();
        fields.spreadBuilds = crowd.shortcuts = crowdShortcuts;
        fields.Advance(frame);
        crowd.Step(grid, fields, dt, frame);
    }

    protected internal override void OnSceneBuilt(Scene scene) => Bake();

    // ---- helpers ----

    static Vector2 Flat(Vector3 p) => new(p.X, p.Z);


    void ReportOnce(int bit, string message)
    {
        reported.Error(bit, message);
    }
}
