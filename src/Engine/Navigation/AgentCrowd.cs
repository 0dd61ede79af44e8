// AgentCrowd: the once-per-frame step of every agent of a mesh.
// Per agent: route (straight at the goal when the line to it is clear, else down the goal cell's shared
// distance field, aiming at the farthest field cell in sight a few cells ahead), braking, separation from
// neighbours, acceleration, and a move that slides along the mesh edges. Then a few passes push apart
// agents that still overlap (after the first, only around the agents the last pass moved). Neighbours come
// from a spatial hash rebuilt each pass, so the whole step is linear in the number of agents; a blocked line
// of sight far from the goal is cast again only when the agent's or the goal's cell changes, a clear one only
// when either end leaves the cells its cast proved clear, an aim only when the agent's cell changes or the aim
// leaves its sight, and a stand-in field is asked for again only when the goal, the cell or the cache changed
// (every such shortcut gives the answer a fresh ask would); the only work that depends on the mesh size is
// building a field, once per goal cell, a slice per frame (see FlowFieldCache).
// Key decision for the cost per agent: each agent's slot in a dense array (CrowdAgentState) owns what the
// step reads and writes of it, so the step walks that array in agent order and the pair walks read the grid's
// copies in cell order; of each agent's objects only its transform is touched (its version, then the pose).
using System.Numerics;

namespace Engine.Navigation;

internal sealed class AgentCrowd
{
    const float SeparationRange = 1.3f;    // neighbours closer than this times the radii sum push apart
    const float SeparationWeight = 1.5f;
    const float ContactSlack = 0.05f;
    const float ArriveEpsilon = 1e-3f;
    const int ResolvePasses = 3;
    const int LookAhead = FieldWay.Length;
    const float JamSeconds = 0.5f;
    const float SightKeptBeyond = 16f; // cells: nearer the goal, where a crowd gathers, every frame casts

    /// <summary>The mesh whose agents these are (an agent in the crowd reaches its mesh through it).</summary>
    internal readonly NavMesh mesh;
    readonly List<NavMeshAgent> agents = new();
    readonly AgentGrid hash = new();
    /// <summary>The agents' slots, in agent order: the owners of their routes and poses (see CrowdAgentState).</summary>
    internal CrowdAgentState[] states = new CrowdAgentState[16];
    // Beside each slot, in agent order: what its agent last read of its field (see FieldWay).
    FieldWay[] ways = new FieldWay[16];
    Vector2[] positions = new Vector2[16];
    Vector2[] moved = new Vector2[16];
    float[] radii = new float[16];
    bool[] included = new bool[16];
    bool[] pushed = new bool[16];
    bool[] pushing = new bool[16];
    // The push-apart's marks and summed pushes in the grid's order.
    bool[] pushingSorted = new bool[16];
    bool[] pushedSorted = new bool[16];
    Vector2[] shiftSorted = new Vector2[16];
    // The agents' goals and whether each has stopped, beside the positions, so the neighbour walk reads small
    // arrays instead of every neighbour's object (scattered in memory, a cache miss each).
    Vector2[] goals = new Vector2[16];
    bool[] hasGoal = new bool[16];
    bool[] settled = new bool[16];
    // The same in the grid's order, for the neighbour walk (which then reads nothing by agent index); an agent's
    // stop is written there as soon as it is steered, so later agents see it as they did in agent order.
    Vector2[] goalsSorted = new Vector2[16];
    bool[] hasGoalSorted = new bool[16];
    bool[] settledSorted = new bool[16];

    /// <summary>Line of sight and aim kept per cell, and later push-apart passes only for agents that moved.</summary>
    public bool shortcuts = true;

    public AgentCrowd(NavMesh mesh) => this.mesh = mesh;

    public int Count => agents.Count;

    /// <summary>The widest agent's radius this step: no pair is farther apart than its range with it.</summary>
    float maxRadius;

