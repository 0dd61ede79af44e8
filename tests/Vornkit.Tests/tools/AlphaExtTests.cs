/*
 * Checks that setting alpha as a float leaves red, green and blue exactly as they were, while
 * setting it as a byte passes the whole colour through 8-bit channels. Image and SpriteRenderer
 * get the same two checks, and the start colour is restored between them so the second does not
 * build on the first.
 */
using Engine;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.UI;
using Quillmere.Tools;

namespace Vornkit.Tests.Tools;

public class AlphaExtTests
{
    /// <summary>
    /// Red lies between two 1/255 steps, so it is the channel that reveals whether a colour went
    /// through bytes.
    /// </summary>
    static readonly Color Start = new(0.201f, 0.4f, 0.8f, 1f);
    // 0.201 x 255 = 51.3 snaps to 51; 0.4 and 0.8 are already on 1/255 steps.
    static readonly Color Snapped = new(51 / 255f, 102 / 255f, 204 / 255f, 128 / 255f);

    [Fact]
    public void Image_float_alpha_keeps_the_channels_and_byte_alpha_snaps_them()
    {
        new World(1).MakeCurrent();
        var image = UI.CreateUIObject("image").gameObject.AddComponent<Image>();

        image.color = Start;
        image.SetAlpha(0.5f);
        Assert.Equal(Start with { a = 0.5f }, image.color);

        image.color = Start;
        image.SetAlpha((byte)128);
        Assert.Equal(Snapped, image.color);
    }

    [Fact]
    public void SpriteRenderer_float_alpha_keeps_the_channels_and_byte_alpha_snaps_them()
    {
        new World(1).MakeCurrent();
        var renderer = new GameObject("sprite").AddComponent<SpriteRenderer>();

        renderer.color = Start;
        renderer.SetAlpha(0.5f);
        Assert.Equal(Start with { a = 0.5f }, renderer.color);

        renderer.color = Start;
        renderer.SetColorAlpha(128);
        Assert.Equal(Snapped, renderer.color);
    }
}
