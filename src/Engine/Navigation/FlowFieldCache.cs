// FlowFieldCache: the distance fields of the goal cells agents are heading for, shared by the agents of one goal
// cell. Contract: Acquire(goal, from) always returns a built field that covers the asking agent's cell (holds its
// final distance, see FlowField) and leads to the goal cell asked for or to a stand-in goal near it; how near
// depends on how far the agent is: a field whose goal is within max(1, (n - 32) / 8) cells of the goal serves an
// agent n cells away as it is; one up to twice that (at least 12) cells off serves while a nearer one is built a
// slice per frame (Advance), out to the farthest agent that asked for it; with none of those, a field that stopped
// short of the agent is spread on to it, or a new one is built at once just far enough to reach it. Fields are
// kept while agents follow them and for a while after (up to `capacity`), and their arrays reused, so no
// allocation once the cache is warm.
// Key decision: a target that moves from cell to cell costs a bounded slice of a field build per frame instead of
// a whole build on the frame it moves, and far followers, for whom a goal a few cells off makes no difference to
// the way they walk, keep their field much longer than near ones, so most builds are small.
namespace Engine.Navigation;

internal sealed class FlowFieldCache
{
    /// <summary>A field for a goal this many cells away (or fewer) stands in while the exact one is built.</summary>
    const int StandInReach = 12;
    /// <summary>An agent n cells from its goal (n past NearCells) follows a field for a goal up to (n - NearCells) / DistanceRatio cells off.</summary>
    const int DistanceRatio = 8;
    const int NearCells = 32;
    /// <summary>Cells settled per frame at most: a fraction of the grid, so a whole build spreads over a few frames.</summary>
    const int SliceFraction = 20;
    const int ExactEnough = 1;
    const int MinSlice = 512;
    /// <summary>The smallest distance limit of a build (64 cells); larger ones double, so agents walking
    /// about within a crowd do not ask for a new build for every few cells they stray.</summary>
    const int MinLimit = 64 * NavGrid.StraightCost;
    /// <summary>A build spreads this much beyond the farthest agent that asked, for agents pushed back a little.</summary>
    const int LimitMargin = 8 * NavGrid.StraightCost;

    readonly List<FlowField> fields = new();
    NavGrid grid = NavGrid.Empty(1f);
    // Goals waiting for a build, oldest first, with the frame each was last asked for and how far it must spread.
    readonly List<(int Goal, long Frame, int Limit)> wanted = new();
    FlowField? building;

    // Near and far followers of one moving goal follow fields of different ages and limits at once (about four),
    // so the cache grows to this many early instead of one at a time whenever they happen to coincide later.
    public int capacity = 8;

    /// <summary>When false every field is built whole the moment it is first asked for (the reference).</summary>
    public bool spreadBuilds = true;

    /// <summary>Fields completed since the world began (whole or out to a limit).</summary>
    public int built;

    /// <summary>Fields built whole at once inside Acquire (the reference, with no stand-ins): the frames that carry one are slow.</summary>
    public int builtAtOnce;

    /// <summary>Fields spread on, or started, inside Acquire just far enough to reach the asking agent.</summary>
    public int spreadOn;

    /// <summary>Cells settled by every build since the world began (the fields' work, independent of the machine).</summary>
    public long cellsSettled;

    /// <summary>
    /// Changes whenever a field is started, finished, spread on or forgotten. While it stands, every field's goal and
    /// coverage stand, and with them what Acquire picks for a goal and a cell (see Renew).
    /// </summary>
    public int version;

    /// <summary>What Acquire returns when its pick cannot be renewed without asking again.</summary>
    public const int NotRenewable = -2;
    const int RenewWithoutWant = -1;

    public int Count => fields.Count;

    public int InUse
    {
        get
        {
            var n = 0;
            foreach (var f in fields) if (f.followers > 0) n++;
            return n;
        }
    }

    public void Reset(NavGrid newGrid)
    {
        if (newGrid.CellCount != grid.CellCount) fields.Clear();
        foreach (var f in fields) f.Forget();
        version++;
        building = null;
        wanted.Clear();
        grid = newGrid;
    }

    /// <summary>
    /// A built field that covers <paramref name="fromCell"/> and leads to <paramref name="goalCell"/> or a stand-in
    /// near enough for an agent there (see the file's note), counted as followed until released.
    /// </summary>
    public FlowField Acquire(int goalCell, int fromCell, long frame) => Acquire(goalCell, fromCell, frame, out _);

