// NavGrid: the baked walkable area, one layer of square cells over the world's XZ plane.
// Cell (i, j) covers x in [originX + i*cellSize, +cellSize) and z likewise, and lives at index j * width + i.
// Points on the plane are Vector2 (X = world x, Y = world z). Neighbours are the four sides and the four
// diagonals; a diagonal step is allowed only when both side cells it passes are walkable, so nothing
// squeezes between two blocked cells that touch at a corner.
using System.Numerics;

namespace Engine.Navigation;

internal sealed class NavGrid
{
    // Neighbour order: the four sides first, then the diagonals.
    public static readonly int[] DirX = { 1, -1, 0, 0, 1, -1, 1, -1 };
    public static readonly int[] DirZ = { 0, 0, 1, -1, 1, 1, -1, -1 };
    public static readonly int[] Opposite = { 1, 0, 3, 2, 7, 6, 5, 4 };

    // Step costs in tenths of a cell, so distances stay integers.
    public const int StraightCost = 10;
    public const int DiagonalCost = 14;

    public readonly float cellSize;
    public readonly float originX;
    public readonly float originZ;
    public readonly int width;
    public readonly int depth;
    public readonly bool[] walkable;
    public readonly float[] height;

    /// <summary>Connected-area label of each walkable cell; -1 for blocked cells.</summary>
    public readonly int[] region;

    /// <summary>The walkable cell nearest to each cell's centre (itself when walkable); -1 when none exists.</summary>
    public readonly int[] nearest;

    /// <summary>Bit d set when an agent may step from the cell in direction d (see <see cref="TryStep"/>).</summary>
    public readonly byte[] steps;

    /// <summary>Index difference of a step in each direction.</summary>
    public readonly int[] stepOffset = new int[8];

    public int walkableCount;

    /// <summary>
    /// Per cell, the Chebyshev distance to the nearest blocked cell or the grid's edge: every cell closer than
    /// that is walkable, so a line that lies inside the square round either of its ends is clear without walking it. Null until
    /// <see cref="MapSteps"/>, and when <see cref="useOpenSquares"/> is off.
    /// </summary>
    ushort[]? open;

    // Lines this many cells long or more try the hops; at most this many hops before the cell walk decides.
    const int HopsFrom = 24;
    const int MaxHops = 12;

    /// <summary>When false every ray cast walks its cells (the reference for the shortcut).</summary>
    public bool useOpenSquares = true;

    /// <summary>Line casts so far (a count of the crowd's work that does not depend on the machine).</summary>
    public long casts;

    /// <summary>Cells the casts walked so far (what a cast costs, beside how many there are).</summary>
    public long cellsWalked;

    public NavGrid(float cellSize, float originX, float originZ, int width, int depth)
    {
        this.cellSize = cellSize;
        this.originX = originX;
        this.originZ = originZ;
        this.width = width;
        this.depth = depth;
        var n = width * depth;
        walkable = new bool[n];
        height = new float[n];
        region = new int[n];
        nearest = new int[n];
        steps = new byte[n];
        for (var d = 0; d < 8; d++) stepOffset[d] = DirZ[d] * width + DirX[d];
    }

    /// <summary>Fills <see cref="steps"/> once the walkable cells are final; searches then test bits only.</summary>
    public void MapSteps()
    {
        for (var cell = 0; cell < CellCount; cell++)
        {
            byte mask = 0;
            if (walkable[cell])
                for (var d = 0; d < 8; d++)
                    if (TryStep(cell, d, out _)) mask |= (byte)(1 << d);
            steps[cell] = mask;
        }
        MapOpenSquares();
    }

