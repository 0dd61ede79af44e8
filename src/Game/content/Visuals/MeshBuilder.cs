// MeshBuilder: gathers coloured parts (lathes, ellipsoids) into one mesh, so a whole burger or body is one
// draw call with one material, its layers told apart by vertex colour.
// Contract: every triangle winds clockwise seen from outside (the face normal (b − a) × (c − a) points away
// from the part), normals are smooth within a part and creased where a profile repeats a point, and parts
// never share vertices. Key decision: a lathe's winding comes from its profile's own normal, an ellipsoid's
// from its centre, so no part relies on the caller's vertex order.
using System.Numerics;
using Engine.Mathematics;
using Engine.Rendering;

namespace Quillmere.Content;

internal sealed class MeshBuilder
{
    public readonly List<Vector3> Positions = new();
    public readonly List<Color> Colors = new();
    public readonly List<int> Triangles = new();

    public int VertexCount => Positions.Count;
    public int TriangleCount => Triangles.Count / 3;

    /// <summary>
    /// A surface of revolution about the local Y axis through origin. Profile points are (radius, height) from
    /// the bottom to the top; a radius of 0 is a pole (one vertex), a point given twice makes a crease.
    /// radiusScale(angle in radians) shapes the outline seen from above (1 keeps it round); warp moves each
    /// finished vertex (positions in the part's space, before origin is added).
    /// </summary>
    public void Lathe(Vector3 origin, IReadOnlyList<Vector2> profile, int segments, Func<Vector3, Color> color,
        Func<float, float>? radiusScale = null, Func<Vector3, Vector3>? warp = null, float angleOffset = 0f)
    {
        if (profile.Count < 2 || segments < 3) throw new ArgumentException("A lathe needs two profile points and three segments.");
        int[]? previous = null;
        var previousPoint = Vector2.Zero;
        for (var i = 0; i < profile.Count; i++)
        {
            var p = profile[i];
            var ring = Ring(origin, p, segments, color, radiusScale, warp, angleOffset);
            if (previous is not null && p != previousPoint) Stitch(previous, ring, previousPoint, p, segments, angleOffset);
            previous = ring;
            previousPoint = p;
        }
    }

    int[] Ring(Vector3 origin, Vector2 p, int segments, Func<Vector3, Color> color, Func<float, float>? radiusScale,
        Func<Vector3, Vector3>? warp, float angleOffset)
    {
        if (p.X <= 0f)
        {
            var pole = Add(origin, new Vector3(0f, p.Y, 0f), color, warp);
            var all = new int[segments];
            Array.Fill(all, pole);
            return all;
        }
        var ring = new int[segments];
        for (var s = 0; s < segments; s++)
        {
            var angle = angleOffset + MathF.Tau * s / segments;
            var r = p.X * (radiusScale?.Invoke(angle) ?? 1f);
            var (sin, cos) = MathF.SinCos(angle);
            ring[s] = Add(origin, new Vector3(cos * r, p.Y, sin * r), color, warp);
        }
        return ring;
    }

    int Add(Vector3 origin, Vector3 local, Func<Vector3, Color> color, Func<Vector3, Vector3>? warp)
    {
        var moved = warp?.Invoke(local) ?? local;
        Positions.Add(origin + moved);
        Colors.Add(color(moved));
        return Positions.Count - 1;
    }

    void Stitch(int[] lower, int[] upper, Vector2 from, Vector2 to, int segments, float angleOffset)
    {
        float dr = to.X - from.X, dy = to.Y - from.Y;
        for (var s = 0; s < segments; s++)
        {
            var next = (s + 1) % segments;
            var mid = angleOffset + MathF.Tau * (s + 0.5f) / segments;
            var (sin, cos) = MathF.SinCos(mid);
            // Outward normal of a profile running bottom to top: the radial direction times the rise, minus up times the widening.
            var outward = new Vector3(cos * dy, -dr, sin * dy);
            Oriented(lower[s], lower[next], upper[next], outward);
            Oriented(lower[s], upper[next], upper[s], outward);
        }
    }

    /// <summary>An ellipsoid (radii along its own axes, turned by rotation) of rings x segments quads.</summary>
    public void Ellipsoid(Vector3 centre, Vector3 radii, Quaternion rotation, int rings, int segments, Func<Vector3, Color> color)
    {
        var start = Positions.Count;
        var top = AddRaw(centre + VectorMath.Rotate(rotation, new Vector3(0f, radii.Y, 0f)), color);
        for (var ring = 1; ring < rings; ring++)
        {
            var (st, ct) = MathF.SinCos(MathF.PI * ring / rings);
            for (var s = 0; s < segments; s++)
            {
                var (sp, cp) = MathF.SinCos(MathF.Tau * s / segments);
                var local = new Vector3(st * cp * radii.X, ct * radii.Y, st * sp * radii.Z);
                AddRaw(centre + VectorMath.Rotate(rotation, local), color);
            }
        }
        var bottom = AddRaw(centre + VectorMath.Rotate(rotation, new Vector3(0f, -radii.Y, 0f)), color);
        int At(int ring, int s) => start + 1 + (ring - 1) * segments + (s % segments);
        for (var s = 0; s < segments; s++)
        {
            OrientedFrom(top, At(1, s), At(1, s + 1), centre);
            OrientedFrom(bottom, At(rings - 1, s + 1), At(rings - 1, s), centre);
            for (var ring = 1; ring < rings - 1; ring++)
            {
                OrientedFrom(At(ring, s), At(ring, s + 1), At(ring + 1, s + 1), centre);
                OrientedFrom(At(ring, s), At(ring + 1, s + 1), At(ring + 1, s), centre);
            }
        }
    }

    int AddRaw(Vector3 p, Func<Vector3, Color> color)
    {
        Positions.Add(p);
        Colors.Add(color(p));
        return Positions.Count - 1;
    }

    public int AddVertex(Vector3 p, Color color)
    {
        Positions.Add(p);
        Colors.Add(color);
        return Positions.Count - 1;
    }

    /// <summary>A triangle wound to face away from the point inside (for parts that are star-shaped about it).</summary>
    public void OrientedFrom(int a, int b, int c, Vector3 inside) =>
        Oriented(a, b, c, (Positions[a] + Positions[b] + Positions[c]) / 3f - inside);

    void Oriented(int a, int b, int c, Vector3 outward)
    {
        if (a == b || b == c || a == c) return;
        var face = Vector3.Cross(Positions[b] - Positions[a], Positions[c] - Positions[a]);
        if (Vector3.Dot(face, outward) >= 0f) Triangles.AddRange([a, b, c]);
        else Triangles.AddRange([a, c, b]);
    }

    /// <summary>Area-weighted smooth normals of these positions over this builder's triangles.</summary>
    public Vector3[] NormalsOf(IReadOnlyList<Vector3> positions)
    {
        var normals = new Vector3[positions.Count];
        for (var t = 0; t < Triangles.Count; t += 3)
        {
            int a = Triangles[t], b = Triangles[t + 1], c = Triangles[t + 2];
            var face = Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]);
            normals[a] += face;
            normals[b] += face;
            normals[c] += face;
        }
        for (var i = 0; i < normals.Length; i++) normals[i] = VectorMath.Normalize(normals[i]);
        return normals;
    }

    public Mesh ToMesh(string name)
    {
        var mesh = new Mesh { name = name };
        mesh.SetVertices(Positions);
        mesh.SetColors(Colors);
        mesh.SetTriangles(Triangles, 0);
        mesh.SetNormals(NormalsOf(Positions));
        return mesh;
    }

    public static Func<Vector3, Color> Solid(Color c) => _ => c;
}
