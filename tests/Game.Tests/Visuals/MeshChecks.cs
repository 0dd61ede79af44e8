using System.Numerics;
using Engine;
using Engine.Mathematics;
using Engine.Rendering;

namespace Game.Tests.Visuals;

static class MeshChecks
{
    /// <summary>Volume enclosed by the mesh, positive when every face winds clockwise seen from outside.</summary>
    public static float SignedVolume(Mesh mesh)
    {
        var p = mesh.GetVertexSpan();
        var t = mesh.GetTriangleSpan();
        var volume = 0f;
        for (var i = 0; i < t.Length; i += 3) volume += Vector3.Dot(p[t[i]], Vector3.Cross(p[t[i + 1]], p[t[i + 2]])) / 6f;
        return volume;
    }

    /// <summary>Share of triangles whose face normal ((b − a) × (c − a)) agrees with their vertices' normals.</summary>
    public static float OutwardShare(Mesh mesh)
    {
        var p = mesh.GetVertexSpan();
        var n = mesh.GetNormalSpan();
        var t = mesh.GetTriangleSpan();
        var agree = 0;
        for (var i = 0; i < t.Length; i += 3)
        {
            var face = Vector3.Cross(p[t[i + 1]] - p[t[i]], p[t[i + 2]] - p[t[i]]);
            if (Vector3.Dot(face, n[t[i]] + n[t[i + 1]] + n[t[i + 2]]) > 0f) agree++;
        }
        return agree / (float)(t.Length / 3);
    }

    /// <summary>World box around every renderer under root.</summary>
    public static Bounds WorldBounds(GameObject root)
    {
        var renderers = root.GetComponentsInChildren<Renderer>(true);
        var bounds = renderers[0].bounds;
        foreach (var r in renderers) bounds.Encapsulate(r.bounds);
        return bounds;
    }

    /// <summary>The lowest world height of any vertex drawn under root.</summary>
    public static float LowestPoint(GameObject root)
    {
        var lowest = float.PositiveInfinity;
        foreach (var r in root.GetComponentsInChildren<Renderer>(true))
        {
            var mesh = r switch { MeshRenderer m => m.drawnMesh, SkinnedMeshRenderer s => s.BakedMesh, _ => null };
            if (mesh is null) continue;
            var matrix = r.transform.localToWorldMatrix;
            foreach (var v in mesh.GetVertexSpan()) lowest = MathF.Min(lowest, Vector3.Transform(v, matrix).Y);
        }
        return lowest;
    }

    /// <summary>World z of the first surface of the renderer's drawn mesh met by a ray from origin along −Z.</summary>
    public static float FirstHitZ(SkinnedMeshRenderer renderer, Vector3 origin)
    {
        var mesh = renderer.BakedMesh!;
        var matrix = renderer.transform.localToWorldMatrix;
        var p = mesh.GetVertexSpan();
        var t = mesh.GetTriangleSpan();
        var best = float.NegativeInfinity;
        var dir = -Vector3.UnitZ;
        for (var i = 0; i < t.Length; i += 3)
        {
            var a = Vector3.Transform(p[t[i]], matrix);
            var e1 = Vector3.Transform(p[t[i + 1]], matrix) - a;
            var e2 = Vector3.Transform(p[t[i + 2]], matrix) - a;
            var h = Vector3.Cross(dir, e2);
            var det = Vector3.Dot(e1, h);
            if (MathF.Abs(det) < 1e-9f) continue;
            var s = origin - a;
            var u = Vector3.Dot(s, h) / det;
            if (u < 0f || u > 1f) continue;
            var q = Vector3.Cross(s, e1);
            var v = Vector3.Dot(dir, q) / det;
            if (v < 0f || u + v > 1f) continue;
            var distance = Vector3.Dot(e2, q) / det;
            if (distance > 0f) best = MathF.Max(best, origin.Z - distance);
        }
        return best;
    }
}