    /// <summary>The chessboard distance transform of the blocked cells (outside the grid counts as blocked), in two passes.</summary>
    void MapOpenSquares()
    {
        var d = open ??= new ushort[CellCount];
        int Near(int i, int j) => (uint)i < (uint)width && (uint)j < (uint)depth ? d[j * width + i] : 0;
        for (var j = 0; j < depth; j++)
            for (var i = 0; i < width; i++)
            {
                var cell = j * width + i;
                if (!walkable[cell]) { d[cell] = 0; continue; }
                var m = Math.Min(Math.Min(Near(i - 1, j), Near(i - 1, j - 1)), Math.Min(Near(i, j - 1), Near(i + 1, j - 1)));
                d[cell] = (ushort)Math.Min(m + 1, ushort.MaxValue);
            }
        for (var j = depth - 1; j >= 0; j--)
            for (var i = width - 1; i >= 0; i--)
            {
                var cell = j * width + i;
                if (d[cell] == 0) continue;
                var m = Math.Min(Math.Min(Near(i + 1, j), Near(i + 1, j + 1)), Math.Min(Near(i, j + 1), Near(i - 1, j + 1)));
                if (m + 1 < d[cell]) d[cell] = (ushort)(m + 1);
            }
    }

    public static NavGrid Empty(float cellSize) => new(cellSize, 0, 0, 0, 0);

    /// <summary>The cell's open distance (see <see cref="open"/>); 0 before the steps are mapped.</summary>
    public int OpenAt(int cell) => open is null ? 0 : open[cell];

    public int CellCount => walkable.Length;

    public bool IsWalkable(int i, int j) => (uint)i < (uint)width && (uint)j < (uint)depth && walkable[j * width + i];

    public int CellOf(Vector2 p)
    {
        var i = (int)MathF.Floor((p.X - originX) / cellSize);
        var j = (int)MathF.Floor((p.Y - originZ) / cellSize);
        return (uint)i < (uint)width && (uint)j < (uint)depth ? j * width + i : -1;
    }

    public bool IsWalkableAt(Vector2 p)
    {
        var c = CellOf(p);
        return c >= 0 && walkable[c];
    }

    int ClampedCellOf(Vector2 p)
    {
        var i = Math.Clamp((int)MathF.Floor((p.X - originX) / cellSize), 0, width - 1);
        var j = Math.Clamp((int)MathF.Floor((p.Y - originZ) / cellSize), 0, depth - 1);
        return j * width + i;
    }

    public Vector2 CenterOf(int cell) =>
        new(originX + (cell % width + 0.5f) * cellSize, originZ + (cell / width + 0.5f) * cellSize);

    public Vector3 ToWorld(Vector2 p, int cell) => new(p.X, height[cell], p.Y);

    /// <summary>The neighbour in direction <paramref name="dir"/> when an agent may step there.</summary>
    public bool TryStep(int cell, int dir, out int next)
    {
        int i = cell % width, j = cell / width;
        int ni = i + DirX[dir], nj = j + DirZ[dir];
        next = nj * width + ni;
        if (!IsWalkable(ni, nj)) return false;
        return dir < 4 || (IsWalkable(ni, j) && IsWalkable(i, nj));
    }

    /// <summary>
    /// Walks the cells under the segment. True when it leaves the walkable area: <paramref name="hit"/> is where
    /// it crosses the edge and <paramref name="normal"/> points back across that edge. A segment that starts
    /// off the area is stopped at once with a zero normal.
    /// </summary>
    public bool Raycast(Vector2 from, Vector2 to, out Vector2 hit, out Vector2 normal) => Raycast(from, to, out hit, out normal, likelyClear: true);

    /// <summary>
    /// As above; <paramref name="likelyClear"/> false (the caller found the line blocked last time) skips the
    /// hops along a long line, which prove only a clear line and are wasted on a blocked one. The answer is the same.
    /// </summary>
    public bool Raycast(Vector2 from, Vector2 to, out Vector2 hit, out Vector2 normal, bool likelyClear) =>
        Cast(from, to, out hit, out normal, likelyClear, measure: false, out _);

