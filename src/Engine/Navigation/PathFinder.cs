// PathFinder: A* over the grid's cells (octile distances, no corner cutting), then string pulling: from each
// corner the path runs straight to the farthest cell of the cell chain still in clear sight, so corners only
// remain where the path bends around something.
using System.Numerics;

namespace Engine.Navigation;

/// <summary>
/// Answers path queries on one grid. Find snaps both ends to walkable cells, compares their regions
/// to choose a reachable goal, then runs Search, whose result stays in cameFrom. Find walks those
/// links back into chain, and Pull turns the chain into world corners. The arrays and chain are
/// scratch space reused by later queries, so an instance can serve only one query at a time.
/// </summary>
internal sealed class PathFinder
{
    readonly NavGrid grid;
    readonly CellHeap open;
    readonly int[] costSoFar;
    readonly int[] cameFrom;
    /// <summary>
    /// Number of the search that last wrote a cell's entries; an older number marks them stale,
    /// which spares clearing the arrays per query.
    /// </summary>
    readonly int[] seenIn;
    readonly bool[] closed;
    readonly List<int> chain = new();
    int search;

    public PathFinder(NavGrid grid)
    {
        this.grid = grid;
        var n = grid.CellCount;
        open = new CellHeap(n);
        costSoFar = new int[n];
        cameFrom = new int[n];
        seenIn = new int[n];
        closed = new bool[n];
    }

    /// <summary>
    /// The list is emptied first and filled only by Pull, so PathInvalid leaves it empty.
    /// </summary>
    public NavMeshPathStatus Find(Vector2 from, Vector2 to, List<Vector3> corners)
    {
        corners.Clear();
        if (!grid.FindNearest(from, out var startCell, out var start)) return NavMeshPathStatus.PathInvalid;
        if (!grid.FindNearest(to, out var goalCell, out var goal)) return NavMeshPathStatus.PathInvalid;

        var status = NavMeshPathStatus.PathComplete;
        // Comparing regions first avoids expanding the start's whole region only to fail.
        if (grid.region[goalCell] != grid.region[startCell])
        {
            // Unreachable: go as near as the start's own area allows.
            goalCell = NearestInRegion(grid.region[startCell], goal);
            goal = grid.CenterOf(goalCell);
            status = NavMeshPathStatus.PathPartial;
        }

        if (!Search(startCell, goalCell)) return NavMeshPathStatus.PathInvalid;
        chain.Clear();
        // Runs from goal to start and leaves the start cell out, so chain is empty when both ends
        // share a cell.
        for (var c = goalCell; c != startCell; c = cameFrom[c]) chain.Add(c);
        chain.Reverse();
        Pull(start, startCell, goal, goalCell, corners);
        return status;
    }

    bool Search(int startCell, int goalCell)
    {
        search++;
        open.Clear();
        Visit(startCell, 0, startCell);
        open.Push(startCell, Heuristic(startCell, goalCell));
        while (open.Count > 0)
        {
            var cell = open.Pop();
            if (cell == goalCell) return true;
            closed[cell] = true;
            var here = costSoFar[cell];
            var allowed = grid.steps[cell];
            for (var d = 0; d < 8; d++)
            {
                if ((allowed & (1 << d)) == 0) continue;
                var next = cell + grid.stepOffset[d];
                var fresh = seenIn[next] != search;
                if (!fresh && closed[next]) continue;
                // Directions 0 to 3 are straight steps, 4 to 7 diagonal.
                var through = here + (d < 4 ? NavGrid.StraightCost : NavGrid.DiagonalCost);
                if (!fresh && through >= costSoFar[next]) continue;
                Visit(next, through, cell);
                open.Push(next, through + Heuristic(next, goalCell));
            }
        }
        return false;
    }

    void Visit(int cell, int cost, int parent)
    {
        // Must precede the stamp below, or a closed flag from an earlier search would survive.
        if (seenIn[cell] != search) closed[cell] = false;
        seenIn[cell] = search;
        costSoFar[cell] = cost;
        cameFrom[cell] = parent;
    }

    int Heuristic(int a, int b)
    {
        var dx = Math.Abs(a % grid.width - b % grid.width);
        var dz = Math.Abs(a / grid.width - b / grid.width);
        // For dx 5 and dz 2 this gives two diagonal and three straight steps, the cheapest route
        // without obstacles.
        return NavGrid.StraightCost * Math.Max(dx, dz) + (NavGrid.DiagonalCost - NavGrid.StraightCost) * Math.Min(dx, dz);
    }

    void Pull(Vector2 start, int startCell, Vector2 goal, int goalCell, List<Vector3> corners)
    {
        corners.Add(grid.ToWorld(start, startCell));
        var anchor = start;
        var at = -1; // index in the chain of the last corner (-1: the start)
        while (true)
        {
            if (!grid.Raycast(anchor, goal, out _, out _)) break;
            // The next cell is taken without a sight test, so each round advances and the loop
            // ends.
            var farthest = at + 1;
            for (var k = at + 2; k < chain.Count; k++)
            {
                if (grid.Raycast(anchor, grid.CenterOf(chain[k]), out _, out _)) break;
                farthest = k;
            }
            // The last chain cell is the goal's; the exact goal point is added below instead of
            // its centre.
            if (farthest >= chain.Count - 1) break;
            at = farthest;
            anchor = grid.CenterOf(chain[at]);
            corners.Add(grid.ToWorld(anchor, chain[at]));
        }
        corners.Add(grid.ToWorld(goal, goalCell));
    }

    /// <summary>
    /// Scans the whole grid; on equal distances the lowest cell index wins.
    /// </summary>
    int NearestInRegion(int region, Vector2 target)
    {
        var best = -1;
        var bestDistance = float.MaxValue;
        for (var c = 0; c < grid.CellCount; c++)
        {
            if (grid.region[c] != region) continue;
            var d = Vector2.DistanceSquared(grid.CenterOf(c), target);
            if (d < bestDistance) { best = c; bestDistance = d; }
        }
        return best;
    }
}
