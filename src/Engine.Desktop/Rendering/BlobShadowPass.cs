// BlobShadowPass: a soft dark disc on the ground under every renderer that asks for one (blobShadow).
// The ground is found by a ray straight down from the middle of the renderer's bounds that ignores the
// object's own colliders; with nothing below, the disc lies at the bottom of the bounds. The disc shrinks
// and fades as the object rises above the ground. All discs of a frame go into one dynamic mesh, drawn in
// one call (rlgl's immediate mode costs far more per vertex under software GL).
using System.Numerics;
using Engine.Mathematics;
using Engine.Physics;
using Engine.Rendering;

namespace Engine.Desktop.Rendering;

public sealed class BlobShadowPass
{
    public const float Opacity = 0.38f;
    const float FadeHeight = 3f;
    const float Lift = 0.02f;

    const int Segments = 16;

    readonly Predicate<Collider> skipOwn;
    readonly List<Vector3> vertices = new();
    readonly List<Color> colors = new();
    readonly List<int> triangles = new();
    Transform? ownRoot;
    int builtDiscs = -1;

    /// <summary>This frame's discs (rebuilt by Build).</summary>
    public Mesh mesh { get; } = new() { name = "Blob Shadows" };

    public BlobShadowPass()
    {
        skipOwn = c => ownRoot is not null && IsUnder(c.transform, ownRoot);
        mesh.MarkDynamic();
    }

    static bool IsUnder(Transform t, Transform root)
    {
        for (var p = t; p is not null; p = p.parent)
            if (ReferenceEquals(p, root)) return true;
        return false;
    }

    static Transform RootOf(Transform t)
    {
        while (t.parent is not null) t = t.parent;
        return t;
    }

    /// <summary>Fills the mesh with this frame's discs; returns how many.</summary>
    public int Build(RenderingSystem system, Camera camera)
    {
        vertices.Clear();
        colors.Clear();
        var discs = 0;
        var list = system.Renderers;
        for (var i = 0; i < list.Count; i++)
        {
            var r = list[i];
            if (!r.blobShadow || !r.isActiveAndEnabled || (camera.cullingMask & (1 << r.gameObject.layer)) == 0) continue;
            var b = r.bounds;
            var radius = MathF.Max(0.1f, MathF.Max(b.extents.X, b.extents.Z));
            var bottom = b.min.Y;
            var ground = bottom;
            ownRoot = RootOf(r.transform);
            if (Physics.Physics.Raycast(b.center, -Vector3.UnitY, out var hit, b.extents.Y + 50f, Physics.Physics.DefaultRaycastLayers,
                    QueryTriggerInteraction.Ignore, skipOwn))
                ground = hit.point.Y;
            ownRoot = null;
            var height = MathF.Max(0f, bottom - ground);
            var fade = Math.Clamp(1f - height / FadeHeight, 0f, 1f);
            if (fade <= 0f) continue;
            AddDisc(new Vector3(b.center.X, ground + Lift, b.center.Z), radius * (0.6f + 0.4f * fade), Opacity * fade);
            discs++;
        }
        if (discs == 0) return 0;
        if (discs != builtDiscs)
        {
            // The fans' indices depend only on how many discs there are.
            triangles.Clear();
            for (var d = 0; d < discs; d++)
            {
                var c = d * (Segments + 1);
                for (var i = 0; i < Segments; i++)
                    triangles.AddRange([c, c + 1 + (i + 1) % Segments, c + 1 + i]);
            }
            mesh.Clear();
            builtDiscs = discs;
        }
        if (mesh.vertexCount != vertices.Count) mesh.Clear();
        mesh.SetVertices(vertices);
        mesh.SetColors(colors);
        if (mesh.GetTriangleSpan().Length != triangles.Count) mesh.SetTriangles(triangles, 0, calculateBounds: false);
        return discs;
    }

    void AddDisc(Vector3 centre, float radius, float alpha)
    {
        vertices.Add(centre);
        colors.Add(new Color(0f, 0f, 0f, alpha));
        for (var i = 0; i < Segments; i++)
        {
            var (s, c) = MathF.SinCos(MathF.Tau * i / Segments);
            vertices.Add(centre + new Vector3(c * radius, 0f, s * radius));
            colors.Add(new Color(0f, 0f, 0f, 0f));
        }
    }
}