    /// <summary>
    /// The crowd's sight line: the same answer and hit as <see cref="Raycast(Vector2, Vector2, out Vector2, out Vector2, bool)"/>,
    /// and for a clear line how far it keeps: any line from a cell within <paramref name="keepsFor"/> cells (on either
    /// axis) of the start's cell to one within as many of the end's cell is clear too. Negative when not known.
    /// A clear line's cells are walked (never hopped) so that their clearance can be read.
    /// </summary>
    public bool CastSight(Vector2 from, Vector2 to, out Vector2 hit, bool likelyClear, out int keepsFor) =>
        Cast(from, to, out hit, out _, likelyClear, measure: true, out keepsFor);

    /// <summary>
    /// As above, from a point in <paramref name="fromCell"/>, a walkable cell whose open distance the caller keeps
    /// (<paramref name="fromOpen"/>, see <see cref="OpenAt"/>): an agent casts from its own cell every frame, and at a
    /// few thousand agents reading the cell's flag and distance again is a cache miss each.
    /// </summary>
    public bool CastSight(Vector2 from, Vector2 to, out Vector2 hit, bool likelyClear, out int keepsFor, int fromCell, int fromOpen) =>
        Cast(from, to, out hit, out _, likelyClear, measure: true, out keepsFor, fromCell, fromOpen);

    bool Cast(Vector2 from, Vector2 to, out Vector2 hit, out Vector2 normal, bool likelyClear, bool measure, out int keepsFor,
        int knownCell = -1, int knownOpen = 0)
    {
        casts++;
        keepsFor = -1;
        normal = Vector2.Zero;
        var inv = 1f / cellSize;
        float fx = (from.X - originX) * inv, fz = (from.Y - originZ) * inv;
        float tx = (to.X - originX) * inv, tz = (to.Y - originZ) * inv;
        int i = (int)MathF.Floor(fx), j = (int)MathF.Floor(fz);
        var known = knownCell >= 0 && (uint)i < (uint)width && (uint)j < (uint)depth && j * width + i == knownCell;
        if (!known && !IsWalkable(i, j)) { hit = from; return true; }

        int endI = (int)MathF.Floor(tx), endJ = (int)MathF.Floor(tz);
        if (useOpenSquares && open is not null)
        {
            // The walk below visits only cells between the two end cells, all inside the open square round
            // either end (a crowd gathers round a goal in the open, so the end's square often answers).
            // Moving either end by up to k cells keeps the walk inside the square round that end if reach + k
            // stays below its open distance.
            var reach = Math.Max(Math.Abs((long)endI - i), Math.Abs((long)endJ - j));
            var openStart = known ? knownOpen : open[j * width + i];
            if (reach < openStart) { hit = to; keepsFor = (int)(openStart - 1 - reach); return false; }
            if ((uint)endI < (uint)width && (uint)endJ < (uint)depth && reach < open[endJ * width + endI])
            {
                hit = to;
                keepsFor = (int)(open[endJ * width + endI] - 1 - reach);
                return false;
            }
            // Long lines only: a short one walks few cells anyway.
            if (!measure && likelyClear && reach >= HopsFrom && ClearThroughOpenSquares(fx, fz, tx, tz, endI, endJ)) { hit = to; return false; }
        }
        else measure = false;
        float dx = tx - fx, dz = tz - fz;
        int stepI = dx > 0 ? 1 : -1, stepJ = dz > 0 ? 1 : -1;
        int stepsI = Math.Abs(endI - i), stepsJ = Math.Abs(endJ - j);
        float deltaX = dx != 0 ? MathF.Abs(1f / dx) : float.PositiveInfinity;
        float deltaZ = dz != 0 ? MathF.Abs(1f / dz) : float.PositiveInfinity;
        float nextX = dx > 0 ? (i + 1 - fx) * deltaX : dx < 0 ? (fx - i) * deltaX : float.PositiveInfinity;
        float nextZ = dz > 0 ? (j + 1 - fz) * deltaZ : dz < 0 ? (fz - j) * deltaZ : float.PositiveInfinity;

        // Counting the steps per axis keeps rounding from ever walking past the end cell.
        cellsWalked += stepsI + stepsJ; // what is left unwalked is taken off where the walk stops
        if ((uint)endI < (uint)width && (uint)endJ < (uint)depth)
        {
            // Both ends in the grid: so is every cell of the walk (it stays between them), and the walk steps
            // the cell's index itself instead of testing and combining two coordinates per cell.
            var cell = j * width + i;
            var rowStep = stepJ * width;
            if (measure) return WalkMeasured(from, to, cell, rowStep, stepI, stepJ, stepsI, stepsJ, nextX, nextZ, deltaX, deltaZ, out hit, out normal, out keepsFor);
            var cells = walkable;
            while (stepsI + stepsJ > 0)
            {
                var alongX = stepsJ == 0 || (stepsI > 0 && nextX <= nextZ);
                float t;
                if (alongX) { t = nextX; cell += stepI; nextX += deltaX; stepsI--; }
                else { t = nextZ; cell += rowStep; nextZ += deltaZ; stepsJ--; }
                if (cells[cell]) continue;
                cellsWalked -= stepsI + stepsJ;
                hit = from + (to - from) * Math.Clamp(t, 0f, 1f);
                normal = alongX ? new Vector2(-stepI, 0) : new Vector2(0, -stepJ);
                return true;
            }
            hit = to;
            return false;
        }
        while (stepsI + stepsJ > 0)
        {
            var alongX = stepsJ == 0 || (stepsI > 0 && nextX <= nextZ);
            float t;
            if (alongX) { t = nextX; i += stepI; nextX += deltaX; stepsI--; }
            else { t = nextZ; j += stepJ; nextZ += deltaZ; stepsJ--; }
            if (IsWalkable(i, j)) continue;
            cellsWalked -= stepsI + stepsJ;
            hit = from + (to - from) * Math.Clamp(t, 0f, 1f);
            normal = alongX ? new Vector2(-stepI, 0) : new Vector2(0, -stepJ);
            return true;
        }
        hit = to;
        return false;
    }

