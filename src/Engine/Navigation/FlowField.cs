// FlowField: walking distance from cells to one goal cell, and for each cell the step toward the goal.
// Built by Dijkstra (with a bucket queue) from the goal outward, either at once or a slice of cells per frame,
// and either over the whole grid or only out to a distance limit (enough for the agents that need it); agents
// follow it only once it is built, and it stays fixed until the grid is rebaked.
// A field covers a cell when it holds that cell's final distance: every cell when built whole; otherwise
// the cells no farther than its limit, and every cell that cannot reach the goal at all (told apart by the
// grid's connected areas, without searching). A field built out to a limit keeps its search's frontier, so it
// can later spread farther without starting over.
namespace Engine.Navigation;

internal sealed class FlowField
{
    public const int Unreachable = int.MaxValue;
    public const byte NoStep = 255;
    /// <summary>The limit of a field built over the whole grid.</summary>
    public const int Whole = int.MaxValue;
    /// <summary>A cell's connected area not known to the caller (it is read from the grid when needed).</summary>
    public const int UnknownRegion = int.MinValue;

    public readonly int[] cost;
    public readonly byte[] toward;
    /// <summary>
    /// One bit per cell, set as the search settles it. Once built, the cells settled are exactly those at most the
    /// limit away (every cell queued within the limit has been settled, and none past it), so coverage is told
    /// from this small bitmap instead of the distance array (many times larger, and far apart in memory).
    /// </summary>
    readonly ulong[] settledBits;
    public int goalCell = -1;
    /// <summary>The goal cell's column and row.</summary>
    public int goalI, goalJ;
    public int followers;
    public long lastUsed;

    /// <summary>
    /// Names this field's current build, new whenever it starts afresh (a new build, or forgotten for a new grid),
    /// and never the same for two fields. While it stands a covered cell stays covered, with the same distance and step.
    /// </summary>
    public int build = NewBuild();

    static int lastBuild;

    static int NewBuild() => Interlocked.Increment(ref lastBuild);

    /// <summary>Cells whose distance is at most this are final (<see cref="Whole"/>: all of them).</summary>
    public int limit = Whole;

    /// <summary>Where the search under way stops; the limit once it gets there.</summary>
    int searchLimit = Whole;

    readonly BucketQueue queue;

    /// <summary>Built: every covered cell holds its final distance.</summary>
    public bool ready;

    // The rectangle of cells this build may write (the limit bounds how far it spreads), cleared at the next
    // Start instead of the whole arrays, so a small field over a large grid costs only its own cells.
    int minI, maxI, minJ, maxJ = -1;
    int goalRegion = -1;

    public FlowField(int cellCount)
    {
        cost = new int[cellCount];
        toward = new byte[cellCount];
        settledBits = new ulong[(cellCount + 63) >> 6];
        queue = new BucketQueue(cellCount);
        Array.Fill(cost, Unreachable);
        Array.Fill(toward, NoStep);
    }

    public int Build(NavGrid grid, int goal)
    {
        Start(grid, goal, Whole);
        Advance(grid, int.MaxValue, out var settled);
        return settled;
    }

    /// <summary>Clears what the last build wrote and seeds the search at the goal; <see cref="Advance"/> does the work.</summary>
    public void Start(NavGrid grid, int goal, int costLimit)
    {
        build = NewBuild();
        ClearWritten(grid.width);
        goalCell = goal;
        goalI = goal % grid.width;
        goalJ = goal / grid.width;
        goalRegion = grid.region[goal];
        ready = false;
        limit = searchLimit = costLimit;
        Spread(grid);
        queue.Clear();
        cost[goal] = 0;
        queue.Push(goal, 0);
    }

    /// <summary>Empties the field for a new grid (whose rows may be laid out differently).</summary>
    public void Forget()
    {
        build = NewBuild();
        Array.Fill(cost, Unreachable);
        Array.Fill(toward, NoStep);
        Array.Clear(settledBits);
        maxJ = minJ - 1;
        goalCell = -1;
        goalRegion = -1;
        followers = 0;
        ready = false;
        queue.Clear();
    }

    /// <summary>Lets a build still under way spread farther (a follower beyond its limit asked for it).</summary>
    public void Extend(NavGrid grid, int costLimit)
    {
        if (ready || costLimit <= searchLimit) return;
        limit = searchLimit = costLimit;
        Spread(grid);
    }

    /// <summary>
    /// Spreads a built field on from where it stopped until <paramref name="cell"/> is final, and
    /// <paramref name="margin"/> beyond it; the cells settled. Followers keep reading the covered cells meanwhile
    /// (only cells past the limit change).
    /// </summary>
    public int SpreadTo(NavGrid grid, int cell, int margin, int cellRegion = UnknownRegion)
    {
        if (Covers(grid, cell, cellRegion)) return 0;
        if (OtherRegion(grid, cell, cellRegion))
        {
            // No way there, which any field already says: a new one need only finish its first few cells.
            if (searchLimit == Whole) searchLimit = limit = margin;
            Spread(grid);
            Advance(grid, int.MaxValue, out var few);
            return few;
        }
        var settled = 0;
        searchLimit = Whole;
        Spread(grid);
        while (!queue.IsEmpty)
        {
            settled += Settle(grid, 1 << 12, out var last);
            if (last < 0) break;
            if (cost[cell] > queue.Key) continue;
            // Settled (or next in line): finish the cells just as far, and the margin beyond.
            searchLimit = (int)Math.Min(Math.Max((long)cost[cell] + margin, queue.Key), Whole - 1);
            break;
        }
        Advance(grid, int.MaxValue, out var rest);
        return settled + rest;
    }

