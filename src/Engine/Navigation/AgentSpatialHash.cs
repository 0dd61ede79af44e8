// AgentSpatialHash: agents bucketed by square cells of one size, for neighbour searches in linear time.
// The table has twice as many buckets as agents; each agent remembers its cell so a search that scans the
// 3 x 3 cells around a point sees every agent at most once, whatever lands in the same bucket.
using System.Numerics;

namespace Engine.Navigation;

internal sealed class AgentSpatialHash
{
    int[] head = new int[32];
    int[] next = new int[16];
    int[] cellX = new int[16];
    int[] cellZ = new int[16];
    int mask = 31;
    float inverseCell = 1f;

    public int[] Next => next;

    public void Build(Vector2[] positions, bool[] included, int count, float cellSize)
    {
        if (next.Length < count)
        {
            var n = Math.Max(count, next.Length * 2);
            next = new int[n];
            cellX = new int[n];
            cellZ = new int[n];
        }
        var buckets = 32;
        while (buckets < count * 2) buckets <<= 1;
        if (head.Length != buckets) head = new int[buckets];
        mask = buckets - 1;
        Array.Fill(head, -1);
        inverseCell = 1f / cellSize;
        for (var k = 0; k < count; k++)
        {
            if (!included[k]) continue;
            var cx = CellCoord(positions[k].X);
            var cz = CellCoord(positions[k].Y);
            cellX[k] = cx;
            cellZ[k] = cz;
            var b = Bucket(cx, cz);
            next[k] = head[b];
            head[b] = k;
        }
    }

    public int CellCoord(float v) => (int)MathF.Floor(v * inverseCell);

    /// <summary>The first agent listed in the bucket of cell (cx, cz); follow <see cref="Next"/>, then check <see cref="IsIn"/>.</summary>
    public int First(int cx, int cz) => head[Bucket(cx, cz)];

    public bool IsIn(int agent, int cx, int cz) => cellX[agent] == cx && cellZ[agent] == cz;

    int Bucket(int cx, int cz) => (int)(((uint)(cx * 73856093) ^ (uint)(cz * 19349663)) & (uint)mask);
}