    /// <summary>
    /// The in-grid cell walk over the open distances instead of the walkable flags (0 is blocked), keeping the least
    /// one met. Every cell within (least - 1) of a walked cell is walkable; a line whose ends moved by up to k cells
    /// lies within k + 1 cells of this one, so its walk (off the exact line by well under a cell) stays within
    /// k + 2 cells of the walked ones: clear while k is at most least - 3.
    /// </summary>
    bool WalkMeasured(Vector2 from, Vector2 to, int cell, int rowStep, int stepI, int stepJ, int stepsI, int stepsJ,
        float nextX, float nextZ, float deltaX, float deltaZ, out Vector2 hit, out Vector2 normal, out int keepsFor)
    {
        var d = open!;
        int least = d[cell];
        while (stepsI + stepsJ > 0)
        {
            var alongX = stepsJ == 0 || (stepsI > 0 && nextX <= nextZ);
            float t;
            if (alongX) { t = nextX; cell += stepI; nextX += deltaX; stepsI--; }
            else { t = nextZ; cell += rowStep; nextZ += deltaZ; stepsJ--; }
            int o = d[cell];
            if (o != 0)
            {
                if (o < least) least = o;
                continue;
            }
            cellsWalked -= stepsI + stepsJ;
            hit = from + (to - from) * Math.Clamp(t, 0f, 1f);
            normal = alongX ? new Vector2(-stepI, 0) : new Vector2(0, -stepJ);
            keepsFor = -1;
            return true;
        }
        hit = to;
        normal = Vector2.Zero;
        keepsFor = least - 3;
        return false;
    }

