/*
 * Covers reading and writing texels by coordinate and cutting sprites out of a texture. Row gives
 * the wrap tests three distinct colours, so that a wrong texel cannot pass for the right one.
 * Writes change the pixels at once but raise the version only on Apply, and invalid sizes or
 * rectangles are logged and refused.
 */
using System.Numerics;
using Engine.Mathematics;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public class TextureTests
{
    static Texture2D Row(TextureWrapMode wrap)
    {
        var t = new Texture2D(3, 1) { wrapMode = wrap };
        t.SetPixels(new[] { Color.red, Color.green, Color.blue });
        return t;
    }

    /// <summary>
    /// For a width of 3, Repeat takes -1 to 2 and 4 to 1, and Clamp stops at 0 or 2. Mirror repeats
    /// the edge texel when it turns back: x from 0 to 5 reads 0, 1, 2, 2, 1, 0.
    /// </summary>
    [Theory]
    [InlineData(TextureWrapMode.Repeat, -1, 2)]
    [InlineData(TextureWrapMode.Repeat, 4, 1)]
    [InlineData(TextureWrapMode.Clamp, -5, 0)]
    [InlineData(TextureWrapMode.Clamp, 9, 2)]
    [InlineData(TextureWrapMode.Mirror, 3, 2)]
    [InlineData(TextureWrapMode.Mirror, -1, 0)]
    [InlineData(TextureWrapMode.Mirror, 5, 0)]
    public void Reads_outside_the_texture_follow_the_wrap_mode(TextureWrapMode wrap, int x, int expectedTexel)
    {
        var t = Row(wrap);
        Assert.Equal(t.GetPixel(expectedTexel, 0), t.GetPixel(x, 0));
    }

    [Fact]
    public void Pixel_writes_publish_on_Apply_and_wrong_sizes_are_refused()
    {
        using var cap = new LogCapture();
        var t = new Texture2D(2, 2);
        var version = t.version;
        t.SetPixel(5, 5, Color.red);                      // outside: ignored
        t.SetPixels(new Color[3]);
        // Three colours for four texels are refused as a whole, so not even the first three are
        // written.
        Assert.All(t.GetPixels32(), p => Assert.Equal(default, p));
        Assert.True(cap.Contains(LogLevel.Error, "3 colours given for a 2 x 2 block"));
        t.SetPixel(1, 0, Color.red);
        Assert.Equal(version, t.version);
        t.Apply();
        Assert.True(t.version > version);
        Assert.Equal(new[] { Color.red }, t.GetPixels(1, 0, 1, 1));
    }

    [Fact]
    public void Sprites_convert_their_pivot_to_pixels_and_refuse_rects_outside_the_texture()
    {
        using var cap = new LogCapture();
        var texture = new Texture2D(64, 32) { name = "button" };
        // On a 32 x 32 rect the pivot is (16, 8) pixels, and at 16 pixels per unit the sprite is 2
        // x 2 units. The pivot is the origin and sits 0.5 above the bottom edge, so the centre
        // lies 0.5 above it.
        var sprite = Sprite.Create(texture, new Rect(0, 0, 32, 32), new Vector2(0.5f, 0.25f), 16f, new Vector4(4, 4, 4, 4))!;
        Assert.Equal(new Vector2(16, 8), sprite.pivot);
        Assert.Equal(new Vector4(4, 4, 4, 4), sprite.border);
        Assert.Equal(new Rect(0, 0, 0.5f, 1f), sprite.uvRect);
        Assert.Equal(new Vector3(2, 2, 0), sprite.bounds.size);
        Assert.Equal(new Vector3(0, 0.5f, 0), sprite.bounds.center);

        // The rect would end at x = 72, beyond the width of 64.
        Assert.Null(Sprite.Create(texture, new Rect(40, 0, 32, 32), Vector2.Zero));
        Assert.True(cap.Contains(LogLevel.Error, "does not lie inside the 64 x 32 texture 'button'"));
        Assert.Null(Sprite.Create(null, new Rect(0, 0, 1, 1), Vector2.Zero));

        // Borders of 8 and 8 do not fit into a width of 10, so they are shrunk until together they
        // fill it exactly.
        var squeezed = Sprite.Create(texture, new Rect(0, 0, 10, 10), Vector2.Zero, 100f, new Vector4(8, 0, 8, 0))!;
        Assert.Equal(10f, squeezed.border.X + squeezed.border.Z, 4);
    }
}
