// FlowField: walking distance from every cell to one goal cell, and for each cell the step toward the goal.
// Built by Dijkstra (with a bucket queue) over the grid from the goal outward; immutable until the grid it was built on is rebaked.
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

    public FlowField(int cellCount)
    {
        cost = new int[cellCount];
        toward = new byte[cellCount];
    }

    public void Build(NavGrid grid, int goal, BucketQueue queue)
    {
        goalCell = goal;
        Array.Fill(cost, Unreachable);
        Array.Fill(toward, NoStep);
        queue.Clear();
        cost[goal] = 0;
        queue.Push(goal, 0);
        while (queue.TryPop(cost, out var cell))
        {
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
    }

    /// <summary>The next cell toward the goal, or -1 at the goal or where the goal cannot be reached.</summary>
    public int Next(NavGrid grid, int cell)
    {
        var d = toward[cell];
        return d == NoStep ? -1 : cell + grid.stepOffset[d];
    }
}