    /// <summary>
    /// <see cref="BlockedAt"/> at points a quarter cell apart along the segment, from a cell before
    /// <paramref name="t"/> to three past it (a line that turned a little since it met an obstacle still crosses it
    /// near there); <paramref name="at"/> is the first point found blocked. False proves nothing.
    /// </summary>
    public bool BlockedNear(Vector2 from, Vector2 to, float t, out float at)
    {
        at = t;
        if (!(t > 0f && t < 1f)) return false;
        var inv = 1f / cellSize;
        float fx = (from.X - originX) * inv, fz = (from.Y - originZ) * inv;
        float dx = (to.X - originX) * inv - fx, dz = (to.Y - originZ) * inv - fz;
        var cells = MathF.Abs(dx) + MathF.Abs(dz);
        if (cells > 1000f || !(cells > 0f)) return false;
        var length = MathF.Sqrt(dx * dx + dz * dz);
        var step = 0.25f / length;
        for (var k = -4; k <= 12; k++)
        {
            var u = t + k * step;
            if (!(u > 0f && u < 1f) || !DeepInBlockedCell(fx + dx * u, fz + dz * u)) continue;
            at = u;
            return true;
        }
        return false;
    }

    /// <summary>
    /// True when the point at <paramref name="t"/> along the segment lies a quarter cell or more inside the edges
    /// of a blocked cell: the cell walk of <see cref="Raycast(Vector2, Vector2, out Vector2, out Vector2)"/> then
    /// certainly reaches that cell (its rounding moves a line of up to a thousand cells by well under a quarter
    /// cell), so the line is blocked, though its first hit is not known. False proves nothing.
    /// </summary>
    public bool BlockedAt(Vector2 from, Vector2 to, float t)
    {
        if (!(t > 0f && t < 1f)) return false;
        var inv = 1f / cellSize;
        float fx = (from.X - originX) * inv, fz = (from.Y - originZ) * inv;
        float dx = (to.X - originX) * inv - fx, dz = (to.Y - originZ) * inv - fz;
        if (MathF.Abs(dx) + MathF.Abs(dz) > 1000f) return false;
        return DeepInBlockedCell(fx + dx * t, fz + dz * t);
    }

    /// <summary>Whether the point (in cell units) lies a quarter cell or more inside the edges of a blocked cell of the grid.</summary>
    bool DeepInBlockedCell(float px, float pz)
    {
        float ci = MathF.Floor(px), cj = MathF.Floor(pz);
        float ux = px - ci, uz = pz - cj;
        if (ux < 0.25f || ux > 0.75f || uz < 0.25f || uz > 0.75f) return false;
        int i = (int)ci, j = (int)cj;
        return (uint)i < (uint)width && (uint)j < (uint)depth && !walkable[j * width + i];
    }

    /// <summary>
    /// Whether the segment (in cell units) is certainly clear, hopping from open square to open square along it:
    /// from a point of the line in a cell whose open distance is o, every cell within o - 1 is walkable, so the
    /// line is clear up to where it leaves the square one cell narrower than that (the spare cell covers the
    /// walk's rounding and the cells it takes where the line crosses a corner). False whenever that cannot be
    /// shown (a square too small, the line near an obstacle or the grid's edge): the cell walk then decides.
    /// </summary>
    bool ClearThroughOpenSquares(float fx, float fz, float tx, float tz, int endI, int endJ)
    {
        var d = open!;
        float dx = tx - fx, dz = tz - fz;
        float inverseX = 1f / dx, inverseZ = 1f / dz;
        var t = 0f;
        for (var hop = 0; hop < MaxHops; hop++)
        {
            float px = fx + dx * t, pz = fz + dz * t;
            int ci = (int)MathF.Floor(px), cj = (int)MathF.Floor(pz);
            if ((uint)ci >= (uint)width || (uint)cj >= (uint)depth) return false;
            var r = d[cj * width + ci] - 2;
            if (r < 1) return false;
            // The end inside the square: the rest of the line lies in it (a square is convex).
            if (Math.Abs(endI - ci) <= r && Math.Abs(endJ - cj) <= r) return true;
            var exitX = dx > 0 ? (ci + r + 1 - fx) * inverseX : dx < 0 ? (ci - r - fx) * inverseX : float.PositiveInfinity;
            var exitZ = dz > 0 ? (cj + r + 1 - fz) * inverseZ : dz < 0 ? (cj - r - fz) * inverseZ : float.PositiveInfinity;
            var next = MathF.Min(exitX, exitZ);
            if (!(next > t) || next >= 1f) return false;
            t = next;
        }
        return false;
    }

