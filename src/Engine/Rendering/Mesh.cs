// Mesh: vertices with optional normals, colours and one uv channel, a triangle list and blend shapes.
// Contract: every change bumps `version`, and the host uploads a mesh only when its version moved.
// Attribute arrays must match the vertex count and triangle indices must lie inside it; anything else
// is refused with an error and the mesh keeps its last good data. Key decision: storage is kept in
// arrays that only grow, with separate counts, so a dynamic mesh refilled every frame (from arrays,
// spans or sized lists) allocates nothing once it has reached its size.
using System.Numerics;
using System.Runtime.InteropServices;
using Engine.Mathematics;

namespace Engine.Rendering;

public sealed class Mesh
{
    Vector3[] positions = [];
    Vector3[] normalData = [];
    Color[] colorData = [];
    Vector2[] uvData = [];
    int[] indexData = [];
    int vertexTotal, normalTotal, colorTotal, uvTotal, indexTotal, maxIndex = -1;
    readonly List<BlendShape> blendShapes = new();
    Bounds localBounds;

    public Mesh() { }

    /// <summary>A deep copy (vertex data, triangles, blend shapes); the copy starts at version 0 and is not dynamic.</summary>
    public Mesh(Mesh source)
    {
        ArgumentNullException.ThrowIfNull(source);
        name = source.name;
        CopyGeometryFrom(source);
        foreach (var shape in source.blendShapes)
        {
            var copy = new BlendShape(shape.name);
            foreach (var f in shape.frames) copy.frames.Add(f); // frames are immutable once added
            blendShapes.Add(copy);
        }
        version = 0;
    }

    public string name { get; set; } = "";

    /// <summary>Grows on every change of the mesh's data.</summary>
    public int version { get; private set; }

    /// <summary>Set by MarkDynamic: the mesh changes often, so the host keeps it in a streaming buffer.</summary>
    public bool isDynamic { get; private set; }

    public void MarkDynamic() => isDynamic = true;

    /// <summary>
    /// Coarser meshes of the same shape for when this one is small on screen (see <see cref="MeshLod.Attach"/>);
    /// renderers ignore it for dynamic meshes, whose shape changes under it.
    /// </summary>
    public MeshLod? lod { get; set; }

    public int vertexCount => vertexTotal;

    public Bounds bounds
    {
        get => localBounds;
        set { localBounds = value; version++; }
    }

    // ---- whole-array properties (copies, as the arrays belong to the mesh) ----

    public Vector3[] vertices { get => positions.AsSpan(0, vertexTotal).ToArray(); set => SetVertices(value); }
    public Vector3[] normals { get => normalData.AsSpan(0, normalTotal).ToArray(); set => SetNormals(value); }
    public Color[] colors { get => colorData.AsSpan(0, colorTotal).ToArray(); set => SetColors(value); }
    public Vector2[] uv { get => uvData.AsSpan(0, uvTotal).ToArray(); set => SetUVs(0, value); }
    public int[] triangles { get => indexData.AsSpan(0, indexTotal).ToArray(); set => SetTriangles(value, 0); }

    // ---- allocation-free reads for the host and for tools ----

    public ReadOnlySpan<Vector3> GetVertexSpan() => positions.AsSpan(0, vertexTotal);
    public ReadOnlySpan<Vector3> GetNormalSpan() => normalData.AsSpan(0, normalTotal);
    public ReadOnlySpan<Color> GetColorSpan() => colorData.AsSpan(0, colorTotal);
    public ReadOnlySpan<Vector2> GetUvSpan() => uvData.AsSpan(0, uvTotal);
    public ReadOnlySpan<int> GetTriangleSpan() => indexData.AsSpan(0, indexTotal);

    public void GetVertices(List<Vector3> into) => Fill(into, GetVertexSpan());
    public void GetNormals(List<Vector3> into) => Fill(into, GetNormalSpan());
    public void GetColors(List<Color> into) => Fill(into, GetColorSpan());
    public void GetUVs(int channel, List<Vector2> into) => Fill(into, channel == 0 ? GetUvSpan() : default);
    public void GetTriangles(List<int> into, int submesh = 0) => Fill(into, submesh == 0 ? GetTriangleSpan() : default);

    static void Fill<T>(List<T> into, ReadOnlySpan<T> data)
    {
        ArgumentNullException.ThrowIfNull(into);
        into.Clear();
        foreach (var item in data) into.Add(item);
    }

    // ---- writes ----