    /// <summary>
    /// As above; <paramref name="renew"/> tells a follower whose goal and cell stay the same, and the cache's
    /// version too, what asking again would do: keep the same field and ask for the same build (see Renew), or
    /// <see cref="NotRenewable"/> when the pick may change (it was a tie broken by last use, or not a stand-in).
    /// </summary>
    public FlowField Acquire(int goalCell, int fromCell, long frame, out int renew) =>
        Acquire(goalCell, fromCell, frame, out renew, FlowField.UnknownRegion);

    /// <summary>As above, with the connected area of <paramref name="fromCell"/> when the caller knows it.</summary>
    public FlowField Acquire(int goalCell, int fromCell, long frame, out int renew, int fromRegion)
    {
        renew = NotRenewable;
        if ((uint)fromCell >= (uint)grid.CellCount)
        {
            fromCell = goalCell;
            fromRegion = FlowField.UnknownRegion;
        }
        // Far followers hold a stand-in and ask every frame: the goals' columns and rows are kept, not divided out.
        var w = grid.width;
        int goalI = goalCell % w, goalJ = goalCell / w;
        FlowField? standIn = null;
        var standInDistance = int.MaxValue;
        FlowField? shortOf = null; // the nearest field that does not reach the agent
        var shortOfDistance = int.MaxValue;
        var tied = false; // another stand-in as near as the pick: the pick then depends on which was used last
        var away = Math.Max(Math.Abs(fromCell % w - goalI), Math.Abs(fromCell / w - goalJ));
        var closeEnough = Math.Max(ExactEnough, (away - NearCells) / DistanceRatio);
        var reach = Math.Max(StandInReach, 2 * closeEnough);
        foreach (var f in fields)
        {
            if (!f.ready) continue;
            var d = Math.Max(Math.Abs(f.goalI - goalI), Math.Abs(f.goalJ - goalJ));
            if (d > 0 && !spreadBuilds) continue;
            // A field too far off to be taken, or farther than both the best stand-in and the nearest short one,
            // changes nothing whether it covers the cell or not: its distances (far apart in memory) are not read.
            if (d > reach || (d > standInDistance && d >= shortOfDistance)) continue;
            if (!f.Covers(grid, fromCell, fromRegion))
            {
                if (d < shortOfDistance) { shortOf = f; shortOfDistance = d; }
                continue;
            }
            if (d == 0) return Follow(f, frame);
            if (d > standInDistance) continue;
            tied = d == standInDistance;
            if (tied && f.lastUsed <= standIn!.lastUsed) continue;
            standIn = f;
            standInDistance = d;
        }
        if (standIn is not null && standInDistance <= reach)
        {
            // Near the goal a field for a neighbouring cell is as good as exact (agents there walk straight
            // at it); farther off, one for a goal a few cells away is: a nearer one is built only past that.
            renew = RenewWithoutWant;
            if (standInDistance > closeEnough)
            {
                var limit = LimitFor(standIn, fromCell, standInDistance);
                Want(goalCell, frame, limit);
                renew = limit;
            }
            if (tied) renew = NotRenewable;
            return Follow(standIn, frame);
        }
        if (shortOf is not null && shortOfDistance <= reach)
        {
            // A field near enough that stopped short of this agent (it was in sight of its goal, or pushed
            // back): spread it on from where it stopped, which costs only the cells between.
            cellsSettled += shortOf.SpreadTo(grid, fromCell, LimitMargin, fromRegion);
            spreadOn++;
            version++;
            if (shortOfDistance > closeEnough) Want(goalCell, frame, LimitFor(shortOf, fromCell, shortOfDistance));
            return Follow(shortOf, frame);
        }

        // Nothing near enough to stand in: build it now, out to this agent only (the reference builds it whole).
        if (building?.goalCell == goalCell) building = null;
        var field = FreeField();
        if (spreadBuilds)
        {
            field.Start(grid, goalCell, FlowField.Whole);
            cellsSettled += field.SpreadTo(grid, fromCell, LimitMargin, fromRegion);
            spreadOn++;
        }
        else
        {
            cellsSettled += field.Build(grid, goalCell);
            builtAtOnce++;
        }
        built++;
        return Follow(field, frame);
    }

