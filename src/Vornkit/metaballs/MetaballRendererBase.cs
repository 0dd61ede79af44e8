// MetaballRendererBase: the grid, the field and the surface mesh that both metaball renderers share.
// Contract: at creation the grid is laid out from `bounds` and `gridResolution` (square cells of side
// bounds width / gridResolution.x, rows rising from the bounds' bottom edge whatever its height) with
// buffers of four vertices per sample that never grow (the index list cut to whole triangles: a mesh takes
// nothing else, and 4 x samples need not divide by 3). Every frame the field sum of r² / d² is taken at
// every sample, marching squares turns the region where it reaches 1 into triangles (three fresh vertices
// each, nothing shared, every one facing -z), the unused tail is zeroed into degenerate triangles at the
// origin and the mesh gets the whole arrays. A frame that needs more vertices than the buffers hold keeps
// what fitted and warns once.
// Key decision: the balls are copied once per frame into flat float arrays and the field is summed by rows
// (a sample's x depends only on its column, its y only on its row) with vector lanes over the columns, so
// the field loop touches only floats and a steady frame allocates nothing (the mesh copies into storage it
// keeps).
using System.Numerics;
using Engine;
using Engine.Mathematics;
using Engine.Rendering;

namespace Quillmere.Metaballs;

public abstract class MetaballRendererBase : Behaviour
{
    /// <summary>Largest grid accepted (1024 x 1024 samples); bigger ones are refused at set-up.</summary>
    public const int MaxSamples = 1024 * 1024;

    /// <summary>One field sample of the grid and the indices of its right, upper and upper-right neighbours.</summary>
    public struct GridSample
    {
        public float x;
        public float y;
        public float sample;
        public int iB;
        public int iC;
        public int iD;
    }

    public Rect bounds = new(-3f, -2f, 6f, 3f);
    public Vector2 gridResolution = new(80f, 80f);

    [NonSerialized] GridSample[] _grid = [];
    [NonSerialized] float _gridSize;
    [NonSerialized] Vector3[] _vertices = [];
    [NonSerialized] int[] _triangles = [];
    [NonSerialized] Mesh? _mesh;
    [NonSerialized] int _verticesLength;
    [NonSerialized] int _trianglesLength;

    [NonSerialized] float[] columnX = [];
    [NonSerialized] float[] rowY = [];
    [NonSerialized] float[] rowField = [];
    [NonSerialized] int columns;
    [NonSerialized] float[] ballX = [];
    [NonSerialized] float[] ballY = [];
    [NonSerialized] float[] ballRadiusSquared = [];
    [NonSerialized] int ballCount;
    [NonSerialized] int writtenVertices;
    [NonSerialized] bool warnedOverflow;

    /// <summary>The samples in index order (x varies fastest), with the field values of the last frame.</summary>
    public ReadOnlySpan<GridSample> grid => _grid;

    /// <summary>Vertices the last frame's surface used; the rest of the mesh is degenerate triangles at the origin.</summary>
    public int surfaceVertexCount => writtenVertices;

    /// <summary>Half the side of a grid cell: a cell's local frame spans ±gridSize around its sample.</summary>
    public float gridSize => _gridSize;

    /// <summary>The surface mesh (null before set-up).</summary>
    public Mesh? surfaceMesh => _mesh;

    protected override void OnCreate()
    {
        Application.targetFrameRate = 60;
        CreateBalls();
        BuildGrid();
        _mesh = new Mesh { name = gameObject.name + " metaballs" };
        _mesh.MarkDynamic();
        var filter = GetComponent<MeshFilter>();
        if (filter is null) Log.Error($"{GetType().Name} on '{gameObject.name}': no MeshFilter on the object, so the surface is built but not shown.");
        else filter.mesh = _mesh;
    }

    protected override void OnUpdate()
    {
        if (_mesh is null) return;
        MoveBalls(Time.deltaTime);
        ballCount = GatherBalls();
        UpdateField();
        BuildSurface();
        _mesh.Clear(false);
        _mesh.SetVertices(_vertices);
        _mesh.SetTriangles(_triangles, 0, calculateBounds: false); // SetVertices has just computed them
    }

    /// <summary>Makes the balls, before the grid is laid out.</summary>
    private protected virtual void CreateBalls() { }

    /// <summary>Moves the balls by one frame of scaled time.</summary>
    private protected virtual void MoveBalls(float deltaTime) { }

