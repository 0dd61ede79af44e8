// BurgerVisual: the burger enemies, built in code: a bottom bun, patty, drooping cheese, ruffled lettuce
// and a sesame-seeded top bun with big eyes and angry brows on its front (+Z), so the burger reads from the
// game's high camera both by its layered rim and by its seeded dome. The boss is larger, stacks a second
// patty, cheese, tomato and lettuce, and has four cheese drips on bones a goo component can sway.
// Contract: Build adds children under root (the enemy's own object) with the root's origin at the
// burger's bottom, so a root on the floor stands the burger on it; the body is the first mesh renderer
// under root. Key decision: all layers of a burger are one mesh with vertex colours and one shared
// material, built once per kind and shared by every burger, so hundreds of burgers are a few instanced
// draw calls; the boss's drips are separate small meshes only because they must move.
using System.Numerics;
using Engine;
using Engine.Mathematics;
using Engine.Rendering;

namespace Quillmere.Content;

public static class BurgerVisual
{
    /// <summary>Radius of the simple burger's buns; the boss is this times <see cref="BossScale"/>.</summary>
    public const float SimpleRadius = 0.5f;
    public const float BossScale = 1.7f;

    // Segments around: enough to look round from the game camera, few enough for hundreds of burgers.
    const int Segments = 12;
    const float UpperCheeseTwist = 0.9f;

    static readonly Lazy<BurgerMesh> simple = new(() => BuildMesh(boss: false));
    static readonly Lazy<BurgerMesh> bossMesh = new(() => BuildMesh(boss: true));
    static readonly Lazy<Mesh> drip = new(BuildDrip);

    sealed record BurgerMesh(Mesh Mesh, Vector3[] DripAnchors, float Height, float Radius);

    /// <summary>The shared body mesh of a kind (for tests and tools; do not modify it).</summary>
    public static Mesh BodyMesh(bool boss) => (boss ? bossMesh : simple).Value.Mesh;

    public static Mesh DripMesh => drip.Value;

    public static BurgerParts Build(GameObject root, bool boss)
    {
        ArgumentNullException.ThrowIfNull(root);
        var kind = (boss ? bossMesh : simple).Value;
        var body = new GameObject(boss ? "Burger Boss Body" : "Burger Body", root.transform);
        body.AddComponent<MeshFilter>().sharedMesh = kind.Mesh;
        var renderer = body.AddComponent<MeshRenderer>();
        renderer.sharedMaterial = VisualMaterials.Burger;
        renderer.blobShadow = true;

        var renderers = new List<Renderer> { renderer };
        var bones = new List<Transform>();
        for (var i = 0; i < kind.DripAnchors.Length; i++)
        {
            var anchor = new GameObject($"Goo Anchor {i}", root.transform);
            anchor.transform.localPosition = kind.DripAnchors[i];
            var bone = new GameObject($"Goo Bone {i}", anchor.transform);
            bone.AddComponent<MeshFilter>().sharedMesh = drip.Value;
            var dripRenderer = bone.AddComponent<MeshRenderer>();
            dripRenderer.sharedMaterial = VisualMaterials.Burger;
            renderers.Add(dripRenderer);
            bones.Add(bone.transform);
        }
        return new BurgerParts(renderer, renderers, bones, kind.Height, kind.Radius);
    }

    static BurgerMesh BuildMesh(bool boss)
    {
        var s = boss ? BossScale : 1f;
        var r = SimpleRadius * s;
        var mb = new MeshBuilder();
        var y = 0f;
        y = BunBottom(mb, y, r, 0.17f * s);
        y = Patty(mb, y, r * 1.06f, 0.15f * s);
        var cheeseY = y;
        y = Cheese(mb, y, r * 1.0f, 0.035f * s, 0.12f * s, 0.3f);
        y = Lettuce(mb, y, r * 1.16f, 0.05f * s);
        var anchors = Array.Empty<Vector3>();
        if (boss)
        {
            y = Tomato(mb, y, r * 0.98f, 0.07f * s);
            y = Patty(mb, y, r * 1.04f, 0.14f * s);
            cheeseY = y;
            y = Cheese(mb, y, r * 1.02f, 0.035f * s, 0.14f * s, UpperCheeseTwist);
            y = Lettuce(mb, y, r * 1.14f, 0.05f * s);
            // Drips hang from the tips of the upper cheese's sagging corners (a square turned 45° + the cheese's twist).
            var c = r * 1.02f * 1.414f * 0.96f;
            var dropY = cheeseY - 0.14f * s * 0.9f;
            anchors = new Vector3[4];
            for (var k = 0; k < 4; k++)
            {
                var (sin, cos) = MathF.SinCos(MathF.PI * (0.75f - 0.5f * k) + UpperCheeseTwist);
                anchors[k] = new Vector3(cos * c, dropY, sin * c);
            }
        }
        BunTop(mb, y - 0.01f * s, r * 1.04f, (boss ? 0.62f : 0.56f) * s, boss, s);
        var mesh = mb.ToMesh(boss ? "Burger Boss" : "Burger");
        var reach = 0f;
        foreach (var p in mb.Positions) reach = MathF.Max(reach, new Vector2(p.X, p.Z).Length());
        return new BurgerMesh(mesh, anchors, mesh.bounds.max.Y, reach);
    }