    public void Add(NavMeshAgent agent)
    {
        var at = agents.Count;
        agents.Add(agent);
        EnsureCapacity(agents.Count);
        ref var state = ref states[at];
        state = agent.Detached;
        agent.CopySettings(ref state);
        state.ForgetRoutes();
        ways[at] = FieldWay.None;
        agent.crowd = this;
        agent.crowdIndex = at;
    }

    /// <summary>Takes the agent out; <paramref name="grid"/> is the one the last step ran on.</summary>
    public void Remove(NavMeshAgent agent, NavGrid grid)
    {
        var at = agent.crowdIndex;
        if (at < 0 || at >= agents.Count || agents[at] != agent) return;
        states[at].SettleSteeringTarget(grid);
        var last = agents.Count - 1;
        agent.Detached = states[at]; // the agent takes its state with it
        agent.crowd = null;
        agent.crowdIndex = -1;
        agents[at] = agents[last];
        agents[at].crowdIndex = at;
        states[at] = states[last];
        states[last] = default; // no references kept past the live slots
        ways[at] = ways[last];
        ways[last] = default;
        agents.RemoveAt(last);
    }

    /// <summary>Before a bake replaces the cells the steps aimed on: every pending steering target height from them.</summary>
    public void SettleSteeringTargets(NavGrid grid)
    {
        for (var k = 0; k < agents.Count; k++) states[k].SettleSteeringTarget(grid);
    }

    public void OnRebaked(NavGrid grid)
    {
        for (var k = 0; k < agents.Count; k++)
        {
            states[k].ForgetRoutes();
            ways[k] = FieldWay.None;
            agents[k].OnRebaked(grid);
        }
    }

    public void Step(NavGrid grid, FlowFieldCache fields, float dt, long frame)
    {
        var n = agents.Count;
        EnsureCapacity(n);
        maxRadius = 0f;
        for (var k = 0; k < n; k++)
        {
            ref var state = ref states[k];
            // Something else moved the transform (a teleport, a pool reusing the object): stand where it was put.
            if (state.onMesh && state.updatePosition && state.transform!.version != state.writtenVersion) agents[k].PlaceFromTransform(grid);
            positions[k] = state.flatPosition;
            included[k] = state.onMesh;
            if (!state.onMesh) continue;
            radii[k] = state.radius;
            goals[k] = state.goalPoint;
            hasGoal[k] = state.hasDestination;
            settled[k] = state.settled;
            maxRadius = MathF.Max(maxRadius, state.radius);
        }
        var hashCell = MathF.Max(2f * maxRadius * SeparationRange, grid.cellSize);

        hash.Build(positions, radii, included, n, hashCell);
        SortNeighbourState();
        var slot = hash.slot;
        for (var k = 0; k < n; k++)
        {
            moved[k] = positions[k];
            if (!included[k]) continue;
            Steer(k, grid, fields, dt, frame);
            settledSorted[slot[k]] = states[k].settled;
        }

        Array.Copy(moved, positions, n);
        Array.Copy(included, pushing, n);
        // Only touching agents overlap, so the passes can use cells just wide enough for two of the widest
        // (fewer candidates than the steering's wider range needs); the reference keeps the steering's cells.
        var pushCell = shortcuts ? 2f * maxRadius : hashCell;
        for (var pass = 0; pass < ResolvePasses; pass++)
        {
            hash.Build(positions, radii, included, n, pushCell);
            if (!PushApart(n, grid)) break;
            // Only agents that were just pushed can still overlap anyone (the rest kept their places).
            if (shortcuts) Array.Copy(pushed, pushing, n);
        }

        for (var k = 0; k < n; k++)
        {
            if (!included[k]) continue;
            ref var a = ref states[k];
            var cell = grid.CellOf(positions[k]);
            // The agent's own cell is walkable (it stands there), so only a new cell is looked at.
            if (cell >= 0 && (cell == a.cell || grid.walkable[cell]))
            {
                // The agent's velocity is how it really moved, pushes included (an agent pressed against a
                // crowd walks on the spot), capped at its speed so a hard push does not read as a sprint.
                var v = (positions[k] - a.flatPosition) / dt;
                var s = v.Length();
                a.flatVelocity = s > a.speed && s > 0 ? v * (a.speed / s) : v;
                if (cell == a.cell) a.MoveWithinCell(positions[k]);
                else a.Place(grid, positions[k], cell);
            }
            a.WriteTransformAndTurn(dt);
        }
    }

