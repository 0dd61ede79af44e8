// FlowFieldCache: the distance fields of the goal cells agents are heading for, shared by every agent with
// the same goal cell. Contract: Acquire always returns a complete field that leads to the goal cell asked
// for or, while that one is being built, to the nearest goal cell within reach that has one; the field for the
// exact goal is then built a slice per frame (Advance) and taken up once complete. Fields are kept while
// agents follow them and for a while after (up to `capacity`), and their arrays reused, so no allocation
// once the cache is warm.
// Key decision: a target that moves from cell to cell costs a bounded slice of a field build per frame
// instead of a whole build on the frame it moves, so no frame carries a rebuild.
namespace Engine.Navigation;

internal sealed class FlowFieldCache
{
    /// <summary>A field for a goal this many cells away (or fewer) stands in while the exact one is built.</summary>
    const int StandInReach = 12;
    /// <summary>Cells settled per frame: a fraction of the grid, so a build spreads over a few frames.</summary>
    const int SliceFraction = 12;
    const int ExactEnough = 1;
    const int MinSlice = 2048;

    readonly List<FlowField> fields = new();
    NavGrid grid = NavGrid.Empty(1f);
    readonly BucketQueue queue = new();
    readonly BucketQueue sliceQueue = new();
    // Goals waiting for a build, oldest first, with the frame each was last asked for.
    readonly List<(int Goal, long Frame)> wanted = new();
    FlowField? building;

    public int capacity = 4;

    /// <summary>When false every field is built whole the moment it is first asked for (the reference).</summary>
    public bool spreadBuilds = true;

    /// <summary>Fields completed since the world began (each a full Dijkstra pass over the grid).</summary>
    public int built;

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
        if (newGrid.CellCount != grid.CellCount)
        {
            fields.Clear();
        }
        foreach (var f in fields)
        {
            f.goalCell = -1;
            f.followers = 0;
            f.ready = false;
        }
        building = null;
        wanted.Clear();
        grid = newGrid;
    }

    /// <summary>A complete field toward <paramref name="goalCell"/> (or its stand-in), counted as followed until released.</summary>
    public FlowField Acquire(int goalCell, long frame)
    {
        FlowField? standIn = null;
        var standInDistance = int.MaxValue;
        foreach (var f in fields)
        {
            if (!f.ready) continue;
            if (f.goalCell == goalCell) return Follow(f, frame);
            if (!spreadBuilds) continue;
            var d = CellDistance(f.goalCell, goalCell);
            if (d <= StandInReach && (d < standInDistance || (d == standInDistance && f.lastUsed > standIn!.lastUsed)))
            {
                standIn = f;
                standInDistance = d;
            }
        }
        if (standIn is not null)
        {
            // A field for a neighbouring cell is as good as exact for the agents that follow it (those near
            // the goal walk straight at it); farther off, the exact one is built.
            if (standInDistance > ExactEnough && building?.goalCell != goalCell) Want(goalCell, frame);
            return Follow(standIn, frame);
        }

        // Nothing near enough to stand in: build it now.
        if (building?.goalCell == goalCell) building = null;
        var field = FreeField();
        field.Build(grid, goalCell, queue);
        built++;
        return Follow(field, frame);
    }

    /// <summary>Once per frame: works on the field being built, starting the next one asked for when none is.</summary>
    public void Advance(long frame)
    {
        if (building is null)
        {
            // Followers of a stand-in ask again every frame: a goal not asked for since the last frame is
            // dropped (the target moved on), the oldest of the rest is built, so every group gets its turn.
            var goal = -1;
            for (var k = 0; k < wanted.Count; k++)
            {
                if (wanted[k].Frame < frame - 1 || HasReady(wanted[k].Goal)) continue;
                goal = wanted[k].Goal;
                wanted.RemoveAt(k);
                break;
            }
            var kept = 0;
            for (var k = 0; k < wanted.Count; k++)
                if (wanted[k].Frame >= frame - 1) wanted[kept++] = wanted[k];
            wanted.RemoveRange(kept, wanted.Count - kept);
            if (goal < 0) return;
            building = FreeField();
            building.Start(goal, sliceQueue);
            building.lastUsed = frame;
        }
        var slice = Math.Max(MinSlice, grid.CellCount / SliceFraction);
        if (!building.Advance(grid, sliceQueue, slice)) return;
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

    void Want(int goal, long frame)
    {
        for (var k = 0; k < wanted.Count; k++)
        {
            if (wanted[k].Goal != goal) continue;
            wanted[k] = (goal, frame);
            return;
        }
        wanted.Add((goal, frame));
    }

    static FlowField Follow(FlowField f, long frame)
    {
        f.followers++;
        f.lastUsed = frame;
        return f;
    }

    bool HasReady(int goal)
    {
        foreach (var f in fields)
            if (f.ready && f.goalCell == goal) return true;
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
        return free;
    }

    int CellDistance(int a, int b)
    {
        if (a < 0 || b < 0) return int.MaxValue;
        var w = grid.width;
        return Math.Max(Math.Abs(a % w - b % w), Math.Abs(a / w - b / w));
    }
}
