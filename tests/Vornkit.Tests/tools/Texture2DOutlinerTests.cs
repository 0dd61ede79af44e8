/*
 * Checks the drawing of a white outline around a picture by reading back the pixels of the result.
 * Picture supplies a red block on a transparent ground, and IsWhite tells the outline from the
 * block. The tests cover the padding and position of the picture, the filter mode, sizes that
 * cannot be used, and the graphics state left behind for the caller. Each test makes a world
 * current before it creates textures.
 */
using System.Numerics;
using Engine;
using Engine.Mathematics;
using Engine.Rendering;
using Quillmere.Tools;

namespace Vornkit.Tests.Tools;

public class Texture2DOutlinerTests
{
    static readonly Color Red = new(1f, 0f, 0f, 1f);

    /// <summary>A transparent picture with an opaque red block (x0..x1, y0..y1 exclusive, row 0 at the bottom).</summary>
    static Texture2D Picture(int width, int height, int x0, int x1, int y0, int y1)
    {
        // Pixels outside the block are not written, so the helper relies on a new texture starting
        // out transparent.
        var texture = new Texture2D(width, height);
        for (var y = y0; y < y1; y++)
            for (var x = x0; x < x1; x++)
                texture.SetPixel(x, y, Red);
        texture.Apply();
        return texture;
    }

    /// <summary>
    /// The margin of 0.1 allows for blending at the edges; red still fails on its green and blue.
    /// </summary>
    static bool IsWhite(Color c) => c.a > 0.9f && c.r > 0.9f && c.g > 0.9f && c.b > 0.9f;

    [Fact]
    public void Size_zero_redraws_the_picture_unchanged()
    {
        new World(1).MakeCurrent();
        var source = new Texture2D(16, 12);
        // Mixes clear, half-transparent and opaque pixels with a different colour at each place,
        // so a shift, a mirrored axis or a wrongly blended alpha shows up.
        for (var y = 0; y < 12; y++)
            for (var x = 0; x < 16; x++)
                source.SetPixel(x, y, (x + y) % 3 == 0 ? Color.clear : new Color(x / 15f, y / 11f, 0.5f, (x + y) % 5 == 0 ? 0.5f : 1f));
        source.Apply();

        var result = Texture2DOutliner.Outline(source, 16, 12, 0f, FilterMode.Bilinear);

        Assert.Equal((16, 12), (result.width, result.height));
        var expected = source.GetPixels32();
        var actual = result.GetPixels32();
        for (var i = 0; i < expected.Length; i++)
        {
            // One step either way allows for rounding to 8 bits. The colour of clear pixels is
            // compared too, so they must come back as black with no alpha.
            Assert.InRange(actual[i].r - expected[i].r, -1, 1);
            Assert.InRange(actual[i].g - expected[i].g, -1, 1);
            Assert.InRange(actual[i].b - expected[i].b, -1, 1);
            Assert.InRange(actual[i].a - expected[i].a, -1, 1);
        }
    }

    [Fact]
    public void Size_2_7_pads_by_5_with_2_on_the_left_and_bottom_and_rings_the_picture_in_white()
    {
        new World(1).MakeCurrent();
        // A red block in the upper left: x 4..8, y 12..16 of a 20 x 20 picture.
        var source = Picture(20, 20, 4, 8, 12, 16);
        var result = Texture2DOutliner.Outline(source, 20, 20, 2.7f);

        // The block sits at (2 + x, 2 + y) in the 25 x 25 padded copy, drawn back at 20 / 25.
        var reds = new List<Vector2>();
        for (var y = 0; y < 20; y++)
            for (var x = 0; x < 20; x++)
            {
                var c = result.GetPixel(x, y);
                // Low green keeps the white outline out, so only the block counts. Half a pixel is
                // added because positions are measured at pixel centres.
                if (c.a > 0.5f && c.r > 0.5f && c.g < 0.5f) reds.Add(new Vector2(x + 0.5f, y + 0.5f));
            }
        // Also guards the division by the count below, which would give NaN for an empty list.
        Assert.NotEmpty(reds);
        var centroid = reds.Aggregate(Vector2.Zero, (s, p) => s + p) / reds.Count;
        Assert.Equal((2 + 6) * 0.8f, centroid.X, 0.35f);  // 6.4; an offset on the right would give 7.2
        Assert.Equal((2 + 14) * 0.8f, centroid.Y, 0.35f); // 12.8: still at the top, not mirrored

        // White outline about 2.2 pixels wide all round, nothing beyond it.
        Assert.True(IsWhite(result.GetPixel(3, 13)), "left");
        Assert.True(IsWhite(result.GetPixel(9, 13)), "right");
        Assert.True(IsWhite(result.GetPixel(6, 15)), "top");
        Assert.True(IsWhite(result.GetPixel(6, 10)), "bottom");
        // In the result the block covers x 4.8 to 8 and y 11.2 to 14.4. With 2.7 * 0.8 = 2.16 of
        // outline, the ring ends at x 2.64 and 10.16 and at y 9.04 and 16.56; these points lie
        // outside that, the corners among them.
        foreach (var (x, y) in new[] { (0, 13), (12, 13), (6, 18), (6, 7), (19, 0), (0, 0), (19, 19) })
            Assert.True(result.GetPixel(x, y).a < 0.05f, $"({x}, {y}) should stay transparent");
    }

