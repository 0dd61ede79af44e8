// PrimitiveMeshes: boxes and spheres built in code, for content and fixtures that need simple shapes.
// Meshes wind clockwise seen from the front (outside), like every mesh of ours.
using System.Numerics;

namespace Engine.Rendering;

public static class PrimitiveMeshes
{
    /// <summary>A box of the given size centred on the origin, flat-shaded (four vertices per face).</summary>
    public static Mesh Box(Vector3 size)
    {
        var h = size * 0.5f;
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var triangles = new List<int>();
        void Face(Vector3 n, Vector3 u, Vector3 v)
        {
            var centre = n * h;
            var du = u * h;
            var dv = v * h;
            var start = vertices.Count;
            vertices.AddRange([centre - du - dv, centre + du - dv, centre + du + dv, centre - du + dv]);
            normals.AddRange([n, n, n, n]);
            AddQuad(triangles, vertices, start, n);
        }
        Face(Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY);
        Face(-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY);
        Face(Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ);
        Face(-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ);
        Face(Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY);
        Face(-Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY);
        var mesh = new Mesh { name = "Box" };
        mesh.SetVertices(vertices);
        mesh.SetNormals(normals);
        mesh.SetTriangles(triangles, 0);
        return mesh;
    }

    // Two triangles over a quad start..start+3, wound so that (b - a) x (c - a) points along the outward normal.
    static void AddQuad(List<int> triangles, List<Vector3> vertices, int start, Vector3 outward)
    {
        var a = vertices[start];
        var b = vertices[start + 1];
        var c = vertices[start + 2];
        if (Vector3.Dot(Vector3.Cross(b - a, c - a), outward) >= 0f)
            triangles.AddRange([start, start + 1, start + 2, start, start + 2, start + 3]);
        else
            triangles.AddRange([start, start + 2, start + 1, start, start + 3, start + 2]);
    }

    /// <summary>A UV sphere (rings x segments quads), smooth normals, radius r, centred on centre.</summary>
    public static void AddSphere(List<Vector3> vertices, List<Vector3> normals, List<int> triangles, Vector3 centre, Vector3 radii,
        int rings, int segments)
    {
        var start = vertices.Count;
        for (var ring = 0; ring <= rings; ring++)
        {
            var theta = MathF.PI * ring / rings;
            var (st, ct) = MathF.SinCos(theta);
            for (var seg = 0; seg <= segments; seg++)
            {
                var phi = MathF.Tau * seg / segments;
                var (sp, cp) = MathF.SinCos(phi);
                var n = new Vector3(st * cp, ct, st * sp);
                vertices.Add(centre + n * radii);
                normals.Add(n);
            }
        }
        var stride = segments + 1;
        for (var ring = 0; ring < rings; ring++)
            for (var seg = 0; seg < segments; seg++)
            {
                var i0 = start + ring * stride + seg;
                int i1 = i0 + 1, i2 = i0 + stride, i3 = i2 + 1;
                // Outward normal of this quad: from the centre through its middle.
                var outward = (vertices[i0] + vertices[i3]) * 0.5f - centre;
                foreach (var (a, b, c) in new[] { (i0, i1, i3), (i0, i3, i2) })
                {
                    if (Vector3.Dot(Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]), outward) >= 0f)
                        triangles.AddRange([a, b, c]);
                    else
                        triangles.AddRange([a, c, b]);
                }
            }
    }

    public static Mesh Sphere(float radius, int rings = 12, int segments = 16)
    {
        var v = new List<Vector3>(); var n = new List<Vector3>(); var t = new List<int>();
        AddSphere(v, n, t, Vector3.Zero, new Vector3(radius), rings, segments);
        var mesh = new Mesh { name = "Sphere" };
        mesh.SetVertices(v);
        mesh.SetNormals(n);
        mesh.SetTriangles(t, 0);
        return mesh;
    }

}