    static float BunBottom(MeshBuilder mb, float y, float r, float h)
    {
        mb.Lathe(new Vector3(0f, y, 0f),
            [new(0f, 0f), new(r * 0.80f, 0f), new(r * 0.96f, h * 0.35f), new(r, h * 0.75f), new(r * 0.97f, h), new(0f, h)],
            Segments, MeshBuilder.Solid(VisualPalette.BunBottom));
        return y + h;
    }

    static float Patty(MeshBuilder mb, float y, float r, float h)
    {
        // A bumpy rim reads as grilled meat rather than a brown disc.
        mb.Lathe(new Vector3(0f, y, 0f),
            [new(0f, 0f), new(r * 0.9f, 0f), new(r, h * 0.3f), new(r, h * 0.7f), new(r * 0.9f, h), new(0f, h)],
            Segments, p => p.Y > h * 0.2f && p.Y < h * 0.8f ? VisualPalette.PattyEdge : VisualPalette.Patty,
            radiusScale: a => 1f + 0.035f * MathF.Sin(a * 5f));
        return y + h;
    }

    /// <summary>A square slice turned 45° whose corners sag below the layer (droop ≥ 0 units at each corner).</summary>
    static float Cheese(MeshBuilder mb, float y, float halfSide, float h, float droop, float twist)
    {
        var corner = halfSide * 1.414f;
        mb.Lathe(new Vector3(0f, y, 0f),
            [new(0f, 0f), new(corner * 0.5f, 0f), new(corner, 0f), new(corner, h), new(corner * 0.5f, h), new(0f, h)],
            4, MeshBuilder.Solid(VisualPalette.Cheese),
            warp: p =>
            {
                var reach = new Vector2(p.X, p.Z).Length() / corner;
                return p with { Y = p.Y - droop * reach * reach * reach };
            },
            angleOffset: MathF.PI * 0.25f + twist);
        return y + h;
    }

    static float Lettuce(MeshBuilder mb, float y, float r, float h)
    {
        mb.Lathe(new Vector3(0f, y, 0f),
            [new(0f, 0f), new(r * 0.75f, 0f), new(r, h * 0.4f), new(r * 0.75f, h), new(0f, h)],
            Segments + 2, p => new Vector2(p.X, p.Z).Length() > r * 0.85f ? VisualPalette.LettuceEdge : VisualPalette.Lettuce,
            radiusScale: a => 1f + 0.09f * MathF.Cos(a * 7f), // 14 segments: one ruffle out, one in
            warp: p =>
            {
                var reach = new Vector2(p.X, p.Z).Length() / r;
                var angle = MathF.Atan2(p.Z, p.X);
                return p with { Y = p.Y + reach * reach * h * 0.6f * MathF.Cos(angle * 7f + 1.5f) };
            });
        return y + h;
    }

    static float Tomato(MeshBuilder mb, float y, float r, float h)
    {
        mb.Lathe(new Vector3(0f, y, 0f),
            [new(0f, 0f), new(r, 0f), new(r, h), new(0f, h)],
            Segments, MeshBuilder.Solid(VisualPalette.Tomato));
        return y + h;
    }

