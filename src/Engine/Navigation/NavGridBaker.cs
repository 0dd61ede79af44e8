// NavGridBaker: turns surfaces and obstacles into walkable cells.
// A cell is walkable when its centre lies over a surface top (the highest one there gives its height), its
// square keeps at least the agent radius from every point off the surfaces, and its centre stays more than
// the agent radius plus half a cell diagonal from every obstacle footprint that rises into the agent's height,
// so an agent of that radius standing anywhere in a walkable cell touches no obstacle.
using System.Numerics;

namespace Engine.Navigation;

internal static class NavGridBaker
{
    const int MaxCells = 16 * 1024 * 1024;

    public static NavGrid Bake(List<SurfaceTop> tops, List<ObstacleFootprint> obstacles, float cellSize, float agentRadius, float agentHeight)
    {
        if (tops.Count == 0) return NavGrid.Empty(cellSize);

        float minX = float.MaxValue, maxX = float.MinValue, minZ = float.MaxValue, maxZ = float.MinValue;
        foreach (var t in tops)
        {
            minX = MathF.Min(minX, t.MinX); maxX = MathF.Max(maxX, t.MaxX);
            minZ = MathF.Min(minZ, t.MinZ); maxZ = MathF.Max(maxZ, t.MaxZ);
        }
        // Cells sit on the world's own lattice of cellSize, so a rebake never shifts them.
        var originX = MathF.Floor(minX / cellSize) * cellSize;
        var originZ = MathF.Floor(minZ / cellSize) * cellSize;
        var width = Math.Max(1, (int)MathF.Ceiling((maxX - originX) / cellSize));
        var depth = Math.Max(1, (int)MathF.Ceiling((maxZ - originZ) / cellSize));
        if ((long)width * depth > MaxCells)
        {
            Log.Error($"NavMesh: {width} x {depth} cells of {cellSize} exceed the limit of {MaxCells}; raise cellSize. The mesh is left empty.");
            return NavGrid.Empty(cellSize);
        }

        var grid = new NavGrid(cellSize, originX, originZ, width, depth);
        var onSurface = new bool[grid.CellCount];
        RasterizeSurfaces(grid, tops, onSurface);
        ErodeEdges(grid, onSurface, agentRadius);
        CarveObstacles(grid, obstacles, agentRadius, agentHeight);
        grid.MapSteps();
        LabelRegions(grid);
        MapNearest(grid);
        return grid;
    }

    static void RasterizeSurfaces(NavGrid grid, List<SurfaceTop> tops, bool[] onSurface)
    {
        foreach (var top in tops)
        {
            CellRange(grid, top.MinX, top.MaxX, top.MinZ, top.MaxZ, out var i0, out var i1, out var j0, out var j1);
            for (var j = j0; j <= j1; j++)
                for (var i = i0; i <= i1; i++)
                {
                    var cell = j * grid.width + i;
                    var c = grid.CenterOf(cell);
                    if (!top.TryHeightAt(c.X, c.Y, out var y)) continue;
                    if (onSurface[cell] && grid.height[cell] >= y) continue;
                    onSurface[cell] = true;
                    grid.height[cell] = y;
                }
        }
    }

    static void ErodeEdges(NavGrid grid, bool[] onSurface, float radius)
    {
        var c = grid.cellSize;
        var reach = (int)MathF.Ceiling(radius / c) + 1;
        for (var j = 0; j < grid.depth; j++)
            for (var i = 0; i < grid.width; i++)
            {
                var cell = j * grid.width + i;
                if (!onSurface[cell]) continue;
                grid.walkable[cell] = !NearOffSurface(grid, onSurface, i, j, reach, radius);
            }
    }

    static bool NearOffSurface(NavGrid grid, bool[] onSurface, int i, int j, int reach, float radius)
    {
        if (radius <= 0) return false;
        var c = grid.cellSize;
        for (var dj = -reach; dj <= reach; dj++)
            for (var di = -reach; di <= reach; di++)
            {
                // Gap between this cell's square and the other's.
                var gx = MathF.Max(Math.Abs(di) - 1, 0) * c;
                var gz = MathF.Max(Math.Abs(dj) - 1, 0) * c;
                if (gx * gx + gz * gz >= radius * radius) continue;
                int ni = i + di, nj = j + dj;
                var outside = (uint)ni >= (uint)grid.width || (uint)nj >= (uint)grid.depth;
                if (outside || !onSurface[nj * grid.width + ni]) return true;
            }
        return false;
    }