    public void SetVertices(Vector3[] data) => SetVertices((ReadOnlySpan<Vector3>)Require(data));
    public void SetVertices(List<Vector3> data) => SetVertices((ReadOnlySpan<Vector3>)CollectionsMarshal.AsSpan(Require(data)));

    /// <summary>Replaces the vertices and recomputes the bounds. Attributes of another length are dropped.</summary>
    public void SetVertices(ReadOnlySpan<Vector3> data)
    {
        if (data.Length <= maxIndex)
        {
            Log.Error($"Mesh '{name}': {data.Length} vertices given but the triangles use index {maxIndex}; vertices unchanged. Set the triangles first or clear the mesh.");
            return;
        }
        Grow(ref positions, data.Length);
        data.CopyTo(positions);
        if (data.Length != vertexTotal)
        {
            // Attributes for the old count no longer describe these vertices.
            if (normalTotal != data.Length) normalTotal = 0;
            if (colorTotal != data.Length) colorTotal = 0;
            if (uvTotal != data.Length) uvTotal = 0;
        }
        vertexTotal = data.Length;
        ComputeBounds();
        version++;
    }

    public void SetNormals(Vector3[] data) => SetNormals((ReadOnlySpan<Vector3>)Require(data));
    public void SetNormals(List<Vector3> data) => SetNormals((ReadOnlySpan<Vector3>)CollectionsMarshal.AsSpan(Require(data)));

    public void SetNormals(ReadOnlySpan<Vector3> data)
    {
        if (!AttributeFits(data.Length, "normals")) return;
        Grow(ref normalData, data.Length);
        data.CopyTo(normalData);
        normalTotal = data.Length;
        version++;
    }

    public void SetColors(Color[] data) => SetColors((ReadOnlySpan<Color>)Require(data));
    public void SetColors(List<Color> data) => SetColors((ReadOnlySpan<Color>)CollectionsMarshal.AsSpan(Require(data)));

    public void SetColors(ReadOnlySpan<Color> data)
    {
        if (!AttributeFits(data.Length, "colours")) return;
        Grow(ref colorData, data.Length);
        data.CopyTo(colorData);
        colorTotal = data.Length;
        version++;
    }

    public void SetUVs(int channel, Vector2[] data) => SetUVs(channel, (ReadOnlySpan<Vector2>)Require(data));
    public void SetUVs(int channel, List<Vector2> data) => SetUVs(channel, (ReadOnlySpan<Vector2>)CollectionsMarshal.AsSpan(Require(data)));

    /// <summary>Only channel 0 exists; other channels are refused with an error.</summary>
    public void SetUVs(int channel, ReadOnlySpan<Vector2> data)
    {
        if (channel != 0)
        {
            Log.Error($"Mesh '{name}': uv channel {channel} is not supported (only channel 0); ignored.");
            return;
        }
        if (!AttributeFits(data.Length, "uvs")) return;
        Grow(ref uvData, data.Length);
        data.CopyTo(uvData);
        uvTotal = data.Length;
        version++;
    }

    public void SetTriangles(int[] data, int submesh, bool calculateBounds = true) =>
        SetTriangles((ReadOnlySpan<int>)Require(data), submesh, calculateBounds);

    public void SetTriangles(List<int> data, int submesh, bool calculateBounds = true) =>
        SetTriangles((ReadOnlySpan<int>)CollectionsMarshal.AsSpan(Require(data)), submesh, calculateBounds);

    /// <summary>Replaces the triangle list (three indices per triangle, clockwise seen from the front).</summary>
    public void SetTriangles(ReadOnlySpan<int> data, int submesh, bool calculateBounds = true)
    {
        if (submesh != 0)
        {
            Log.Error($"Mesh '{name}': submesh {submesh} is not supported (one triangle list per mesh); ignored.");
            return;
        }
        if (data.Length % 3 != 0)
        {
            Log.Error($"Mesh '{name}': {data.Length} triangle indices is not a multiple of 3; triangles unchanged.");
            return;
        }
        var max = -1;
        foreach (var index in data)
        {
            if (index < 0 || index >= vertexTotal)
            {
                Log.Error($"Mesh '{name}': triangle index {index} is outside the {vertexTotal} vertices; triangles unchanged.");
                return;
            }
            if (index > max) max = index;
        }
        Grow(ref indexData, data.Length);
        data.CopyTo(indexData);
        indexTotal = data.Length;
        maxIndex = max;
        if (calculateBounds) ComputeBounds();
        version++;
    }