    /// <summary>Writes this frame's balls with <see cref="ReserveBalls"/> and <see cref="WriteBall"/>; returns how many.</summary>
    private protected abstract int GatherBalls();

    private protected void ReserveBalls(int count)
    {
        if (ballX.Length >= count) return;
        ballX = new float[count];
        ballY = new float[count];
        ballRadiusSquared = new float[count];
    }

    private protected void WriteBall(int index, float x, float y, float radius)
    {
        ballX[index] = x;
        ballY[index] = y;
        ballRadiusSquared[index] = radius * radius;
    }

    void BuildGrid()
    {
        var res = gridResolution;
        var width = bounds.width;
        var cols = float.IsFinite(res.X) ? (long)MathF.Floor(res.X) : 0;
        var rows = float.IsFinite(res.Y) ? (long)MathF.Floor(res.Y) : 0;
        if (cols < 1 || rows < 1 || cols * rows > MaxSamples || !float.IsFinite(width) || width <= 0f
            || !float.IsFinite(bounds.x) || !float.IsFinite(bounds.y))
        {
            Log.Error($"{GetType().Name} on '{gameObject.name}': grid {res} over bounds {bounds} is not a usable grid "
                      + $"(needs at least 1 x 1 and at most {MaxSamples} samples, and a positive width); no surface is drawn.");
            cols = rows = 0;
        }

        var step = width / res.X;
        _gridSize = cols > 0 ? step * 0.5f : 0f;
        var c = (int)cols;
        var r = (int)rows;
        _grid = new GridSample[c * r];
        for (var j = 1; j <= r; j++)
        {
            for (var i = 1; i <= c; i++)
            {
                var index = (i - 1) + (j - 1) * c;
                ref var s = ref _grid[index];
                s.x = bounds.xMin + (i - 1) * step;
                s.y = bounds.yMin + (j - 1) * step;
                s.iB = i < c ? index + 1 : index;
                s.iC = j < r ? index + c : index;
                s.iD = j < r && i < c ? index + c + 1 : index;
            }
        }

        // A sample's x depends only on its column and its y only on its row: the field loop works by rows.
        columns = c;
        columnX = new float[c];
        rowY = new float[r];
        rowField = new float[c];
        for (var i = 0; i < c; i++) columnX[i] = _grid[i].x;
        for (var j = 0; j < r; j++) rowY[j] = _grid[j * c].y;

        // Four vertices per sample; the index list is cut to whole triangles, as a mesh takes nothing else.
        _verticesLength = 4 * c * r;
        _trianglesLength = _verticesLength - _verticesLength % 3;
        _vertices = new Vector3[_verticesLength];
        _triangles = new int[_trianglesLength];
    }

    /// <summary>
    /// The field at every sample: Σ radius² / squared distance over the balls, no square root, infinite on a
    /// ball's centre. It runs row by row, several columns at a time; each lane does the same float operations
    /// in the same ball order as a sample-by-sample sum would, so the values are the same to the bit.
    /// </summary>
    void UpdateField()
    {
        var samples = _grid;
        var xs = columnX;
        var acc = rowField;
        var cols = columns;
        var count = ballCount;
        var lanes = Vector<float>.Count;
        for (var row = 0; row < rowY.Length; row++)
        {
            Array.Clear(acc);
            var y = rowY[row];
            for (var b = 0; b < count; b++)
            {
                var dy = y - ballY[b];
                var dy2 = dy * dy;
                var bx = ballX[b];
                var r2 = ballRadiusSquared[b];
                var i = 0;
                if (Vector.IsHardwareAccelerated)
                {
                    var vbx = new Vector<float>(bx);
                    var vdy2 = new Vector<float>(dy2);
                    var vr2 = new Vector<float>(r2);
                    for (; i + lanes <= cols; i += lanes)
                    {
                        var dx = new Vector<float>(xs, i) - vbx;
                        (new Vector<float>(acc, i) + vr2 / (dx * dx + vdy2)).CopyTo(acc, i);
                    }
                }
                for (; i < cols; i++)
                {
                    var dx = xs[i] - bx;
                    acc[i] += r2 / (dx * dx + dy2);
                }
            }
            var first = row * cols;
            for (var i = 0; i < cols; i++) samples[first + i].sample = acc[i];
        }
    }

