// GpuMeshCache: one GPU mesh per engine Mesh, uploaded again only when the mesh's version moved.
// Contract: a mesh whose vertex and index counts stay the same is refreshed in place (UpdateMeshBuffer,
// the way dynamic and blend-shaped meshes change every frame); other changes upload it afresh. Meshes
// with more vertices than 16-bit indices reach are drawn unindexed; indexed meshes leave out triangles
// with two corners in one place. Missing normals are computed,
// missing colours are white and missing uvs zero, so every mesh suits the lit shader. Entries not drawn
// for a while are released.
// Key decision: the CPU side arrays are raylib's own (MemAlloc), kept per entry and rewritten in place,
// so refreshing a mesh allocates nothing managed.
using System.Numerics;
using Raylib_cs;
using EngineMesh = Engine.Rendering.Mesh;
using RlMesh = Raylib_cs.Mesh;

namespace Engine.Desktop.Rendering;

public sealed class GpuMeshCache : IDisposable
{
    const int ReleaseAfterFrames = 600;
    const int MaxIndexedVertices = ushort.MaxValue + 1;

    readonly Dictionary<EngineMesh, GpuMesh> entries = new(ReferenceEqualityComparer.Instance);
    readonly List<EngineMesh> stale = new();
    Vector3[] normalScratch = [];
    int frame;

    /// <summary>Uploads (full or in place) since the cache was made; tests read it to see that unchanged meshes stay put.</summary>
    public int uploadCount { get; private set; }

    public int Count => entries.Count;

    /// <summary>The GPU mesh for this engine mesh as it is now, or null when it has no triangles.</summary>
    public GpuMesh? Get(EngineMesh mesh)
    {
        if (!entries.TryGetValue(mesh, out var entry))
        {
            entry = new GpuMesh { version = int.MinValue };
            entries.Add(mesh, entry);
        }
        entry.lastUsed = frame;
        if (entry.version != mesh.version)
        {
            Upload(mesh, entry);
            entry.version = mesh.version;
        }
        return entry.uploaded ? entry : null;
    }

    unsafe void Upload(EngineMesh mesh, GpuMesh entry)
    {
        var positions = mesh.GetVertexSpan();
        var triangles = mesh.GetTriangleSpan();
        if (positions.Length == 0 || triangles.Length < 3)
        {
            Release(entry);
            return;
        }
        var indexed = positions.Length <= MaxIndexedVertices;
        var vertexCount = indexed ? positions.Length : triangles.Length;
        var indexCount = indexed ? KeptIndices(positions, triangles) : 0;
        if (indexed && indexCount == 0)
        {
            Release(entry);
            return;
        }
        var inPlace = entry.uploaded && entry.indexed == indexed && entry.mesh.VertexCount == vertexCount && entry.indexCount == indexCount;
        if (!inPlace)
        {
            Release(entry);
            entry.mesh = new RlMesh
            {
                VertexCount = vertexCount,
                TriangleCount = indexed ? indexCount / 3 : triangles.Length / 3,
                Vertices = (float*)Raylib.MemAlloc((uint)(vertexCount * 3 * sizeof(float))),
                Normals = (float*)Raylib.MemAlloc((uint)(vertexCount * 3 * sizeof(float))),
                TexCoords = (float*)Raylib.MemAlloc((uint)(vertexCount * 2 * sizeof(float))),
                Colors = (byte*)Raylib.MemAlloc((uint)(vertexCount * 4)),
                Indices = indexed ? (ushort*)Raylib.MemAlloc((uint)(indexCount * sizeof(ushort))) : null,
            };
            entry.indexed = indexed;
            entry.indexCount = indexCount;
        }
        Fill(mesh, entry, positions, triangles);
        if (inPlace)
        {
            var m = entry.mesh;
            Raylib.UpdateMeshBuffer(m, 0, m.Vertices, vertexCount * 3 * sizeof(float), 0);
            Raylib.UpdateMeshBuffer(m, 1, m.TexCoords, vertexCount * 2 * sizeof(float), 0);
            Raylib.UpdateMeshBuffer(m, 2, m.Normals, vertexCount * 3 * sizeof(float), 0);
            Raylib.UpdateMeshBuffer(m, 3, m.Colors, vertexCount * 4, 0);
            if (indexed) Rlgl.UpdateVertexBufferElements(m.VboId[6], m.Indices, indexCount * sizeof(ushort), 0);
        }
        else
        {
            Raylib.UploadMesh(ref entry.mesh, mesh.isDynamic);
            entry.uploaded = true;
        }
        uploadCount++;
    }