    /// <summary>Empties the mesh (vertices, attributes, triangles, blend shapes); the storage is kept for reuse.</summary>
    public void Clear(bool keepVertexLayout = true)
    {
        _ = keepVertexLayout;
        vertexTotal = normalTotal = colorTotal = uvTotal = indexTotal = 0;
        maxIndex = -1;
        blendShapes.Clear();
        localBounds = default;
        version++;
    }

    // ---- derived data ----

    /// <summary>
    /// Smooth normals: each vertex gets the normalised sum of the area-weighted normals of its triangles.
    /// Front faces wind clockwise seen from their front in our left-handed world, so the face normal is
    /// (b − a) × (c − a).
    /// </summary>
    public void RecalculateNormals()
    {
        Grow(ref normalData, vertexTotal);
        ComputeNormals(positions.AsSpan(0, vertexTotal), indexData.AsSpan(0, indexTotal), normalData.AsSpan(0, vertexTotal));
        normalTotal = vertexTotal;
        version++;
    }

    internal static void ComputeNormals(ReadOnlySpan<Vector3> points, ReadOnlySpan<int> indices, Span<Vector3> result)
    {
        result.Clear();
        for (var t = 0; t + 2 < indices.Length; t += 3)
        {
            int a = indices[t], b = indices[t + 1], c = indices[t + 2];
            var face = Vector3.Cross(points[b] - points[a], points[c] - points[a]);
            result[a] += face;
            result[b] += face;
            result[c] += face;
        }
        for (var i = 0; i < result.Length; i++) result[i] = VectorMath.Normalize(result[i]);
    }

    public void RecalculateBounds()
    {
        ComputeBounds();
        version++;
    }

    void ComputeBounds()
    {
        if (vertexTotal == 0) { localBounds = default; return; }
        Vector3 min = positions[0], max = positions[0];
        for (var i = 1; i < vertexTotal; i++)
        {
            min = Vector3.Min(min, positions[i]);
            max = Vector3.Max(max, positions[i]);
        }
        localBounds = default;
        localBounds.SetMinMax(min, max);
    }

    // ---- blend shapes ----

    public int blendShapeCount => blendShapes.Count;

    public string GetBlendShapeName(int shapeIndex) =>
        (uint)shapeIndex < (uint)blendShapes.Count ? blendShapes[shapeIndex].name : throw new ArgumentOutOfRangeException(nameof(shapeIndex));

    /// <summary>The index of the shape of that name, or −1.</summary>
    public int GetBlendShapeIndex(string shapeName)
    {
        for (var i = 0; i < blendShapes.Count; i++)
            if (blendShapes[i].name == shapeName) return i;
        return -1;
    }

    public int GetBlendShapeFrameCount(int shapeIndex) =>
        (uint)shapeIndex < (uint)blendShapes.Count ? blendShapes[shapeIndex].frames.Count : 0;

    public float GetBlendShapeFrameWeight(int shapeIndex, int frameIndex) => blendShapes[shapeIndex].frames[frameIndex].weight;

    /// <summary>
    /// Adds a frame to the named shape (creating it): the offsets that apply when the shape's weight
    /// reaches frameWeight. A shape's frames must come in increasing weight; deltaNormals may be null.
    /// </summary>
    public void AddBlendShapeFrame(string shapeName, float frameWeight, Vector3[] deltaVertices, Vector3[]? deltaNormals, Vector3[]? deltaTangents = null)
    {
        _ = deltaTangents; // no tangents are kept
        ArgumentException.ThrowIfNullOrEmpty(shapeName);
        ArgumentNullException.ThrowIfNull(deltaVertices);
        if (deltaVertices.Length != vertexTotal || (deltaNormals is not null && deltaNormals.Length != vertexTotal))
        {
            Log.Error($"Mesh '{name}': blend shape '{shapeName}' needs {vertexTotal} offsets, got {deltaVertices.Length} vertex and {deltaNormals?.Length ?? 0} normal offsets; frame not added.");
            return;
        }
        if (!(frameWeight > 0) || !float.IsFinite(frameWeight))
        {
            Log.Error($"Mesh '{name}': blend shape '{shapeName}' frame weight {frameWeight} must be positive; frame not added.");
            return;
        }
        var index = GetBlendShapeIndex(shapeName);
        var shape = index >= 0 ? blendShapes[index] : null;
        if (shape is not null && shape.frames[^1].weight >= frameWeight)
        {
            Log.Error($"Mesh '{name}': blend shape '{shapeName}' frame weight {frameWeight} is not above the previous frame's {shape.frames[^1].weight}; frame not added.");
            return;
        }
        if (shape is null)
        {
            shape = new BlendShape(shapeName);
            blendShapes.Add(shape);
        }
        shape.frames.Add(new BlendShapeFrame(frameWeight, (Vector3[])deltaVertices.Clone(), (Vector3[]?)deltaNormals?.Clone()));
        version++;
    }

