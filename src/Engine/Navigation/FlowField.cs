// FlowField: walking distance from every cell to one goal cell, and for each cell the step toward the goal.
// Built by Dijkstra (with a bucket queue) over the grid from the goal outward, either at once or a slice of
// cells per frame; agents follow it only once it is complete, and it stays fixed until the grid is rebaked.
namespace Engine.Navigation;

internal sealed class FlowField
{
    public const int Unreachable = int.MaxValue;
    public const byte NoStep = 255;

    public readonly int[] cost;
    public readonly byte[] toward;
    public int goalCell = -1;
    public int followers;
    public long lastUsed;

    /// <summary>Complete: every cell holds its final distance.</summary>
    public bool ready;

    public FlowField(int cellCount)
    {
        cost = new int[cellCount];
        toward = new byte[cellCount];
    }

    public void Build(NavGrid grid, int goal, BucketQueue queue)
    {
        Start(goal, queue);
        Advance(grid, queue, int.MaxValue);
    }

    /// <summary>Clears the field and seeds the search at the goal; <see cref="Advance"/> does the work.</summary>
    public void Start(int goal, BucketQueue queue)
    {
        goalCell = goal;
        ready = false;
        Array.Fill(cost, Unreachable);
        Array.Fill(toward, NoStep);
        queue.Clear();
        cost[goal] = 0;
        queue.Push(goal, 0);
    }

    /// <summary>Settles up to <paramref name="budget"/> cells; true (and ready) once the search is over.</summary>
    public bool Advance(NavGrid grid, BucketQueue queue, int budget)
    {
        for (var n = 0; n < budget; n++)
        {
            if (!queue.TryPop(cost, out var cell))
            {
                ready = true;
                return true;
            }
            var here = cost[cell];
            var allowed = grid.steps[cell];
            for (var d = 0; d < 8; d++)
            {
                if ((allowed & (1 << d)) == 0) continue;
                var next = cell + grid.stepOffset[d];
                var through = here + (d < 4 ? NavGrid.StraightCost : NavGrid.DiagonalCost);
                if (through >= cost[next]) continue;
                cost[next] = through;
                toward[next] = (byte)NavGrid.Opposite[d];
                queue.Push(next, through);
            }
        }
        return false;
    }

    /// <summary>The next cell toward the goal, or -1 at the goal or where the goal cannot be reached.</summary>
    public int Next(NavGrid grid, int cell)
    {
        var d = toward[cell];
        return d == NoStep ? -1 : cell + grid.stepOffset[d];
    }
}
