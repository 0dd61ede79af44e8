// FootprintTemplate: the mark a foot leaves on the floor: a soft round print, darker in the middle and fading
// out at its rim, drawn see-through over the ground and fading away (FootprintFade) while it lies there. Its
// disc lies in the local x-y plane facing +Z, so the footstep's flat rotation (Euler (-90, 0, 0)) lays it on
// the floor facing up; round, because that rotation does not follow the walking direction.
using System.Numerics;
using Engine;
using Engine.Mathematics;
using Engine.Rendering;

namespace Quillmere.Content;

public static class FootprintTemplate
{
    /// <summary>Radius of the print at size 1, in units (a fat foot's print; a slim one is 0.4 of it).</summary>
    public const float Radius = 0.36f;
    const int Segments = 16;

    static readonly Color Ink = new(0.40f, 0.27f, 0.21f, 0.85f);
    static readonly Lazy<Mesh> mesh = new(BuildMesh);

    public static Mesh Mesh => mesh.Value;

    public static GameObject Build()
    {
        var root = GameObject.CreateTemplate("Footprint");
        root.AddComponent<MeshFilter>().sharedMesh = mesh.Value;
        var renderer = root.AddComponent<MeshRenderer>();
        renderer.sharedMaterial = new Material(VisualMaterials.LitShader) { name = "Footprint", color = Color.white, renderQueue = 3000 };
        var fade = root.AddComponent<FootprintFade>();
        fade.meshRenderer = renderer;
        return root;
    }

    static Mesh BuildMesh()
    {
        var mb = new MeshBuilder();
        // Slightly toward +Z (up once laid down), so the print never sinks into the floor it marks.
        var lift = new Vector3(0f, 0f, 0.004f);
        var centre = mb.AddVertex(lift, Ink);
        var inner = new int[Segments];
        var outer = new int[Segments];
        for (var i = 0; i < Segments; i++)
        {
            var (sin, cos) = MathF.SinCos(MathF.Tau * i / Segments);
            inner[i] = mb.AddVertex(lift + new Vector3(cos, sin, 0f) * (Radius * 0.7f), Ink);
            outer[i] = mb.AddVertex(lift + new Vector3(cos, sin, 0f) * Radius, Ink with { a = 0f });
        }
        var below = lift - Vector3.UnitZ;
        for (var i = 0; i < Segments; i++)
        {
            var j = (i + 1) % Segments;
            mb.OrientedFrom(centre, inner[i], inner[j], below);
            mb.OrientedFrom(inner[i], outer[i], outer[j], below);
            mb.OrientedFrom(inner[i], outer[j], inner[j], below);
        }
        return mb.ToMesh("Footprint");
    }
}
