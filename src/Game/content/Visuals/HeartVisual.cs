// HeartVisual: the healing item, a plump red heart built in code. It floats above its root (the spot on
// the floor where the item was placed) and leans back so its face looks up the game camera's line of sight,
// so the outline reads whole from above; it bobs gently (PickupBob). Contract: Build adds one child with the heart's mesh under root
// and returns it. Key decision: the heart is a pillow (its outline shrunk towards the middle in rounded
// steps on both faces), which keeps the classic outline and a soft, lit volume at a low triangle count.
using System.Numerics;
using Engine;
using Engine.Mathematics;
using Engine.Rendering;

namespace Quillmere.Content;

public static class HeartVisual
{
    /// <summary>Height of the heart's centre above the root.</summary>
    public const float FloatHeight = 0.55f;

    /// <summary>Backward lean, degrees: the game camera looks down at about 50°.</summary>
    public const float Lean = 50f;

    /// <summary>Width of the heart, units.</summary>
    public const float Width = 0.8f;

    const int OutlinePoints = 24;
    static readonly float[] RingAngles = [0f, 0.55f, 1.05f];
    const float Depth = 0.16f;

    static readonly Lazy<Mesh> mesh = new(BuildMesh);

    public static Mesh Mesh => mesh.Value;

    public static HeartParts Build(GameObject root)
    {
        ArgumentNullException.ThrowIfNull(root);
        var model = new GameObject("Heart", root.transform);
        model.transform.localPosition = new Vector3(0f, FloatHeight, 0f);
        model.transform.localRotation = QuaternionMath.AngleAxis(Lean, Vector3.UnitX);
        model.AddComponent<MeshFilter>().sharedMesh = mesh.Value;
        var renderer = model.AddComponent<MeshRenderer>();
        renderer.sharedMaterial = VisualMaterials.Heart;
        renderer.blobShadow = true;
        var bob = model.AddComponent<PickupBob>();
        bob.height = FloatHeight;
        bob.restRotation = model.transform.localRotation;
        return new HeartParts(model.transform, renderer);
    }

    // The classic heart curve, centred on its middle and scaled to Width.
    static Vector2 Outline(float t)
    {
        var (s, c) = MathF.SinCos(t);
        var x = 16f * s * s * s;
        var y = 13f * c - 5f * MathF.Cos(2f * t) - 2f * MathF.Cos(3f * t) - MathF.Cos(4f * t);
        return new Vector2(x, y + 2.5f) * (Width / 32f);
    }

    static Mesh BuildMesh()
    {
        var mb = new MeshBuilder();
        var outline = new Vector2[OutlinePoints];
        for (var i = 0; i < OutlinePoints; i++) outline[i] = Outline(MathF.Tau * i / OutlinePoints);

        var rim = new int[OutlinePoints];
        for (var i = 0; i < OutlinePoints; i++) rim[i] = mb.AddVertex(new Vector3(outline[i], 0f), VisualPalette.HeartRed);
        // Front faces -Z (towards the camera once leaned back), back faces +Z.
        foreach (var face in new[] { -1f, 1f })
        {
            var previous = rim;
            for (var r = 1; r < RingAngles.Length; r++)
            {
                var (sin, cos) = MathF.SinCos(RingAngles[r]);
                var ring = new int[OutlinePoints];
                for (var i = 0; i < OutlinePoints; i++)
                {
                    var p = new Vector3(outline[i] * cos, face * Depth * sin);
                    ring[i] = mb.AddVertex(p, Shade(p, face));
                }
                Band(mb, previous, ring);
                previous = ring;
            }
            var pole = mb.AddVertex(new Vector3(0f, 0f, face * Depth), Shade(new Vector3(0f, 0f, face * Depth), face));
            for (var i = 0; i < OutlinePoints; i++)
                mb.OrientedFrom(previous[i], previous[(i + 1) % OutlinePoints], pole, Vector3.Zero);
        }
        return mb.ToMesh("Heart");
    }

    // A lighter spot high on the left lobe, like a shine.
    static Color Shade(Vector3 p, float face)
    {
        if (face > 0f) return VisualPalette.HeartRed;
        var d = Vector2.Distance(new Vector2(p.X, p.Y), new Vector2(-0.17f, 0.16f));
        return Color.Lerp(VisualPalette.HeartShine, VisualPalette.HeartRed, Mathx.Clamp01(d / 0.14f));
    }

    static void Band(MeshBuilder mb, int[] outer, int[] inner)
    {
        for (var i = 0; i < outer.Length; i++)
        {
            var next = (i + 1) % outer.Length;
            mb.OrientedFrom(outer[i], outer[next], inner[next], Vector3.Zero);
            mb.OrientedFrom(outer[i], inner[next], inner[i], Vector3.Zero);
        }
    }
}
