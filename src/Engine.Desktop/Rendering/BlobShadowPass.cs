// BlobShadowPass: a soft dark disc on the ground under every renderer that asks for one (blobShadow).
// The ground is found by a ray straight down from the middle of the renderer's bounds that ignores the
// object's own colliders; with nothing below, the disc lies at the bottom of the bounds. The disc shrinks
// and fades as the object rises above the ground.
// Key decision: each disc is one flat quad whose round, fading edge the shadow program draws from the
// quad's uv; all quads of a frame sit in one raylib mesh of our own, drawn in one call. Software GL pays
// per triangle and per instance far more than per pixel for discs this small, and only the corners'
// positions and opacities are rewritten each frame (uvs and indices stay put).
using System.Numerics;
using Engine.Mathematics;
using Engine.Physics;
using Engine.Rendering;
using Raylib_cs;
using RlMesh = Raylib_cs.Mesh;

namespace Engine.Desktop.Rendering;

public sealed class BlobShadowPass : IDisposable
{
    public const float Opacity = 0.38f;
    const float FadeHeight = 3f;
    const float Lift = 0.02f;

    readonly Predicate<Collider> skipOwn;
    Transform? ownRoot;
    RlMesh quads;
    int capacity;

    /// <summary>Discs placed by the last Build.</summary>
    public int count { get; private set; }

    public BlobShadowPass()
    {
        skipOwn = c => ownRoot is not null && IsUnder(c.transform, ownRoot);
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

    /// <summary>Places this frame's discs and uploads them; returns how many.</summary>
    public unsafe int Build(RenderingSystem system, Engine.Rendering.Camera camera, in Frustum frustum)
    {
        count = 0;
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
            var centre = new Vector3(b.center.X, ground + Lift, b.center.Z);
            var size = radius * (0.6f + 0.4f * fade);
            if (!frustum.Intersects(new Bounds(centre, new Vector3(size * 2f, 0f, size * 2f)))) continue;
            Add(centre, size, Opacity * fade);
        }
        if (count > 0)
        {
            Raylib.UpdateMeshBuffer(quads, 0, quads.Vertices, count * 4 * 3 * sizeof(float), 0);
            Raylib.UpdateMeshBuffer(quads, 3, quads.Colors, count * 4 * 4, 0);
        }
        return count;
    }

    /// <summary>Draws the discs of the last Build with the shadow program.</summary>
    public void Draw(Raylib_cs.Material shadowProgram)
    {
        if (count == 0) return;
        var used = quads;
        used.TriangleCount = count * 2; // only this frame's quads
        Raylib.DrawMesh(used, shadowProgram, Matrix4x4.Identity);
    }

    unsafe void Add(Vector3 centre, float radius, float alpha)
    {
        if (count == capacity) Grow(Math.Max(64, capacity * 2));
        var v = quads.Vertices + count * 12;
        var c = quads.Colors + count * 16;
        var a = (byte)Math.Clamp((int)MathF.Round(alpha * 255f), 0, 255);
        for (var k = 0; k < 4; k++)
        {
            // Corners in the order of their uvs: (-1,-1), (1,-1), (1,1), (-1,1).
            var x = k is 1 or 2 ? radius : -radius;
            var z = k >= 2 ? radius : -radius;
            v[k * 3] = centre.X + x; v[k * 3 + 1] = centre.Y; v[k * 3 + 2] = centre.Z + z;
            c[k * 4] = 0; c[k * 4 + 1] = 0; c[k * 4 + 2] = 0; c[k * 4 + 3] = a;
        }
        count++;
    }

    unsafe void Grow(int quadsWanted)
    {
        var old = quads;
        var oldCapacity = capacity;
        var vertices = quadsWanted * 4;
        var next = new RlMesh
        {
            VertexCount = vertices,
            TriangleCount = quadsWanted * 2,
            Vertices = (float*)Raylib.MemAlloc((uint)(vertices * 3 * sizeof(float))),
            TexCoords = (float*)Raylib.MemAlloc((uint)(vertices * 2 * sizeof(float))),
            Colors = (byte*)Raylib.MemAlloc((uint)(vertices * 4)),
            Indices = (ushort*)Raylib.MemAlloc((uint)(quadsWanted * 6 * sizeof(ushort))),
        };
        for (var q = 0; q < quadsWanted; q++)
        {
            var t = next.TexCoords + q * 8;
            t[0] = -1; t[1] = -1; t[2] = 1; t[3] = -1; t[4] = 1; t[5] = 1; t[6] = -1; t[7] = 1;
            var i = next.Indices + q * 6;
            var b = (ushort)(q * 4);
            i[0] = b; i[1] = (ushort)(b + 1); i[2] = (ushort)(b + 2);
            i[3] = b; i[4] = (ushort)(b + 2); i[5] = (ushort)(b + 3);
        }
        if (oldCapacity > 0)
        {
            Buffer.MemoryCopy(old.Vertices, next.Vertices, vertices * 3 * sizeof(float), oldCapacity * 4 * 3 * sizeof(float));
            Buffer.MemoryCopy(old.Colors, next.Colors, vertices * 4, oldCapacity * 4 * 4);
            Raylib.UnloadMesh(old);
        }
        Raylib.UploadMesh(ref next, true);
        quads = next;
        capacity = quadsWanted;
    }

    public void Dispose()
    {
        if (capacity > 0) Raylib.UnloadMesh(quads);
        quads = default;
        capacity = 0;
    }
}
