// AgentGrid: agents sorted into a dense grid of square cells over their own spread, for neighbour searches
// in linear time. Contract: every included agent sits in exactly one cell (the one holding its position at
// the build); the cells of one row lie side by side in `entries`, so the 3 x 3 cells round a point are three
// contiguous runs, and each entry holds the agent's index, position and radius in that same order.
// Key decision: sorted (counting sort by cell) rather than hashed, so a neighbour search reads memory in
// order; cells are at least the size asked for and at most a few per agent. Arrays only grow.
using System.Numerics;

namespace Engine.Navigation;

internal sealed class AgentGrid
{
    const int CellsPerAgent = 4;

    /// <summary>An agent as the grid holds it. One entry rather than three arrays: the sort writes each agent to a
    /// place of its own, one cache line instead of three, and the neighbour walks read all three together.</summary>
    public struct Entry
    {
        public Vector2 position;
        public float radius;
        public int agent;
    }

    int[] cellStart = new int[2];
    int[] cellOf = new int[16];
    /// <summary>The included agents in cell order, cell by cell, and within a cell by agent index.</summary>
    public Entry[] entries = new Entry[16];
    /// <summary>Where each included agent sits in `entries` (the inverse of it).</summary>
    public int[] slot = new int[16];
    int width, depth, count;
    float originX, originZ, inverseCell = 1f;

    public void Build(Vector2[] positions, float[] radii, bool[] included, int n, float cellSize)
    {
        if (cellOf.Length < n)
        {
            var size = Math.Max(n, cellOf.Length * 2);
            cellOf = new int[size];
            slot = new int[size];
            entries = new Entry[size];
        }
        float loX = float.MaxValue, loZ = float.MaxValue, hiX = float.MinValue, hiZ = float.MinValue;
        count = 0;
        for (var k = 0; k < n; k++)
        {
            if (!included[k]) continue;
            var p = positions[k];
            loX = MathF.Min(loX, p.X); loZ = MathF.Min(loZ, p.Y);
            hiX = MathF.Max(hiX, p.X); hiZ = MathF.Max(hiZ, p.Y);
            count++;
        }
        if (count == 0) { width = depth = 0; return; }
        double spanX = hiX - loX, spanZ = hiZ - loZ, cell = Math.Max(cellSize, 1e-3f);
        var budget = (double)CellsPerAgent * count + 64;
        while ((Math.Floor(spanX / cell) + 1) * (Math.Floor(spanZ / cell) + 1) > budget) cell *= 1.25;
        inverseCell = (float)(1.0 / cell);
        originX = loX;
        originZ = loZ;
        width = (int)Math.Floor(spanX / cell) + 1;
        depth = (int)Math.Floor(spanZ / cell) + 1;
        var cells = width * depth;
        if (cellStart.Length < cells + 1) cellStart = new int[Math.Max(cells + 1, cellStart.Length * 3 / 2)];
        Array.Clear(cellStart, 0, cells + 1);
        for (var k = 0; k < n; k++)
        {
            if (!included[k]) continue;
            var c = CellZ(positions[k].Y) * width + CellX(positions[k].X);
            cellOf[k] = c;
            cellStart[c]++;
        }
        // Each cell's end, then the agents placed from the ends down in falling agent order: every cell's end
        // comes down to its start, and the agents of a cell come out in rising order (no second array of places).
        for (var c = 1; c < cells; c++) cellStart[c] += cellStart[c - 1];
        cellStart[cells] = count;
        for (var k = n - 1; k >= 0; k--)
        {
            if (!included[k]) continue;
            var s = --cellStart[cellOf[k]];
            ref var e = ref entries[s];
            e.position = positions[k];
            e.radius = radii[k];
            e.agent = k;
            slot[k] = s;
        }
    }

    /// <summary>Number of agents in the grid; `entries` holds them from 0 to Count-1.</summary>
    public int Count => count;

    public int CellX(float x) => Clamp((x - originX) * inverseCell, width);

    public int CellZ(float z) => Clamp((z - originZ) * inverseCell, depth);

    /// <summary>The run of `entries` covering cells cx-1..cx+1 of row cz (empty outside the grid).</summary>
    public void Row(int cx, int cz, out int start, out int end)
    {
        if ((uint)cz >= (uint)depth) { start = end = 0; return; }
        var row = cz * width;
        start = cellStart[row + Math.Max(cx - 1, 0)];
        end = cellStart[row + Math.Min(cx + 1, width - 1) + 1];
    }

    /// <summary>
    /// The run of `entries` covering the cells of row cz that overlap x - reach to x + reach (empty outside the grid):
    /// within the 3 x 3 cells round x while reach is at most the cell size, and often two cells instead of three.
    /// </summary>
    public void Span(int cz, float x, float reach, out int start, out int end)
    {
        if ((uint)cz >= (uint)depth) { start = end = 0; return; }
        var row = cz * width;
        start = cellStart[row + CellX(x - reach)];
        end = cellStart[row + CellX(x + reach) + 1];
    }

    static int Clamp(float v, int size)
    {
        if (!(v >= 0f)) return 0;
        if (v >= size - 1) return size - 1;
        return (int)v;
    }
}
