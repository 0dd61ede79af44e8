// FlowFieldCache: the distance fields of the goal cells agents are heading for, shared by every agent with
// the same goal cell. A field is built the first time an agent needs it, kept while agents follow it and for
// a while after (up to `capacity` fields), and its arrays are reused for the next goal, so a target moving
// from cell to cell costs one field build per cell change and no allocation once the cache is warm.
namespace Engine.Navigation;

internal sealed class FlowFieldCache
{
    readonly List<FlowField> fields = new();
    NavGrid grid = NavGrid.Empty(1f);
    readonly BucketQueue queue = new();

    public int capacity = 4;

    /// <summary>Fields built since the world began (each a full Dijkstra pass over the grid).</summary>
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
        }
        grid = newGrid;
    }

    /// <summary>The field toward <paramref name="goalCell"/>, counted as followed until released.</summary>
    public FlowField Acquire(int goalCell, long frame)
    {
        FlowField? free = null;
        foreach (var f in fields)
        {
            if (f.goalCell == goalCell)
            {
                f.followers++;
                f.lastUsed = frame;
                return f;
            }
            if (f.followers == 0 && (free is null || f.lastUsed < free.lastUsed)) free = f;
        }
        // Grow until the cache holds `capacity` goals; past that, reuse the longest-unused free field, and
        // grow only when every field has followers (more distinct goals than the cache holds).
        if (fields.Count < capacity || free is null)
        {
            free = new FlowField(grid.CellCount);
            fields.Add(free);
        }
        free.Build(grid, goalCell, queue);
        built++;
        free.followers = 1;
        free.lastUsed = frame;
        return free;
    }

    public static void Release(ref FlowField? field)
    {
        if (field is null) return;
        field.followers--;
        field = null;
    }
}