    void Steer(int k, NavGrid grid, FlowFieldCache fields, float dt, long frame)
    {
        ref var a = ref states[k];
        var pos = positions[k];
        var desired = Vector2.Zero;
        var target = pos;
        var inSight = false;
        var left = 0f;
        var before = a.remaining;
        a.settled = false;
        if (a.hasDestination && Route(k, ref a, pos, grid, fields, frame, out target, out inSight))
        {
            left = a.remaining - a.stoppingDistance;
            if (left <= ArriveEpsilon) a.settled = true;
            else if (!a.isStopped)
            {
                var toTarget = target - pos;
                var length = toTarget.Length();
                var dir = length > 1e-6f ? toTarget / length : Vector2.Zero;
                var top = a.speed;
                if (a.autoBraking) top = MathF.Min(top, MathF.Sqrt(2f * a.acceleration * left));
                desired = dir * top;
                var blocked = Neighbours(k, dir, out var push, out var crowded);
                if (blocked || Jammed(ref a, crowded, before, dt))
                {
                    a.settled = true;
                    desired = Vector2.Zero;
                }
                else
                {
                    // Near the goal the steering push fades out, else a ring of agents balances the pull to
                    // the goal and holds the middle empty; the hard push-apart still keeps them from overlapping.
                    var fade = MathF.Min(1f, left / (4f * MathF.Max(a.radius, 0.1f)));
                    desired += push * (a.speed * SeparationWeight * fade);
                    var s = desired.Length();
                    if (s > a.speed) desired *= a.speed / s;
                }
            }
        }
        // The goal and the agent's own point have their heights already; a field cell's is left to the reader.
        a.steeringTargetCell = -1;
        if (target == a.goalPoint && a.hasDestination) a.steeringTargetValue = a.destinationValue;
        else if (target == pos) a.steeringTargetValue = a.nextPositionValue;
        else
        {
            var targetCell = grid.CellOf(target);
            a.AimAt(target, targetCell >= 0 ? targetCell : a.cell);
            if (!shortcuts) a.SettleSteeringTarget(grid);
        }
        a.flatDesired = desired;

        var velocity = MoveTowards(a.flatVelocity, desired, a.acceleration * dt);
        var step = velocity * dt;
        if (inSight && !a.settled && left > 0)
        {
            // Never step past the stopping point.
            var s = step.Length();
            if (s > left) step *= left / s;
        }
        moved[k] = shortcuts ? grid.MoveAlong(pos, step, a.cell) : grid.MoveAlong(pos, step);
    }

    /// <summary>
    /// An agent pressed against others heading for the same goal that has made no headway for a while has
    /// arrived as far as the crowd lets it; it stays put until the crowd opens or the goal moves.
    /// </summary>
    static bool Jammed(ref CrowdAgentState a, bool crowded, float remainingBefore, float dt)
    {
        if (!crowded) { a.jammedFor = 0; return false; }
        if (a.jammedFor >= JamSeconds) return true;
        var headway = remainingBefore - a.remaining;
        a.jammedFor = headway < a.speed * dt * 0.1f ? a.jammedFor + dt : 0f;
        return a.jammedFor >= JamSeconds;
    }