    unsafe void Fill(EngineMesh mesh, GpuMesh entry, ReadOnlySpan<Vector3> positions, ReadOnlySpan<int> triangles)
    {
        var n = positions.Length;
        var normals = mesh.GetNormalSpan();
        if (normals.Length != n)
        {
            if (normalScratch.Length < n) normalScratch = new Vector3[n];
            SmoothNormals(positions, triangles, normalScratch.AsSpan(0, n));
            normals = normalScratch.AsSpan(0, n);
        }
        var colors = mesh.GetColorSpan();
        var uvs = mesh.GetUvSpan();
        var m = entry.mesh;
        var count = entry.indexed ? n : triangles.Length;
        for (var v = 0; v < count; v++)
        {
            var source = entry.indexed ? v : triangles[v];
            var p = positions[source];
            var nrm = normals[source];
            m.Vertices[v * 3] = p.X; m.Vertices[v * 3 + 1] = p.Y; m.Vertices[v * 3 + 2] = p.Z;
            m.Normals[v * 3] = nrm.X; m.Normals[v * 3 + 1] = nrm.Y; m.Normals[v * 3 + 2] = nrm.Z;
            var uv = uvs.Length == n ? uvs[source] : Vector2.Zero;
            m.TexCoords[v * 2] = uv.X; m.TexCoords[v * 2 + 1] = uv.Y;
            Engine.Mathematics.Color32 c = colors.Length == n ? colors[source] : Engine.Mathematics.Color.white;
            m.Colors[v * 4] = c.r; m.Colors[v * 4 + 1] = c.g; m.Colors[v * 4 + 2] = c.b; m.Colors[v * 4 + 3] = c.a;
        }
        if (!entry.indexed) return;
        var k = 0;
        for (var t = 0; t + 2 < triangles.Length; t += 3)
        {
            int a = triangles[t], b = triangles[t + 1], c = triangles[t + 2];
            if (Collapsed(positions, a, b, c)) continue;
            m.Indices[k++] = (ushort)a; m.Indices[k++] = (ushort)b; m.Indices[k++] = (ushort)c;
        }
    }

    // Triangles with two corners in the same place (the poles of a sphere, say) cover no pixel, but
    // software GL still sets each one up; they are left out of the index buffer.
    static bool Collapsed(ReadOnlySpan<Vector3> p, int a, int b, int c) => p[a] == p[b] || p[b] == p[c] || p[a] == p[c];

    static int KeptIndices(ReadOnlySpan<Vector3> positions, ReadOnlySpan<int> triangles)
    {
        var kept = 0;
        for (var t = 0; t + 2 < triangles.Length; t += 3)
            if (!Collapsed(positions, triangles[t], triangles[t + 1], triangles[t + 2])) kept += 3;
        return kept;
    }

    // Area-weighted smooth normals; our front faces wind clockwise, so the face normal is (b - a) x (c - a).
    static void SmoothNormals(ReadOnlySpan<Vector3> points, ReadOnlySpan<int> indices, Span<Vector3> result)
    {
        result.Clear();
        for (var t = 0; t + 2 < indices.Length; t += 3)
        {
            int a = indices[t], b = indices[t + 1], c = indices[t + 2];
            var face = Vector3.Cross(points[b] - points[a], points[c] - points[a]);
            result[a] += face; result[b] += face; result[c] += face;
        }
        for (var i = 0; i < result.Length; i++)
        {
            var len = result[i].Length();
            result[i] = len > 1e-12f ? result[i] / len : Vector3.UnitY;
        }
    }

    static void Release(GpuMesh entry)
    {
        if (entry.uploaded) Raylib.UnloadMesh(entry.mesh); // frees raylib's CPU arrays too
        else FreeArrays(entry.mesh);
        entry.mesh = default;
        entry.uploaded = false;
    }

    static unsafe void FreeArrays(RlMesh m)
    {
        if (m.Vertices != null) Raylib.MemFree(m.Vertices);
        if (m.Normals != null) Raylib.MemFree(m.Normals);
        if (m.TexCoords != null) Raylib.MemFree(m.TexCoords);
        if (m.Colors != null) Raylib.MemFree(m.Colors);
        if (m.Indices != null) Raylib.MemFree(m.Indices);
    }

    public void EndFrame()
    {
        frame++;
        if (frame % 120 != 0) return;
        stale.Clear();
        foreach (var (mesh, entry) in entries)
            if (frame - entry.lastUsed > ReleaseAfterFrames) stale.Add(mesh);
        foreach (var mesh in stale)
        {
            Release(entries[mesh]);
            entries.Remove(mesh);
        }
    }

    public void Dispose()
    {
        foreach (var entry in entries.Values) Release(entry);
        entries.Clear();
    }
}