    void BuildSurface()
    {
        var samples = _grid;
        var vertices = _vertices;
        var triangles = _triangles;
        var half = _gridSize;
        var n = 0;
        Span<Vector3> placed = stackalloc Vector3[6];
        for (var i = 0; i < samples.Length; i++)
        {
            ref readonly var a = ref samples[i];
            var sA = a.sample;
            var sB = samples[a.iB].sample;
            var sC = samples[a.iC].sample;
            var sD = samples[a.iD].sample;
            var cell = IndexFunction(sA, sB, sD, sC);
            if (cell == 0) continue;

            var points = MetaballDefs.pointLookupTable[cell];
            var order = FrontFacingTriangles[cell];
            if (n + order.Length > _trianglesLength)
            {
                WarnOverflow();
                break;
            }
            // Each point of the case is slid once; triangles then pick from the slid points.
            for (var p = 0; p < points.Length; p++)
                placed[p] = cell == 15 ? points[p] : SmoothFunction(points[p], sA, sB, sC, sD);
            for (var k = 0; k < order.Length; k++)
            {
                var p = placed[order[k]];
                vertices[n] = new Vector3(a.x + p.X * half, a.y + p.Y * half, 0f);
                triangles[n] = n;
                n++;
            }
        }
        Array.Clear(vertices, n, _verticesLength - n);
        Array.Clear(triangles, n, _trianglesLength - n);
        writtenVertices = n;
    }

    void WarnOverflow()
    {
        if (warnedOverflow) return;
        warnedOverflow = true;
        Log.Warning($"{GetType().Name} on '{gameObject.name}': the surface needs more than the {_trianglesLength} vertices "
                    + "the grid holds; the cells past that are left out. Use a finer grid or smaller balls.");
    }

    /// <summary>
    /// The case triangles, each wound clockwise seen from -z (our front faces, which the window does not cull):
    /// the shared table mixes both windings, so a triangle wound the other way has its last two corners swapped.
    /// Sliding a point along its edge never turns a triangle over, so the midpoint positions decide it.
    /// </summary>
    static readonly int[][] FrontFacingTriangles = MakeFrontFacing();

    static int[][] MakeFrontFacing()
    {
        var result = new int[16][];
        for (var cell = 0; cell < 16; cell++)
        {
            var points = MetaballDefs.pointLookupTable[cell];
            var order = (int[])MetaballDefs.triangleLookupTable[cell].Clone();
            for (var t = 0; t + 2 < order.Length; t += 3)
            {
                Vector3 a = points[order[t]], b = points[order[t + 1]], c = points[order[t + 2]];
                if (Vector3.Cross(b - a, c - a).Z > 0f) (order[t + 1], order[t + 2]) = (order[t + 2], order[t + 1]);
            }
            result[cell] = order;
        }
        return result;
    }

    /// <summary>The cell's case: bit 0 = A inside, bit 1 = B, bit 2 = D, bit 3 = C (a value of 1 counts as inside).</summary>
    static int IndexFunction(float b0, float b1, float b2, float b3) =>
        (b0 >= 1f ? 1 : 0) | (b1 >= 1f ? 2 : 0) | (b2 >= 1f ? 4 : 0) | (b3 >= 1f ? 8 : 0);

    /// <summary>Slides an edge point to where the field, taken as linear along that edge, crosses 1.</summary>
    static Vector3 SmoothFunction(Vector3 p, float sA, float sB, float sC, float sD)
    {
        switch ((int)p.Z)
        {
            case MetaballDefs.CodeTop: p.X = -1f + 2f * Crossing(sC, sD); break;
            case MetaballDefs.CodeRight: p.Y = -1f + 2f * Crossing(sB, sD); break;
            case MetaballDefs.CodeBottom: p.X = -1f + 2f * Crossing(sA, sB); break;
            case MetaballDefs.CodeLeft: p.Y = -1f + 2f * Crossing(sA, sC); break;
        }
        p.Z = 0f;
        return p;
    }

    /// <summary>
    /// (1 − from) / (to − from) held to 0..1. A ball centre on a sample makes its value infinite, and the
    /// crossing cannot be read off the samples then: it is put at the edge's middle, the same for both cells
    /// that share the edge, so the surface stays closed (and never gets a NaN vertex).
    /// </summary>
    static float Crossing(float from, float to)
    {
        if (float.IsInfinity(from) || float.IsInfinity(to)) return 0.5f;
        var t = (1f - from) / (to - from);
        return float.IsNaN(t) ? 0.5f : Mathx.Clamp01(t);
    }
}
