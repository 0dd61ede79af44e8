// SimpleOutlineShader: "Quillmere/SimpleOutline" for the CPU device. It draws the texture and, around its
// opaque pixels, an outline of "_OutlineColor" reaching "_OutlineSize" texels out; the picture lies over its
// outline with straight-alpha "over". The GPU twin is content/Shaders/Quillmere_SimpleOutline.fs in the game
// and does the same arithmetic. Key decision: neighbours are taken on rings (16 directions, one ring per
// texel of size, at most 8), so thin lines and single dots still get a closed outline, and samples that
// fall off the texture count as transparent whatever its wrap mode.
using System.Numerics;
using Engine.Mathematics;
using Engine.Rendering;

namespace Quillmere.Tools;

public static class SimpleOutlineShader
{
    public const string Name = "Quillmere/SimpleOutline";
    public const string OutlineColorProperty = "_OutlineColor";
    public const string OutlineSizeProperty = "_OutlineSize";
    public const int Directions = 16;
    public const int MaxRings = 8;

    static readonly Vector2[] directions = MakeDirections();

    /// <summary>Registers (or re-registers) the shader's CPU fragment function under its name.</summary>
    public static Shader Register() => ShaderLibrary.RegisterCpu(Name, Fragment, OutlineColorProperty, OutlineSizeProperty);

    public static Color Fragment(in FragmentInput f)
    {
        var baseColor = f.sample * f.GetColor(Material.ColorProperty) * f.tint;
        var size = f.GetFloat(OutlineSizeProperty);
        if (!(size > 0f) || !float.IsFinite(size) || baseColor.a >= 1f || f.texture is null) return baseColor;

        var texel = f.texelSize;
        var rings = Math.Min(MaxRings, (int)MathF.Ceiling(size));
        var neighbour = 0f;
        for (var ring = 1; ring <= rings && neighbour < 1f; ring++)
        {
            var radius = size * ring / rings;
            foreach (var direction in directions)
            {
                var at = f.uv + direction * radius * texel;
                if (at.X < 0f || at.Y < 0f || at.X > 1f || at.Y > 1f) continue;
                neighbour = MathF.Max(neighbour, f.Sample(at).a);
            }
        }

        var outline = f.GetColor(OutlineColorProperty);
        outline.a = Mathx.Clamp01(outline.a * neighbour);
        return Color.AlphaOver(baseColor, outline);
    }

    static Vector2[] MakeDirections()
    {
        var result = new Vector2[Directions];
        for (var d = 0; d < Directions; d++)
        {
            var angle = MathF.Tau * d / Directions;
            result[d] = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        }
        return result;
    }
}