    /// <summary>
    /// Settles up to <paramref name="budget"/> cells (<paramref name="settled"/> of them); true (and ready) once
    /// every cell within the limit is final.
    /// </summary>
    public bool Advance(NavGrid grid, int budget, out int settled)
    {
        Touch(grid.width, budget);
        settled = Settle(grid, budget, out var last);
        if (last >= 0) return false;
        // The search ran out of cells within the limit (or of cells at all: then every cell is final).
        limit = queue.IsEmpty ? Whole : searchLimit;
        searchLimit = limit;
        ready = true;
        return true;
    }

    /// <summary>Settles up to <paramref name="budget"/> cells; <paramref name="last"/> is the last one, -1 when none was left within the search's limit.</summary>
    int Settle(NavGrid grid, int budget, out int last)
    {
        var cost = this.cost;
        var toward = this.toward;
        var bits = settledBits;
        var steps = grid.steps;
        var offset = grid.stepOffset;
        var opposite = NavGrid.Opposite;
        last = -1;
        var settled = 0;
        for (; settled < budget; settled++)
        {
            if (!queue.TryPop(cost, searchLimit, out var cell))
            {
                last = -1;
                return settled;
            }
            last = cell;
            bits[cell >> 6] |= 1UL << cell;
            var here = cost[cell];
            var allowed = (uint)steps[cell];
            while (allowed != 0)
            {
                var d = System.Numerics.BitOperations.TrailingZeroCount(allowed);
                allowed &= allowed - 1;
                var next = cell + offset[d];
                var through = here + (d < 4 ? NavGrid.StraightCost : NavGrid.DiagonalCost);
                if (through >= cost[next]) continue;
                cost[next] = through;
                toward[next] = (byte)opposite[d];
                queue.Push(next, through);
            }
        }
        return settled;
    }

    /// <summary>Whether this field holds the final distance of <paramref name="cell"/> (see the file's note).</summary>
    public bool Covers(NavGrid grid, int cell) => Covers(grid, cell, UnknownRegion);

    /// <summary>As above, with the cell's connected area when the caller knows it (an agent keeps its own cell's).</summary>
    public bool Covers(NavGrid grid, int cell, int cellRegion)
    {
        if (!ready) return false;
        if (limit == Whole) return true;
        // Outside the rectangle this build may write every distance is still unreachable: no need to read it
        // (a far agent asking about a small field near the goal would miss the cache for nothing).
        var j = cell / grid.width;
        var i = cell - j * grid.width;
        if (i < minI || i > maxI || j < minJ || j > maxJ) return OtherRegion(grid, cell, cellRegion);
        return (settledBits[cell >> 6] & (1UL << cell)) != 0 || OtherRegion(grid, cell, cellRegion);
    }

    bool OtherRegion(NavGrid grid, int cell, int cellRegion) =>
        (cellRegion == UnknownRegion ? grid.region[cell] : cellRegion) != goalRegion;

    /// <summary>The next cell toward the goal, or -1 at the goal or where the goal cannot be reached.</summary>
    public int Next(NavGrid grid, int cell)
    {
        var d = toward[cell];
        return d == NoStep ? -1 : cell + grid.stepOffset[d];
    }

    // A cell settled within the limit is at most limit / StraightCost steps from the goal on either axis, and
    // writes its neighbours one step farther.
    void Spread(NavGrid grid)
    {
        if (searchLimit == Whole || grid.width == 0)
        {
            minI = 0; maxI = grid.width - 1; minJ = 0; maxJ = grid.depth - 1;
            return;
        }
        var reach = searchLimit / NavGrid.StraightCost + 1;
        int gi = goalCell % grid.width, gj = goalCell / grid.width;
        minI = Math.Max(0, gi - reach);
        maxI = Math.Min(grid.width - 1, gi + reach);
        minJ = Math.Max(0, gj - reach);
        maxJ = Math.Min(grid.depth - 1, gj + reach);
    }

    int touched; // keeps the sweep's reads

    // A slice of a search out to a limit writes across its rectangle in no order a prefetcher follows, and by
    // then a frame's other work has pushed the field out of cache: a sweep reading one value per cache line,
    // row by row, brings the rectangle back at streaming speed instead of a miss at a time. Only for a
    // rectangle of at most 32 cells for each the slice may settle (two lines read per cell or so), not for a
    // search with no limit or a call that finishes a few last cells of a large one.
    void Touch(int width, int budget)
    {
        if (searchLimit == Whole || budget == int.MaxValue || maxJ < minJ) return;
        var length = maxI - minI + 1;
        if ((long)length * (maxJ - minJ + 1) > 32L * budget) return;
        var sum = 0;
        for (var j = minJ; j <= maxJ; j++)
        {
            var row = j * width + minI;
            for (var i = 0; i < length; i += 16) sum += cost[row + i];
            for (var i = 0; i < length; i += 64) sum += toward[row + i];
        }
        touched = sum;
    }

    void ClearWritten(int width)
    {
        if (maxJ < minJ || maxI < minI) return;
        // The bits of the same cells: the one span from the rectangle's first cell to its last covers them.
        int first = minJ * width + minI, end = maxJ * width + maxI + 1;
        Array.Clear(settledBits, first >> 6, ((end + 63) >> 6) - (first >> 6));
        if (minI == 0 && maxI == width - 1)
        {
            // Whole rows: one span.
            Array.Fill(cost, Unreachable, minJ * width, (maxJ - minJ + 1) * width);
            Array.Fill(toward, NoStep, minJ * width, (maxJ - minJ + 1) * width);
        }
        else
        {
            var length = maxI - minI + 1;
            for (var j = minJ; j <= maxJ; j++)
            {
                Array.Fill(cost, Unreachable, j * width + minI, length);
                Array.Fill(toward, NoStep, j * width + minI, length);
            }
        }
        maxJ = minJ - 1;
    }
}
