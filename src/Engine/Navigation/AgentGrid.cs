// AgentGrid: agents sorted into a dense grid of square cells over their own spread, for neighbour searches
// in linear time. Contract: every included agent sits in exactly one cell (the one holding its position at
// the build); the cells of one row lie side by side in `order`, so the 3 x 3 cells round a point are three
// contiguous runs, and `sorted` holds the agents' positions in that same order.
// Key decision: sorted (counting sort by cell) rather than hashed, so a neighbour search reads memory in
// order; cells are at least the size asked for and at most a few per agent. Arrays only grow.
using System.Numerics;

namespace Engine.Navigation;

internal sealed class AgentGrid
{
    const int CellsPerAgent = 4;

    int[] cellStart = new int[2];
    int[] fill = new int[1];
    int[] cellOf = new int[16];
    public int[] order = new int[16];
    /// <summary>Where each included agent sits in `order` (the inverse of it).</summary>
    public int[] slot = new int[16];
    public Vector2[] sorted = new Vector2[16];
    /// <summary>The agents' radii in the order of `order`, so a neighbour walk reads them in memory order too.</summary>
    public float[] sortedRadius = new float[16];
    int width, depth, count;
    float originX, originZ, inverseCell = 1f;

    public void Build(Vector2[] positions, float[] radii, bool[] included, int n, float cellSize)
    {
        if (cellOf.Length < n)
        {
            var size = Math.Max(n, cellOf.Length * 2);
            cellOf = new int[size];
            order = new int[size];
            slot = new int[size];
            sorted = new Vector2[size];
            sortedRadius = new float[size];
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
        if (cellStart.Length < cells + 1)
        {
            var size = Math.Max(cells + 1, cellStart.Length * 3 / 2);
            cellStart = new int[size];
            fill = new int[size];
        }
        Array.Clear(cellStart, 0, cells + 1);
        for (var k = 0; k < n; k++)
        {
            if (!included[k]) continue;
            var c = CellZ(positions[k].Y) * width + CellX(positions[k].X);
            cellOf[k] = c;
            cellStart[c + 1]++;
        }
        for (var c = 0; c < cells; c++)
        {
            cellStart[c + 1] += cellStart[c];
            fill[c] = cellStart[c];
        }
        for (var k = 0; k < n; k++)
        {
            if (!included[k]) continue;
            var s = fill[cellOf[k]]++;
            order[s] = k;
            slot[k] = s;
            sorted[s] = positions[k];
            sortedRadius[s] = radii[k];
        }
    }

    /// <summary>Number of agents in the grid; `order` and `sorted` hold them from 0 to Count-1.</summary>
    public int Count => count;

    public int CellX(float x) => Clamp((x - originX) * inverseCell, width);

    public int CellZ(float z) => Clamp((z - originZ) * inverseCell, depth);

    /// <summary>The run of `order` covering cells cx-1..cx+1 of row cz (empty outside the grid).</summary>
    public void Row(int cx, int cz, out int start, out int end)
    {
        if ((uint)cz >= (uint)depth) { start = end = 0; return; }
        var row = cz * width;
        start = cellStart[row + Math.Max(cx - 1, 0)];
        end = cellStart[row + Math.Min(cx + 1, width - 1) + 1];
    }

    /// <summary>
    /// The run of `order` covering the cells of row cz that overlap x - reach to x + reach (empty outside the grid):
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
