/*
 * Runs a picture through two draws and two read-backs to prove that a registered CPU shader can
 * put an outline around it. The active RenderTexture is the shared state: Clear, DrawTexture and
 * ReadPixels work on it, so it is set first and the copy is taken before the target is cleared for
 * the second draw. Outline is the shader function, called with the padded copy as its texture.
 */
using System.Numerics;
using Engine.Mathematics;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

// The steps a run-time outline tool takes on the device: draw into a target, copy out with a margin,
// draw the copy again through a registered outline shader, read the result back.
public class OutlineFlowTests
{
    /// <summary>
    /// Opaque samples pass through unchanged. A transparent one looks for an opaque texel in the
    /// square of radius _OutlineSize around it and takes the outline colour if it finds one. A size
    /// of 2 searches 5 x 5 texels, so corners of the ring are square.
    /// </summary>
    static Color Outline(in FragmentInput f)
    {
        if (f.sample.a > 0.5f) return f.sample;
        var radius = (int)MathF.Ceiling(f.GetFloat("_OutlineSize"));
        for (var dy = -radius; dy <= radius; dy++)
            for (var dx = -radius; dx <= radius; dx++)
                if (f.Sample(f.uv + new Vector2(dx, dy) * f.texelSize).a > 0.5f)
                    return f.GetColor("_OutlineColor");
        return Color.clear;
    }

    [Fact]
    public void A_picture_drawn_padded_through_an_outline_shader_gets_a_ring_around_it()
    {
        new World().MakeCurrent();
        ShaderLibrary.RegisterCpu("Tests/Outline", Outline, "_OutlineColor", "_OutlineSize");
        const int size = 8;
        const float outlineSize = 2f;
        var source = new Texture2D(size, size) { filterMode = FilterMode.Point, wrapMode = TextureWrapMode.Clamp };
        for (var y = 2; y < 6; y++)
            for (var x = 2; x < 6; x++) source.SetPixel(x, y, Color.red);
        source.Apply();

        var target = new RenderTexture(size, size, 32);
        RenderTexture.active = target;
        // Maps the unit square onto the whole target, so the Rect of size 1 used in both draws
        // fills it.
        Graphics.LoadPixelMatrix(0, 1, 1, 0);
        Graphics.Clear(Color.clear);
        Graphics.DrawTexture(new Rect(0, 0, 1, 1), source);

        // A margin of 2 on each side turns 8 x 8 into 12 x 12 and moves the red block from texels
        // 2..5 to 4..7, leaving room for the ring.
        var pad = (int)(outlineSize + outlineSize);
        var offset = (int)outlineSize;
        var padded = new Texture2D(size + pad, size + pad, TextureFormat.ARGB32, false) { filterMode = FilterMode.Point, wrapMode = TextureWrapMode.Clamp };
        padded.ReadPixels(new Rect(0, 0, size, size), offset, offset, false);
        padded.Apply(false);

        Graphics.LoadPixelMatrix(0, 1, 1, 0);
        Graphics.Clear(Color.clear);
        var material = new Material(Shader.Find("Tests/Outline")!);
        Assert.True(material.HasProperty("_OutlineColor") && material.HasProperty("_OutlineSize"));
        material.SetColor("_OutlineColor", Color.white);
        material.SetFloat("_OutlineSize", outlineSize);
        Graphics.DrawTexture(new Rect(0, 0, 1, 1), padded, material);

        var result = new Texture2D(size, size, TextureFormat.ARGB32, false);
        result.ReadPixels(new Rect(0, 0, size, size), 0, 0, false);
        result.Apply(false);

        var pixels = result.GetPixels();
        Assert.Contains(Color.red, pixels);
        Assert.Contains(Color.white, pixels);
        // The corner shows padded texel 0, which is 4 away from the block and so outside the
        // radius of 2.
        Assert.Equal(Color.clear, result.GetPixel(0, 0));
        Assert.Equal(Color.clear, result.GetPixel(size - 1, size - 1));
        // The ring encloses the picture: left of the red block's first red pixel on its row sits outline.
        var row = Enumerable.Range(0, size).Select(x => result.GetPixel(x, 3)).ToArray();
        var firstRed = Array.IndexOf(row, Color.red);
        // Rejects both -1, meaning no red at all, and 0, where there would be no pixel to the left
        // to inspect.
        Assert.True(firstRed > 0);
        Assert.Equal(Color.white, row[firstRed - 1]);
    }
}
