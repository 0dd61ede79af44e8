// FlowField: walking distance from every cell to one goal cell, and for each cell the step toward the goal.
// Built by Dijkstra over the grid from the goal outward; immutable until the grid it was built on is rebaked.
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

    public void Build(NavGrid grid, int goal, CellHeap heap)
    {
        goalCell = goal;
        Array.Fill(cost, Unreachable);
        Array.Fill(toward, NoStep);
        heap.Clear();
        cost[goal] = 0;
        heap.Push(goal, 0);
        while (heap.Count > 0)
        {
            var cell = heap.Pop();
            var here = cost[cell];
            for (var d = 0; d < 8; d++)
            {
                if (!grid.TryStep(cell, d, out var next)) continue;
                var through = here + (d < 4 ? NavGrid.StraightCost : NavGrid.DiagonalCost);
                if (through >= cost[next]) continue;
                cost[next] = through;
                toward[next] = (byte)NavGrid.Opposite[d];
                heap.Push(next, through);
            }
        }
    }

    /// <summary>The next cell toward the goal, or -1 at the goal or where the goal cannot be reached.</summary>
    public int Next(NavGrid grid, int cell)
    {
        var d = toward[cell];
        if (d == NoStep) return -1;
        return cell + NavGrid.DirZ[d] * grid.width + NavGrid.DirX[d];
    }
}