    static void CarveObstacles(NavGrid grid, List<ObstacleFootprint> obstacles, float radius, float agentHeight)
    {
        var clearance = radius + grid.cellSize * 0.70710677f;
        foreach (var o in obstacles)
        {
            var reach = o.Reach + clearance;
            var oc = o.Center;
            CellRange(grid, oc.X - reach, oc.X + reach, oc.Y - reach, oc.Y + reach, out var i0, out var i1, out var j0, out var j1);
            for (var j = j0; j <= j1; j++)
                for (var i = i0; i <= i1; i++)
                {
                    var cell = j * grid.width + i;
                    if (!grid.walkable[cell]) continue;
                    var ground = grid.height[cell];
                    // Only what rises into the space an agent occupies over this cell gets in its way.
                    if (o.maxY <= ground + 1e-3f || o.minY >= ground + agentHeight) continue;
                    if (o.DistanceTo(grid.CenterOf(cell)) < clearance) grid.walkable[cell] = false;
                }
        }
    }

    static void LabelRegions(NavGrid grid)
    {
        var n = grid.CellCount;
        Array.Fill(grid.region, -1);
        var queue = new int[n];
        var label = 0;
        for (var s = 0; s < n; s++)
        {
            if (!grid.walkable[s] || grid.region[s] >= 0) continue;
            int head = 0, tail = 0;
            queue[tail++] = s;
            grid.region[s] = label;
            while (head < tail)
            {
                var cell = queue[head++];
                var allowed = grid.steps[cell];
                for (var d = 0; d < 8; d++)
                {
                    if ((allowed & (1 << d)) == 0) continue;
                    var next = cell + grid.stepOffset[d];
                    if (grid.region[next] >= 0) continue;
                    grid.region[next] = label;
                    queue[tail++] = next;
                }
            }
            label++;
        }
    }

    // Spreads the nearest walkable cell outward from all walkable cells at once; a cell takes a neighbour's
    // nearest when that is closer to its own centre, which keeps the map close to true Euclidean distance.
    static void MapNearest(NavGrid grid)
    {
        var n = grid.CellCount;
        Array.Fill(grid.nearest, -1);
        var queue = new int[n];
        var queued = new bool[n];
        int head = 0, count = 0;
        for (var cell = 0; cell < n; cell++)
        {
            if (!grid.walkable[cell]) continue;
            grid.nearest[cell] = cell;
            grid.walkableCount++;
            queue[(head + count++) % n] = cell;
            queued[cell] = true;
        }
        while (count > 0)
        {
            var cell = queue[head];
            head = (head + 1) % n;
            count--;
            queued[cell] = false;
            var source = grid.nearest[cell];
            var sourceCenter = grid.CenterOf(source);
            int i = cell % grid.width, j = cell / grid.width;
            for (var d = 0; d < 8; d++)
            {
                int ni = i + NavGrid.DirX[d], nj = j + NavGrid.DirZ[d];
                if ((uint)ni >= (uint)grid.width || (uint)nj >= (uint)grid.depth) continue;
                var next = nj * grid.width + ni;
                if (grid.walkable[next]) continue;
                var c = grid.CenterOf(next);
                var current = grid.nearest[next];
                if (current >= 0 && Vector2.DistanceSquared(c, grid.CenterOf(current)) <= Vector2.DistanceSquared(c, sourceCenter)) continue;
                grid.nearest[next] = source;
                if (queued[next]) continue;
                queued[next] = true;
                queue[(head + count++) % n] = next;
            }
        }
    }

    static void CellRange(NavGrid grid, float minX, float maxX, float minZ, float maxZ, out int i0, out int i1, out int j0, out int j1)
    {
        var c = grid.cellSize;
        i0 = Math.Clamp((int)MathF.Floor((minX - grid.originX) / c), 0, grid.width - 1);
        i1 = Math.Clamp((int)MathF.Floor((maxX - grid.originX) / c), 0, grid.width - 1);
        j0 = Math.Clamp((int)MathF.Floor((minZ - grid.originZ) / c), 0, grid.depth - 1);
        j1 = Math.Clamp((int)MathF.Floor((maxZ - grid.originZ) / c), 0, grid.depth - 1);
    }
}