    /// <summary>
    /// What Acquire would do again for a follower of <paramref name="field"/> whose goal and cell, and the cache's
    /// version, are those of the Acquire that gave it <paramref name="renew"/>: the same field, the same build asked for.
    /// </summary>
    public void Renew(int goalCell, FlowField field, long frame, int renew)
    {
        if (renew >= 0) Want(goalCell, frame, renew);
        field.lastUsed = frame;
    }

    /// <summary>Once per frame: works on the field being built, starting the next one asked for when none is.</summary>
    public void Advance(long frame)
    {
        if (building is null)
        {
            // Followers of a stand-in ask again every frame: a goal not asked for since the last frame is
            // dropped (the target moved on), the oldest of the rest is built, so every group gets its turn.
            var k = 0;
            for (; k < wanted.Count; k++)
                if (wanted[k].Frame >= frame - 1 && !HasReady(wanted[k].Goal, wanted[k].Limit)) break;
            var goal = -1;
            var limit = 0;
            if (k < wanted.Count)
            {
                (goal, _, limit) = wanted[k];
                wanted.RemoveAt(k);
            }
            var kept = 0;
            for (k = 0; k < wanted.Count; k++)
                if (wanted[k].Frame >= frame - 1) wanted[kept++] = wanted[k];
            wanted.RemoveRange(kept, wanted.Count - kept);
            if (goal < 0) return;
            building = FreeField();
            building.Start(grid, goal, limit);
            building.lastUsed = frame;
        }
        var slice = Math.Max(MinSlice, grid.CellCount / SliceFraction);
        var done = building.Advance(grid, slice, out var settled);
        cellsSettled += settled;
        if (!done) return;
        version++;
        built++;
        building.lastUsed = frame;
        building = null;
    }

    public static void Release(ref FlowField? field)
    {
        if (field is null) return;
        field.followers--;
        field = null;
    }

    /// <summary>
    /// How far a build for the goal must spread to cover the agent at <paramref name="fromCell"/>: its distance
    /// on the stand-in plus the way between the two goals and a margin, rounded up to the next of 64, 96, 128,
    /// 192, 256, ... cells (so the agents of one crowd, a little nearer or farther, ask for the same limit).
    /// </summary>
    int LimitFor(FlowField standIn, int fromCell, int goalsApart)
    {
        var there = standIn.cost[fromCell];
        if (there == FlowField.Unreachable) return MinLimit; // no field reaches it: any covers it
        var need = (long)there + (long)NavGrid.DiagonalCost * goalsApart + LimitMargin;
        var most = (long)NavGrid.DiagonalCost * (grid.width + grid.depth);
        long limit = MinLimit;
        while (limit < need) limit = limit % 3 == 0 ? limit / 3 * 4 : limit / 2 * 3;
        return limit >= most ? FlowField.Whole : (int)limit;
    }

    void Want(int goal, long frame, int limit)
    {
        if (building is not null && building.goalCell == goal)
        {
            building.Extend(grid, limit);
            return;
        }
        for (var k = 0; k < wanted.Count; k++)
        {
            var w = wanted[k];
            if (w.Goal != goal) continue;
            wanted[k] = (goal, frame, w.Frame >= frame - 1 ? Math.Max(w.Limit, limit) : limit);
            return;
        }
        wanted.Add((goal, frame, limit));
    }

    static FlowField Follow(FlowField f, long frame)
    {
        f.followers++;
        f.lastUsed = frame;
        return f;
    }

    bool HasReady(int goal, int limit)
    {
        foreach (var f in fields)
            if (f.ready && f.goalCell == goal && f.limit >= limit) return true;
        return false;
    }

    /// <summary>
    /// Grows until the cache holds `capacity` goals; past that, reuses the longest-unused free field, and grows
    /// only when every field has followers (or is being built).
    /// </summary>
    FlowField FreeField()
    {
        FlowField? free = null;
        foreach (var f in fields)
        {
            if (f.followers > 0 || f == building) continue;
            if (free is null || f.lastUsed < free.lastUsed) free = f;
        }
        if (fields.Count < capacity || free is null)
        {
            free = new FlowField(grid.CellCount);
            fields.Add(free);
        }
        free.goalCell = -1;
        free.ready = false;
        version++;
        return free;
    }
}