    /// <summary>Where the agent heads now and how far it has left; false when its goal cannot be reached.</summary>
    bool Route(int k, ref CrowdAgentState a, Vector2 pos, NavGrid grid, FlowFieldCache fields, long frame, out Vector2 target, out bool inSight)
    {
        ref var way = ref ways[k];
        a.pending = false;
        target = a.goalPoint;
        inSight = a.cell == a.goalCell || ClearToGoal(ref a, pos, grid);
        if (inSight)
        {
            // A stand-in field is let go at once: the exact one may be ready before the agent needs a field again.
            if (a.field is not null && a.field.goalCell != a.goalCell) FlowFieldCache.Release(ref a.field);
            a.status = NavMeshPathStatus.PathComplete;
            a.remaining = Vector2.Distance(pos, a.goalPoint);
            return true;
        }

        if (a.field is null || a.field.goalCell != a.goalCell
            || !(shortcuts && way.Holds(a.field, a.cell)) && !a.field.Covers(grid, a.cell, shortcuts && a.regionCell == a.cell ? a.cellRegion : FlowField.UnknownRegion))
        {
            // A far follower holds a stand-in and would ask every frame; while its goal, its cell and the cache
            // stay as they were, the answer does too (no walk over the fields, no reads of their distances).
            if (shortcuts && a.field is not null && a.field == a.fieldAsked && a.fieldRenew != FlowFieldCache.NotRenewable && a.fieldVersion == fields.version
                && a.fieldAskedGoal == a.goalCell && a.fieldAskedCell == a.cell)
                fields.Renew(a.goalCell, a.field, frame, a.fieldRenew);
            else
            {
                FlowFieldCache.Release(ref a.field);
                a.field = shortcuts ? fields.Acquire(a.goalCell, a.cell, frame, out a.fieldRenew, a.RegionOfCell(grid))
                    : fields.Acquire(a.goalCell, a.cell, frame, out a.fieldRenew);
                a.fieldAsked = a.field;
                a.fieldVersion = fields.version;
                a.fieldAskedGoal = a.goalCell;
                a.fieldAskedCell = a.cell;
            }
        }
        var f = a.field;
        f.lastUsed = frame;
        // An aim kept for this cell and field keeps the cell's distance and centre with it (no look-ups).
        var kept = shortcuts && a.aimFromCell == a.cell && a.aimField == f && a.aimFieldGoal == f.goalCell;
        // Else what the agent read of this field in this cell before, if it did.
        var held = shortcuts && way.Holds(f, a.cell);
        var cost = kept ? a.aimCost : held ? way.cost : f.cost[a.cell];
        // The field covers the cell here, so a kept aim's distance is this build's too.
        if (shortcuts && !held) way = FieldWay.Of(f, a.cell, cost);
        if (cost == FlowField.Unreachable)
        {
            a.status = NavMeshPathStatus.PathInvalid;
            a.remaining = float.PositiveInfinity;
            target = pos;
            return false;
        }
        a.status = NavMeshPathStatus.PathComplete;
        var center = kept ? a.aimFromCenter : grid.CenterOf(a.cell);
        a.remaining = cost * (grid.cellSize / NavGrid.StraightCost) + Vector2.Distance(pos, center);
        // A stand-in field ends short of (or past) the goal: count the rest of the way as straight.
        if (f.goalCell != a.goalCell) a.remaining += Vector2.Distance(grid.CenterOf(f.goalCell), a.goalPoint);

        var keptBlocked = false;
        if (kept)
        {
            // Kept only when it was the farthest cell of the look-ahead: from anywhere in this cell the chain is
            // the same, so if that cell is still in sight it is the pick again (one cast, not three). A nearer
            // pick is not kept, as from here a farther cell may have come into sight.
            if (a.aimCell < 0) return true;
            // A cast from this cell that keeps for a cell or none holds from anywhere in it.
            if (a.aimKeeps >= 0 || !grid.CastSight(pos, a.aimCenter, out _, likelyClear: true, out a.aimKeeps, a.cell, a.OpenOfCell(grid)))
            {
                target = a.aimCell == a.goalCell ? a.goalPoint : a.aimCenter;
                return true;
            }
            keptBlocked = true;
        }
        a.aimFromCell = -1;

        // Follow the field a few cells ahead and aim at the farthest of them still in clear sight.
        Span<int> chain = stackalloc int[LookAhead];
        var count = 0;
        if (shortcuts && way.HasSteps) count = way.Cells(grid, a.cell, chain);
        else
        {
            var packed = 0;
            for (var c = a.cell; count < LookAhead;)
            {
                var d = f.toward[c];
                if (d == FlowField.NoStep) break;
                c += grid.stepOffset[d];
                packed |= d << (3 * count);
                chain[count++] = c;
            }
            if (shortcuts) way.KeepSteps(packed, count);
        }
        if (count == 0)
        {
            KeepAim(ref a, f, -1, default, cost, center, -1);
            return true;
        }
        var pick = 0;
        var keeps = -1;
        for (var at = keptBlocked ? (count - 1) / 2 : count - 1; at > 0; at /= 2)
        {
            if (shortcuts ? grid.CastSight(pos, grid.CenterOf(chain[at]), out _, likelyClear: true, out keeps, a.cell, a.OpenOfCell(grid))
                : grid.Raycast(pos, grid.CenterOf(chain[at]), out _, out _)) continue;
            pick = at;
            break;
        }
        var aim = grid.CenterOf(chain[pick]);
        if (pick == count - 1) KeepAim(ref a, f, chain[pick], aim, cost, center, pick > 0 ? keeps : -1);
        target = chain[pick] == a.goalCell ? a.goalPoint : aim;
        return true;
    }