    [Theory]
    [InlineData(FilterMode.Point)]
    [InlineData(FilterMode.Bilinear)]
    [InlineData(FilterMode.Trilinear)]
    public void The_filter_mode_goes_to_the_source_and_the_result(FilterMode mode)
    {
        new World(1).MakeCurrent();
        var source = Picture(8, 8, 2, 6, 2, 6);
        // Starts the source on a mode other than the one asked for, so the check below proves that
        // the call changed it.
        source.filterMode = mode == FilterMode.Point ? FilterMode.Bilinear : FilterMode.Point;

        var result = Texture2DOutliner.Outline(source, 24, 12, 1.5f, mode);

        // The caller's own texture keeps the new mode after the call; it is not put back.
        Assert.Equal(mode, source.filterMode);
        Assert.Equal(mode, result.filterMode);
        Assert.Equal((24, 12), (result.width, result.height));
        Assert.Contains(result.GetPixels(), c => c.a > 0.6f && c.g > 0.6f && c.b > 0.6f); // some outline, soft when scaled up
    }

    [Fact]
    public void The_render_target_in_use_before_is_current_again_afterwards()
    {
        new World(1).MakeCurrent();
        var mine = new RenderTexture(4, 4);
        RenderTexture.active = mine;
        Graphics.LoadPixelMatrix(0f, 2f, 0f, 2f);
        // Taken after the custom matrix is loaded, so the comparison below fails if the call
        // leaves its own projection in place.
        var matrix = Graphics.device.pixelMatrix;

        Texture2DOutliner.Outline(Picture(8, 8, 2, 6, 2, 6), 8, 8, 1f);

        Assert.Same(mine, RenderTexture.active);
        Assert.Equal(matrix, Graphics.device.pixelMatrix);
        // A target that is current again could still have been drawn into by mistake; clear pixels
        // rule that out.
        Assert.All(mine.ReadPixelsForTest(), c => Assert.Equal(Color.clear, c));
    }

    [Theory]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void A_size_that_is_no_size_draws_without_an_outline(float size)
    {
        // Capturing starts before the call, so that the error it logs is caught. A bad size is
        // reported, yet a picture still comes back.
        using var log = new LogCapture();
        new World(1).MakeCurrent();
        var result = Texture2DOutliner.Outline(Picture(8, 8, 2, 6, 2, 6), 8, 8, size);
        Assert.Equal((8, 8), (result.width, result.height));
        Assert.DoesNotContain(result.GetPixels(), IsWhite);
        Assert.Equal(Red, result.GetPixel(4, 4));
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains($"outline size {size}"));
    }

    [Fact]
    public void The_outline_shader_is_registered_with_its_properties()
    {
        new World(1).MakeCurrent();
        // The shader is looked up only after an outline has been drawn in this world, so the test
        // also passes if registration waits for first use.
        Texture2DOutliner.Outline(Picture(4, 4, 1, 3, 1, 3), 4, 4, 0f);
        var shader = Shader.Find("Quillmere/SimpleOutline");
        Assert.NotNull(shader);
        Assert.True(shader!.HasProperty("_OutlineColor"));
        Assert.True(shader.HasProperty("_OutlineSize"));
    }
}

/// <summary>
/// C# allows extension methods only in a static class that is not nested, so this helper stands
/// outside the test class.
/// </summary>
internal static class RenderTextureTestExtensions
{
    public static Color[] ReadPixelsForTest(this RenderTexture texture) =>
        Graphics.device.ReadPixels(texture, new Rect(0, 0, texture.width, texture.height));
}
