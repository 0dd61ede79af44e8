// BlobShadowPass: a soft dark disc on the ground under every renderer that asks for one (blobShadow).
// The ground is found by a ray straight down from the middle of the renderer's bounds that ignores the
// object's own colliders; with nothing below, the disc lies at the bottom of the bounds. The disc shrinks
// and fades as the object rises above the ground.
using System.Numerics;
using Engine.Physics;
using Engine.Rendering;

namespace Engine.Desktop.Rendering;

public sealed class BlobShadowPass
{
    public const float Opacity = 0.38f;
    const float FadeHeight = 3f;
    const float Lift = 0.02f;

    readonly Predicate<Collider> skipOwn;
    Transform? ownRoot;

    public BlobShadowPass() => skipOwn = c => ownRoot is not null && IsUnder(c.transform, ownRoot);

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

    public void Draw(RenderingSystem system, Camera camera)
    {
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
            var tint = new Raylib_cs.Color((byte)0, (byte)0, (byte)0, (byte)(255 * Opacity * fade));
            ImmediateDraw.SoftDisc(new Vector3(b.center.X, ground + Lift, b.center.Z), radius * (0.6f + 0.4f * fade), tint, 24);
        }
    }
}