    /// <summary>The dome with seeds, eyes and brows; returns the top of the bun.</summary>
    static float BunTop(MeshBuilder mb, float y, float r, float h, bool boss, float s)
    {
        Vector2[] profile =
        [
            new(0f, 0f), new(r * 0.95f, 0f), new(r * 1.02f, h * 0.14f), new(r, h * 0.34f), new(r * 0.9f, h * 0.58f),
            new(r * 0.68f, h * 0.82f), new(r * 0.36f, h * 0.97f), new(0f, h),
        ];
        mb.Lathe(new Vector3(0f, y, 0f), profile, Segments,
            p => Color.Lerp(VisualPalette.BunTop, VisualPalette.BunToasted, Mathx.Clamp01((p.Y / h - 0.55f) * 2f)));

        // Seeds on the crown, where the camera looks down on the dome.
        int seeds = boss ? 9 : 6;
        for (var i = 0; i < seeds; i++)
        {
            var angle = MathF.Tau * i / seeds + 0.4f;
            var t = i % 2 == 0 ? 0.62f : 0.40f; // share of the bun's radius: an outer and an inner ring
            var (sin, cos) = MathF.SinCos(angle);
            var p = new Vector3(cos * r * t, y + DomeHeight(profile, r * t), sin * r * t);
            var normal = VectorMath.Normalize(new Vector3(cos * t, 1f, sin * t));
            var rotation = QuaternionMath.FromToRotation(Vector3.UnitY, normal) * QuaternionMath.AngleAxis(angle * 57.3f, Vector3.UnitY);
            mb.Ellipsoid(p, new Vector3(0.035f, 0.018f, 0.06f) * s, rotation, 2, 4, MeshBuilder.Solid(VisualPalette.Sesame));
        }

        // Eyes high on the front of the dome, so they show from above as well as from in front.
        for (var side = -1; side <= 1; side += 2)
        {
            var angle = side * 0.36f;
            var eyeHeight = h * 0.52f;
            var radius = RadiusAt(profile, eyeHeight);
            var (sin, cos) = MathF.SinCos(angle);
            var outward = VectorMath.Normalize(new Vector3(sin, 0.75f, cos));
            var surface = new Vector3(sin * radius, y + eyeHeight, cos * radius);
            var look = QuaternionMath.LookRotation(outward, Vector3.UnitY);
            mb.Ellipsoid(surface, new Vector3(0.13f, 0.15f, 0.08f) * s, look, 4, 7, MeshBuilder.Solid(VisualPalette.EyeWhite));
            mb.Ellipsoid(surface + outward * 0.06f * s + new Vector3(-side * 0.015f, -0.01f, 0f) * s,
                new Vector3(0.065f, 0.08f, 0.04f) * s, look, 3, 5, MeshBuilder.Solid(VisualPalette.Pupil));
            // An angry brow slanting down towards the middle.
            var brow = surface + new Vector3(0f, 0.15f, 0f) * s + outward * 0.03f * s;
            var tilt = QuaternionMath.AngleAxis(side * (boss ? 28f : 20f), outward);
            mb.Ellipsoid(brow, new Vector3(0.13f, 0.03f, 0.04f) * s, tilt * look, 2, 5, MeshBuilder.Solid(VisualPalette.Brow));
        }
        return y + h;
    }

    static float RadiusAt(Vector2[] profile, float height)
    {
        for (var i = 1; i < profile.Length; i++)
        {
            if (profile[i].Y < height || profile[i - 1].Y > height || profile[i].Y == profile[i - 1].Y) continue;
            var t = (height - profile[i - 1].Y) / (profile[i].Y - profile[i - 1].Y);
            return profile[i - 1].X + (profile[i].X - profile[i - 1].X) * t;
        }
        return profile[0].X;
    }

    static float DomeHeight(Vector2[] profile, float radius)
    {
        // Walk down from the crown (radius grows) to the profile segment that spans this radius.
        for (var i = profile.Length - 1; i > 0; i--)
        {
            var a = profile[i];
            var b = profile[i - 1];
            if (radius < a.X || radius > b.X || a.X == b.X) continue;
            var t = (radius - a.X) / (b.X - a.X);
            return a.Y + (b.Y - a.Y) * t;
        }
        return profile[^1].Y;
    }

    /// <summary>A cheese drip: a rounded tear hanging down from its bone.</summary>
    static Mesh BuildDrip()
    {
        var mb = new MeshBuilder();
        mb.Lathe(Vector3.Zero,
            [new(0f, -0.30f), new(0.055f, -0.28f), new(0.075f, -0.22f), new(0.045f, -0.12f), new(0.035f, -0.02f), new(0.05f, 0.03f), new(0f, 0.05f)],
            8, MeshBuilder.Solid(VisualPalette.Cheese));
        return mb.ToMesh("Cheese Drip");
    }
}