    static void KeepAim(ref CrowdAgentState a, FlowField f, int cell, Vector2 cellCenter, int cost, Vector2 fromCenter, int keeps)
    {
        a.aimKeeps = keeps;
        a.aimFromCell = a.cell;
        a.aimField = f;
        a.aimFieldGoal = f.goalCell;
        a.aimCell = cell;
        a.aimCenter = cellCenter;
        a.aimCost = cost;
        a.aimFromCenter = fromCenter;
    }

    /// <summary>
    /// Whether the straight line to the goal stays on the mesh. A blocked line far from the goal is not cast again
    /// until the agent's or the goal's cell changes. A clear one is kept only as far as its cast proved: while
    /// both ends stay within its clearance of the cells it was cast between (a line clear from one side of a
    /// cell can graze a corner from the other, and an agent that heads straight for its goal must not press into
    /// that corner), which gives the same answer as casting it again.
    /// </summary>
    bool ClearToGoal(ref CrowdAgentState a, Vector2 pos, NavGrid grid)
    {
        if (shortcuts && a.sightClear && a.sightKeeps >= 0 && a.sightCell >= 0
            && Near(grid, a.cell, a.sightCell, a.sightKeeps) && Near(grid, a.goalCell, a.sightGoalCell, a.sightKeeps)) return true;
        if (shortcuts && a.sightCell == a.cell && a.sightGoalCell == a.goalCell && !a.sightClear
            && Vector2.DistanceSquared(pos, a.goalPoint) > SightKeptBeyond * SightKeptBeyond * grid.cellSize * grid.cellSize) return false;
        var wasClear = a.sightClear || a.sightCell < 0;
        a.sightCell = a.cell;
        a.sightGoalCell = a.goalCell;
        // A line blocked last time is most likely blocked by the same obstacle: a few looks along the new line
        // round the old hit settle that without a walk.
        if (shortcuts && !wasClear && grid.BlockedNear(pos, a.goalPoint, a.sightHitAt, out var at))
        {
            a.sightHitAt = at;
            return false;
        }
        // Else the walk, without the hops along a line that was blocked (they prove only clear lines).
        Vector2 hit;
        if (shortcuts) a.sightClear = !grid.CastSight(pos, a.goalPoint, out hit, wasClear, out a.sightKeeps, a.cell, a.OpenOfCell(grid));
        else
        {
            a.sightClear = !grid.Raycast(pos, a.goalPoint, out hit, out _, wasClear);
            a.sightKeeps = -1;
        }
        if (!a.sightClear)
        {
            var length = Vector2.Distance(pos, a.goalPoint);
            a.sightHitAt = length > 0f ? (Vector2.Distance(pos, hit) + 0.5f * grid.cellSize) / length : 0f;
        }
        return a.sightClear;
    }