    /// <summary>Moves by <paramref name="delta"/> without leaving the walkable area, sliding once along an edge.</summary>
    /// <remarks>
    /// <paramref name="walkableCell"/> is a cell the caller knows to be walkable (an agent's own), or -1: a step from
    /// inside it that stays inside it needs no look at the cells (at a few thousand agents the flag is a cache miss each).
    /// </remarks>
    public Vector2 MoveAlong(Vector2 from, Vector2 delta, int walkableCell = -1)
    {
        var to = from + delta;
        // Within one walkable cell nothing can be in the way (the common small step).
        var cell = CellOf(from);
        if (cell >= 0 && (cell == walkableCell || walkable[cell]) && CellOf(to) == cell) return to;
        if (!Raycast(from, to, out var hit, out var n)) return to;
        if (n == Vector2.Zero) return from;
        var eps = cellSize * 1e-3f;
        var p = hit + n * eps;
        if (!IsWalkableAt(p)) return from;
        var rest = to - p;
        var slid = p + (rest - n * Vector2.Dot(rest, n));
        if (!Raycast(p, slid, out var hit2, out var n2)) return slid;
        var p2 = hit2 + n2 * eps;
        return n2 != Vector2.Zero && IsWalkableAt(p2) ? p2 : p;
    }

    /// <summary>The walkable point nearest to <paramref name="p"/> (itself when it is walkable).</summary>
    public bool FindNearest(Vector2 p, out int cell, out Vector2 point)
    {
        point = p;
        cell = -1;
        if (walkableCount == 0) return false;
        var inside = CellOf(p);
        if (inside >= 0 && walkable[inside]) { cell = inside; return true; }

        // The baked map is nearest by cell centre; a few steps downhill make it nearest by cell square.
        var best = nearest[ClampedCellOf(p)];
        if (best < 0) return false;
        var bestDistance = SquareDistanceSq(p, best);
        for (var guard = 0; guard < 64; guard++)
        {
            var from = best;
            int bi = from % width, bj = from / width;
            for (var d = 0; d < 8; d++)
            {
                int ni = bi + DirX[d], nj = bj + DirZ[d];
                if (!IsWalkable(ni, nj)) continue;
                var candidate = nj * width + ni;
                var distance = SquareDistanceSq(p, candidate);
                if (distance < bestDistance) { best = candidate; bestDistance = distance; }
            }
            if (best == from) break;
        }
        cell = best;
        point = ClampIntoCell(p, best);
        return true;
    }

    float SquareDistanceSq(Vector2 p, int cell)
    {
        var c = CenterOf(cell);
        var h = cellSize * 0.5f;
        var dx = MathF.Max(MathF.Abs(p.X - c.X) - h, 0f);
        var dz = MathF.Max(MathF.Abs(p.Y - c.Y) - h, 0f);
        return dx * dx + dz * dz;
    }

    Vector2 ClampIntoCell(Vector2 p, int cell)
    {
        var c = CenterOf(cell);
        var h = cellSize * 0.499f; // strictly inside, so the point maps back to this cell
        return new Vector2(Math.Clamp(p.X, c.X - h, c.X + h), Math.Clamp(p.Y, c.Y - h, c.Y + h));
    }
}
