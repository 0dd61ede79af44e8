// MeshLod: a coarser mesh of the same shape that the renderer may draw instead of a fine one that is small on
// screen. Contract: `deviation` is how far the two surfaces lie apart at most (in the meshes' own space,
// measured both ways between each mesh's vertices and the other's triangles), so a renderer that draws the
// coarse mesh only while that distance covers at most a pixel or so makes a switch no one can see.
// Key decision: the coarse mesh is made by whoever made the fine one (from the same shape, with fewer
// segments), not by a generic simplifier: that keeps its normals and silhouette true to the shape.
using System.Numerics;

namespace Engine.Rendering;

public sealed class MeshLod
{
    public Mesh coarse { get; }

    /// <summary>The largest distance between the fine and the coarse surface, in mesh units.</summary>
    public float deviation { get; }

    MeshLod(Mesh coarse, float deviation)
    {
        this.coarse = coarse;
        this.deviation = deviation;
    }

    /// <summary>Pairs a fine mesh with its coarse stand-in (measuring how far apart they lie); sets it as fine.lod.</summary>
    public static MeshLod Attach(Mesh fine, Mesh coarse)
    {
        ArgumentNullException.ThrowIfNull(fine);
        ArgumentNullException.ThrowIfNull(coarse);
        if (ReferenceEquals(fine, coarse)) throw new ArgumentException("A mesh cannot stand in for itself.", nameof(coarse));
        var lod = new MeshLod(coarse, Deviation(fine, coarse));
        fine.lod = lod;
        return lod;
    }

    /// <summary>Whether the coarse mesh may be drawn where one mesh unit covers this many pixels.</summary>
    public bool Invisible(float pixelsPerUnit, float maxErrorPixels) => deviation * pixelsPerUnit <= maxErrorPixels;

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