    /// <summary>Whether two cells lie at most <paramref name="cells"/> apart on both axes.</summary>
    static bool Near(NavGrid grid, int a, int b, int cells)
    {
        var w = grid.width;
        return Math.Abs(a % w - b % w) <= cells && Math.Abs(a / w - b / w) <= cells;
    }

    /// <summary>Copies the goals and stops into the grid's order, after each build of the steering's grid.</summary>
    void SortNeighbourState()
    {
        var count = hash.Count;
        if (goalsSorted.Length < count)
        {
            var size = Math.Max(count, goalsSorted.Length * 2);
            goalsSorted = new Vector2[size];
            hasGoalSorted = new bool[size];
            settledSorted = new bool[size];
        }
        var entries = hash.entries;
        for (var s = 0; s < count; s++)
        {
            var k = entries[s].agent;
            goalsSorted[s] = goals[k];
            hasGoalSorted[s] = hasGoal[k];
            settledSorted[s] = settled[k];
        }
    }

    /// <summary>
    /// Sums the push away from close neighbours; <paramref name="crowded"/> when one heading for the same goal
    /// touches. True when the way ahead is blocked by a touching neighbour that has already stopped at the
    /// same goal (the agent then stops too, so a crowd settles instead of pressing into its middle).
    /// </summary>
    bool Neighbours(int k, Vector2 dir, out Vector2 push, out bool crowded)
    {
        push = Vector2.Zero;
        crowded = false;
        var blocked = false;
        var goal = goals[k];
        var pos = positions[k];
        var r = radii[k];
        // Only the cells within the widest range of this agent's pairs can hold a neighbour that pushes.
        var reach = (r + maxRadius) * SeparationRange;
        var self = hash.slot[k];
        var entries = hash.entries;
        for (int cz = hash.CellZ(pos.Y - reach), lastZ = hash.CellZ(pos.Y + reach); cz <= lastZ; cz++)
        {
            hash.Span(cz, pos.X, reach, out var start, out var end);
            for (var t = start; t < end; t++)
                {
                    if (t == self) continue;
                    ref readonly var other = ref entries[t];
                    var d = other.position - pos;
                    var touch = r + other.radius;
                    var range = touch * SeparationRange;
                    var dist2 = d.LengthSquared();
                    if (dist2 >= range * range) continue;
                    var dist = MathF.Sqrt(dist2);
                    if (dist < 1e-5f)
                    {
                        push += Scatter(k);
                        continue;
                    }
                    push -= d * ((range - dist) / (range * dist));
                    if (dist >= touch + ContactSlack || !hasGoalSorted[t] || Vector2.DistanceSquared(goal, goalsSorted[t]) >= touch * touch) continue;
                    crowded = true;
                    if (settledSorted[t] && Vector2.Dot(dir, d) > 0.5f * dist && Vector2.DistanceSquared(other.position, goal) < Vector2.DistanceSquared(pos, goal)) blocked = true;
                }
        }
        return blocked;
    }

    /// <summary>
    /// Moves overlapping pairs apart, half each, along the mesh, looking only around the agents marked pushing
    /// (a pair of two pushing agents once); marks in pushed the agents it moved. False when none overlapped.
    /// </summary>
    bool PushApart(int n, NavGrid grid) => shortcuts ? PushApartSummed(grid) : PushApartInTurn(n, grid);

