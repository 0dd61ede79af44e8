/*
 * Spreads step costs outward from a goal cell and notes for each reached cell the direction back.
 * Start resets the state and queues the goal; Advance, or SpreadTo for one wanted cell, then runs
 * Settle, which takes cells cheapest first from TryPop and queues each improved neighbour through
 * Push. The buckets, current and total outlive a finished search, so SpreadTo can carry on past an
 * earlier limit.
 */
using Engine.Navigation;

namespace Engine.Internals.Tests.Navigation;

/// <summary>
/// The field build as it first stood: Dijkstra over sixteen last-in-first-out buckets, one per key modulo 16,
/// skipping entries a cheaper way made stale, neighbours taken in direction order. Which of two equally short
/// ways a cell keeps depends on that order, so the tuned build must follow it exactly.
/// </summary>
sealed class ReferenceField
{
    public readonly int[] cost;
    public readonly byte[] toward;
    public int limit = FlowField.Whole;
    public bool ready;
    int searchLimit = FlowField.Whole;
    int goalCell = -1, goalRegion = -1;
    /// <summary>
    /// Key 18 shares bucket 2 with key 2, so a step must cost less than 16: the valid keys waiting
    /// then span less than one round of buckets.
    /// </summary>
    readonly List<int>[] buckets = Enumerable.Range(0, 16).Select(_ => new List<int>()).ToArray();
    int current, total;

    public ReferenceField(int cellCount)
    {
        cost = new int[cellCount];
        toward = new byte[cellCount];
    }

    public void Start(NavGrid grid, int goal, int costLimit)
    {
        Array.Fill(cost, FlowField.Unreachable);
        Array.Fill(toward, FlowField.NoStep);
        goalCell = goal;
        goalRegion = grid.region[goal];
        ready = false;
        limit = searchLimit = costLimit;
        foreach (var b in buckets) b.Clear();
        current = total = 0;
        cost[goal] = 0;
        Push(goal, 0);
    }

    public void Extend(int costLimit)
    {
        if (ready || costLimit <= searchLimit) return;
        limit = searchLimit = costLimit;
    }

    /// <summary>
    /// A cell of another region counts as covered once ready, because no search from this goal can
    /// reach it.
    /// </summary>
    public bool Covers(NavGrid grid, int cell) =>
        ready && (limit == FlowField.Whole || cost[cell] <= limit || grid.region[cell] != goalRegion);

    public int SpreadTo(NavGrid grid, int cell, int margin)
    {
        if (Covers(grid, cell)) return 0;
        if (grid.region[cell] != goalRegion)
        {
            if (searchLimit == FlowField.Whole) searchLimit = limit = margin;
            Advance(grid, int.MaxValue, out var few);
            return few;
        }
        var settled = 0;
        searchLimit = FlowField.Whole;
        while (total > 0)
        {
            settled += Settle(grid, 1 << 12, out var last);
            if (last < 0) break;
            // No later key is below current, so a cost at or under it is final.
            if (cost[cell] > current) continue;
            // With cost 100 and margin 20 the limit is 120, or 130 if current already stands
            // there. The cap keeps a bounded search from reading as Whole, and the long keeps the
            // sum from overflowing.
            searchLimit = (int)Math.Min(Math.Max((long)cost[cell] + margin, current), FlowField.Whole - 1);
            break;
        }
        Advance(grid, int.MaxValue, out var rest);
        return settled + rest;
    }

    public bool Advance(NavGrid grid, int budget, out int settled)
    {
        settled = Settle(grid, budget, out var last);
        if (last >= 0) return false;
        // With nothing left queued the limit never cut the search short, so the field is whole.
        limit = total == 0 ? FlowField.Whole : searchLimit;
        searchLimit = limit;
        ready = true;
        return true;
    }

    int Settle(NavGrid grid, int budget, out int last)
    {
        last = -1;
        var settled = 0;
        for (; settled < budget; settled++)
        {
            if (!TryPop(out var cell)) { last = -1; return settled; }
            last = cell;
            for (var d = 0; d < 8; d++)
            {
                if ((grid.steps[cell] & (1 << d)) == 0) continue;
                var next = cell + grid.stepOffset[d];
                var through = cost[cell] + (d < 4 ? NavGrid.StraightCost : NavGrid.DiagonalCost);
                // An equal cost is turned away too, so the first way found stays.
                if (through >= cost[next]) continue;
                cost[next] = through;
                toward[next] = (byte)NavGrid.Opposite[d];
                Push(next, through);
            }
        }
        return settled;
    }

    void Push(int cell, int key)
    {
        buckets[key & 15].Add(cell);
        total++;
    }

    bool TryPop(out int cell)
    {
        while (total > 0 && current <= searchLimit)
        {
            var bucket = buckets[current & 15];
            if (bucket.Count == 0) { current++; continue; }
            cell = bucket[^1];
            bucket.RemoveAt(bucket.Count - 1);
            total--;
            // A cell improved after it was queued has a lower cost than this entry's key, so the
            // entry is dropped.
            if (cost[cell] == current) return true;
        }
        cell = -1;
        return false;
    }
}
