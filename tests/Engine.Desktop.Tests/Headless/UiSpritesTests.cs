/*
 * Checks the sprites UiSprites draws in code by sampling the alpha of single pixels: rounded
 * rectangles, discs and rings. Size limits are tested through the resulting border and texture
 * width.
 */
using Engine.Desktop.UI;

namespace Engine.Desktop.Tests.Headless;

public sealed class UiSpritesTests
{
    [Fact]
    public void A_rounded_rectangle_is_sliced_at_its_corners_and_transparent_outside_them()
    {
        var sprite = UiSprites.RoundedRectangle(12);
        var t = sprite.texture;
        Assert.Equal(new System.Numerics.Vector4(12, 12, 12, 12), sprite.border);
        // Two corners of 12 pixels plus 2 pixels between them make 26, so index 13 lies in the
        // stretchable middle.
        Assert.Equal(26, t.width);
        Assert.Equal(0f, t.GetPixel(0, 0).a, 2);             // the very corner is cut away
        Assert.Equal(1f, t.GetPixel(13, 13).a, 2);           // the middle is solid
        Assert.Equal(1f, t.GetPixel(0, 13).a, 1);            // the middle of an edge is solid
        var diagonal = t.GetPixel(3, 3).a;                    // on the corner's curve: partly covered
        Assert.InRange(diagonal, 0f, 0.9f);
    }

    [Fact]
    public void A_circle_is_solid_inside_clear_outside_and_a_ring_is_hollow()
    {
        var disc = UiSprites.Circle(32).texture;
        // The argument of Circle is the full width, not a radius: with 32 the centre is at 16.
        Assert.Equal(1f, disc.GetPixel(16, 16).a, 2);
        Assert.Equal(0f, disc.GetPixel(0, 0).a, 2);
        Assert.Equal(1f, disc.GetPixel(1, 16).a, 1);
        var ring = UiSprites.Circle(32, outline: 4).texture;
        Assert.Equal(0f, ring.GetPixel(16, 16).a, 2);
        // Pixel 2 lies within the 4-pixel band at the left edge, while the centre at 16 is far
        // inside it and stays clear.
        Assert.Equal(1f, ring.GetPixel(2, 16).a, 1);
    }

    [Theory]
    [InlineData(-5)]
    [InlineData(0)]
    [InlineData(100000)]
    public void Sizes_out_of_range_are_clamped(int radius)
    {
        var sprite = UiSprites.RoundedRectangle(radius);
        // Zero and negative sizes still give a border of at least 1 and a circle at least 2 wide;
        // 100000 is held to MaxRadius, or twice that for the circle's width.
        Assert.InRange(sprite.border.X, 1f, UiSprites.MaxRadius);
        Assert.InRange(UiSprites.Circle(radius).texture.width, 2, UiSprites.MaxRadius * 2);
    }
}