    public void ClearBlendShapes()
    {
        blendShapes.Clear();
        version++;
    }

    /// <summary>
    /// Writes this mesh's vertices and normals with the weighted blend shapes added into target (which
    /// takes the topology when copyTopology is set). Weights are in the frames' units (0..100 usually);
    /// a weight is held between 0 and the shape's last frame weight, between frames the offsets are
    /// interpolated, below the first frame they scale from zero.
    /// </summary>
    internal void BakeInto(Mesh target, ReadOnlySpan<float> weights, bool copyTopology)
    {
        if (copyTopology) target.CopyGeometryFrom(this);
        var n = vertexTotal;
        Grow(ref target.positions, n);
        var outPos = target.positions.AsSpan(0, n);
        positions.AsSpan(0, n).CopyTo(outPos);
        var withNormals = normalTotal == n && n > 0;
        Span<Vector3> outNormals = default;
        if (withNormals)
        {
            Grow(ref target.normalData, n);
            outNormals = target.normalData.AsSpan(0, n);
            normalData.AsSpan(0, n).CopyTo(outNormals);
        }
        var normalsMoved = false;
        var shapes = Math.Min(weights.Length, blendShapes.Count);
        for (var s = 0; s < shapes; s++)
        {
            var frames = blendShapes[s].frames;
            var w = Math.Clamp(weights[s], 0f, frames[^1].weight);
            if (w <= 0f) continue;
            // Find the pair of frames around w; below the first frame the "previous frame" is zero offsets.
            var upper = 0;
            while (frames[upper].weight < w) upper++;
            var hi = frames[upper];
            var lo = upper > 0 ? frames[upper - 1] : null;
            var loWeight = lo?.weight ?? 0f;
            var t = (w - loWeight) / (hi.weight - loWeight);
            AddScaled(outPos, hi.deltaVertices, lo?.deltaVertices, t);
            if (withNormals && hi.deltaNormals is not null)
            {
                AddScaled(outNormals, hi.deltaNormals, lo?.deltaNormals, t);
                normalsMoved = true;
            }
        }
        if (normalsMoved)
            for (var i = 0; i < n; i++) outNormals[i] = VectorMath.Normalize(outNormals[i]);
        target.vertexTotal = n;
        if (withNormals) target.normalTotal = n;
        target.ComputeBounds();
        target.version++;
    }

    static void AddScaled(Span<Vector3> into, Vector3[] hi, Vector3[]? lo, float t)
    {
        if (lo is null)
            for (var i = 0; i < into.Length; i++) into[i] += hi[i] * t;
        else
            for (var i = 0; i < into.Length; i++) into[i] += lo[i] + (hi[i] - lo[i]) * t;
    }

    void CopyGeometryFrom(Mesh source)
    {
        Copy(source.positions, source.vertexTotal, ref positions);
        Copy(source.normalData, source.normalTotal, ref normalData);
        Copy(source.colorData, source.colorTotal, ref colorData);
        Copy(source.uvData, source.uvTotal, ref uvData);
        Copy(source.indexData, source.indexTotal, ref indexData);
        vertexTotal = source.vertexTotal;
        normalTotal = source.normalTotal;
        colorTotal = source.colorTotal;
        uvTotal = source.uvTotal;
        indexTotal = source.indexTotal;
        maxIndex = source.maxIndex;
        localBounds = source.localBounds;
        version++;
    }

    static void Copy<T>(T[] from, int count, ref T[] to)
    {
        Grow(ref to, count);
        Array.Copy(from, to, count);
    }

    bool AttributeFits(int length, string what)
    {
        if (length == vertexTotal) return true;
        Log.Error($"Mesh '{name}': {length} {what} given for {vertexTotal} vertices; {what} unchanged.");
        return false;
    }

    static void Grow<T>(ref T[] array, int needed)
    {
        if (array.Length < needed) array = new T[Math.Max(needed, array.Length * 2)];
    }

    static T Require<T>(T? value) where T : class => value ?? throw new ArgumentNullException(nameof(value));
}