    /// <summary>
    /// Pairs in cell order from the grid's copies of the positions; each agent's pushes summed, then one move.
    /// The pushes and marks are kept in grid order too, so the pair walk touches only arrays it reads in order.
    /// </summary>
    bool PushApartSummed(NavGrid grid)
    {
        var any = false;
        var entries = hash.entries;
        var count = hash.Count;
        if (pushingSorted.Length < count)
        {
            var size = Math.Max(count, pushingSorted.Length * 2);
            pushingSorted = new bool[size];
            pushedSorted = new bool[size];
            shiftSorted = new Vector2[size];
        }
        for (var s = 0; s < count; s++)
        {
            pushingSorted[s] = pushing[entries[s].agent];
            pushedSorted[s] = false;
        }
        for (var s = 0; s < count; s++)
        {
            if (!pushingSorted[s]) continue;
            var pos = entries[s].position;
            var rk = entries[s].radius;
            // Only agents within touch of this one overlap it: the cells that reach covers.
            var reach = rk + maxRadius;
            for (int cz = hash.CellZ(pos.Y - reach), lastZ = hash.CellZ(pos.Y + reach); cz <= lastZ; cz++)
            {
                hash.Span(cz, pos.X, reach, out var start, out var end);
                for (var t = start; t < end; t++)
                {
                    // A pair of two pushing agents once (from the one earlier in the grid).
                    if (t == s || (t < s && pushingSorted[t])) continue;
                    ref readonly var other = ref entries[t];
                    var d = other.position - pos;
                    var touch = rk + other.radius;
                    var dist2 = d.LengthSquared();
                    if (dist2 >= touch * touch) continue;
                    var dist = MathF.Sqrt(dist2);
                    var normal = dist > 1e-5f ? d / dist : Scatter(entries[s].agent);
                    var half = normal * ((touch - dist) * 0.5f);
                    shiftSorted[s] -= half;
                    shiftSorted[t] += half;
                    pushedSorted[s] = pushedSorted[t] = true;
                    any = true;
                }
            }
        }
        for (var s = 0; s < count; s++)
        {
            var k = entries[s].agent;
            pushed[k] = pushedSorted[s];
            if (!pushedSorted[s]) continue;
            positions[k] = grid.MoveAlong(entries[s].position, shiftSorted[s]);
            shiftSorted[s] = Vector2.Zero;
        }
        return any;
    }

    /// <summary>The simple way: pairs in agent order, each pair moved apart at once (later pairs see the moves).</summary>
    bool PushApartInTurn(int n, NavGrid grid)
    {
        var any = false;
        var entries = hash.entries;
        for (var k = 0; k < n; k++)
        {
            if (!included[k]) continue;
            var cx = hash.CellX(positions[k].X);
            var cz = hash.CellZ(positions[k].Y);
            for (var dz = -1; dz <= 1; dz++)
            {
                hash.Row(cx, cz + dz, out var start, out var end);
                for (var t = start; t < end; t++)
                {
                    var j = entries[t].agent;
                    if (j <= k) continue;
                    var d = positions[j] - positions[k];
                    var touch = radii[k] + radii[j];
                    var dist2 = d.LengthSquared();
                    if (dist2 >= touch * touch) continue;
                    var dist = MathF.Sqrt(dist2);
                    var normal = dist > 1e-5f ? d / dist : Scatter(k);
                    var half = normal * ((touch - dist) * 0.5f);
                    positions[k] = grid.MoveAlong(positions[k], -half);
                    positions[j] = grid.MoveAlong(positions[j], half);
                    pushed[k] = pushed[j] = true;
                    any = true;
                }
            }
        }
        return any;
    }

    // A fixed direction per agent for the rare exact coincidence, so twins separate deterministically.
    static Vector2 Scatter(int k)
    {
        var angle = k * 2.39996323f;
        return new Vector2(MathF.Cos(angle), MathF.Sin(angle));
    }

    static Vector2 MoveTowards(Vector2 current, Vector2 target, float maxDelta)
    {
        var d = target - current;
        var length = d.Length();
        return length <= maxDelta || length < 1e-9f ? target : current + d * (maxDelta / length);
    }

    void EnsureCapacity(int n)
    {
        if (positions.Length >= n) return;
        var size = Math.Max(n, positions.Length * 2);
        positions = new Vector2[size];
        Array.Resize(ref states, size); // keeps the crowd's own part of each agent's state
        Array.Resize(ref ways, size);
        moved = new Vector2[size];
        radii = new float[size];
        included = new bool[size];
        pushed = new bool[size];
        pushing = new bool[size];
        goals = new Vector2[size];
        hasGoal = new bool[size];
        settled = new bool[size];
    }
}
