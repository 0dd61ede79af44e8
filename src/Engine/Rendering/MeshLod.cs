// MeshLod: coarser meshes of the same shape that the renderer may draw instead of a fine one that is small on
// screen, from the least coarse to the coarsest. Contract: each level's `deviation` is how far its surface lies
// from the fine mesh's at most (in the meshes' own space, measured both ways between each mesh's vertices and
// the other's triangles, always against the fine mesh, so errors never add up along the chain); a renderer
// that draws a level only while that distance covers at most a pixel or so makes a switch no one can see.
// Key decision: the coarse meshes are made by whoever made the fine one (from the same shape, with fewer
// segments), not by a generic simplifier: that keeps their normals and silhouette true to the shape.
using System.Numerics;

namespace Engine.Rendering;

/// <summary>One coarser stand-in of a fine mesh and how far it lies from it at most (mesh units).</summary>
public readonly record struct MeshLodLevel(Mesh mesh, float deviation);

public sealed class MeshLod
{
    /// <summary>The most coarser meshes one fine mesh may have (each halving its triangles, a few are plenty).</summary>
    public const int MaxLevels = 16;

    readonly MeshLodLevel[] levelList;

    /// <summary>The mesh these levels stand in for.</summary>
    public Mesh fine { get; }

    /// <summary>The stand-ins from the least coarse to the coarsest.</summary>
    public IReadOnlyList<MeshLodLevel> levels => levelList;

    /// <summary>The least coarse stand-in.</summary>
    public Mesh coarse => levelList[0].mesh;

    /// <summary>The largest distance between the fine surface and the least coarse one, in mesh units.</summary>
    public float deviation => levelList[0].deviation;

    MeshLod(Mesh fine, MeshLodLevel[] levels)
    {
        this.fine = fine;
        levelList = levels;
    }

    /// <summary>
    /// Pairs a fine mesh with its coarser stand-ins (least coarse first), measuring how far each lies from the
    /// fine one; sets the result as fine.lod.
    /// </summary>
    public static MeshLod Attach(Mesh fine, params Mesh[] coarser)
    {
        ArgumentNullException.ThrowIfNull(fine);
        ArgumentNullException.ThrowIfNull(coarser);
        if (coarser.Length == 0) throw new ArgumentException("A level of detail needs at least one coarser mesh.", nameof(coarser));
        if (coarser.Length > MaxLevels) throw new ArgumentException($"At most {MaxLevels} coarser meshes.", nameof(coarser));
        var levels = new MeshLodLevel[coarser.Length];
        for (var i = 0; i < coarser.Length; i++)
        {
            var mesh = coarser[i] ?? throw new ArgumentNullException(nameof(coarser), $"Coarser mesh {i} is null.");
            if (ReferenceEquals(fine, mesh)) throw new ArgumentException("A mesh cannot stand in for itself.", nameof(coarser));
            for (var j = 0; j < i; j++)
                if (ReferenceEquals(levels[j].mesh, mesh)) throw new ArgumentException("A coarser mesh is listed twice.", nameof(coarser));
            levels[i] = new MeshLodLevel(mesh, Deviation(fine, mesh));
        }
        var lod = new MeshLod(fine, levels);
        fine.lod = lod;
        return lod;
    }

    /// <summary>Whether the least coarse mesh may be drawn where one mesh unit covers this many pixels.</summary>
    public bool Invisible(float pixelsPerUnit, float maxErrorPixels) => deviation * pixelsPerUnit <= maxErrorPixels;

    /// <summary>
    /// The coarsest level that lies within maxErrorPixels of the fine mesh where one mesh unit covers this many
    /// pixels: 0 for the fine mesh itself, k for levels[k - 1].
    /// </summary>
    public int ChooseLevel(float pixelsPerUnit, float maxErrorPixels)
    {
        if (!(pixelsPerUnit >= 0f) || !(maxErrorPixels >= 0f)) return 0; // NaN or negative: draw it fine
        for (var i = levelList.Length - 1; i >= 0; i--)
            if (levelList[i].deviation * pixelsPerUnit <= maxErrorPixels) return i + 1;
        return 0;
    }

    /// <summary>The mesh of a level as ChooseLevel counts them: 0 is the fine mesh, past the last the coarsest.</summary>
    public Mesh MeshOf(int level) => level <= 0 ? fine : levelList[Math.Min(level, levelList.Length) - 1].mesh;

    /// <summary>The symmetric distance between two meshes' surfaces, vertex to nearest triangle, both ways.</summary>
    public static float Deviation(Mesh a, Mesh b) => MathF.Max(OneWay(a, b), OneWay(b, a));

    static float OneWay(Mesh from, Mesh to)
    {
        var points = from.GetVertexSpan();
        var vertices = to.GetVertexSpan();
        var triangles = to.GetTriangleSpan();
        if (points.Length == 0) return 0f;
        if (triangles.Length < 3) return float.PositiveInfinity;
        var worst = 0f;
        foreach (var p in points)
        {
            var best = float.PositiveInfinity;
            for (var t = 0; t + 2 < triangles.Length; t += 3)
            {
                var d = DistanceSquaredToTriangle(p, vertices[triangles[t]], vertices[triangles[t + 1]], vertices[triangles[t + 2]]);
                if (d < best) best = d;
            }
            worst = MathF.Max(worst, best);
        }
        return MathF.Sqrt(worst);
    }

    /// <summary>Squared distance from p to the triangle abc (by the region of the triangle p projects into).</summary>
    static float DistanceSquaredToTriangle(Vector3 p, Vector3 a, Vector3 b, Vector3 c)
    {
        Vector3 ab = b - a, ac = c - a, ap = p - a;
        float d1 = Vector3.Dot(ab, ap), d2 = Vector3.Dot(ac, ap);
        if (d1 <= 0f && d2 <= 0f) return ap.LengthSquared();
        var bp = p - b;
        float d3 = Vector3.Dot(ab, bp), d4 = Vector3.Dot(ac, bp);
        if (d3 >= 0f && d4 <= d3) return bp.LengthSquared();
        var vc = d1 * d4 - d3 * d2;
        if (vc <= 0f && d1 >= 0f && d3 <= 0f) return Vector3.DistanceSquared(p, a + ab * (d1 / (d1 - d3)));
        var cp = p - c;
        float d5 = Vector3.Dot(ab, cp), d6 = Vector3.Dot(ac, cp);
        if (d6 >= 0f && d5 <= d6) return cp.LengthSquared();
        var vb = d5 * d2 - d1 * d6;
        if (vb <= 0f && d2 >= 0f && d6 <= 0f) return Vector3.DistanceSquared(p, a + ac * (d2 / (d2 - d6)));
        var va = d3 * d6 - d5 * d4;
        if (va <= 0f && d4 - d3 >= 0f && d5 - d6 >= 0f)
            return Vector3.DistanceSquared(p, b + (c - b) * ((d4 - d3) / (d4 - d3 + (d5 - d6))));
        var denom = 1f / (va + vb + vc);
        if (!float.IsFinite(denom)) return MathF.Min(ap.LengthSquared(), MathF.Min(bp.LengthSquared(), cp.LengthSquared())); // degenerate
        return Vector3.DistanceSquared(p, a + ab * (vb * denom) + ac * (vc * denom));
    }
}
