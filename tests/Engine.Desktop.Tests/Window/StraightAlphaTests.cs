// Half-transparent drawing into render targets that are themselves transparent: the window's device
// must give back the same straight-alpha pixels as the CPU device, also when the target is drawn again
// as a picture.
using Engine.Mathematics;
using Engine.Rendering;

namespace Engine.Desktop.Tests.Window;

[Collection(WindowCollection.Name)]
public sealed class StraightAlphaTests(WindowFixture window)
{
    const int Size = 32;
    const float Tolerance = 3f / 255f;

    static readonly Color Transparent = new(0f, 0f, 0f, 0f);
    static readonly Color HalfTransparent = new(0.2f, 0.6f, 0.9f, 0.5f);

    /// <summary>Colours and alphas that vary per texel, with some fully transparent texels among them.</summary>
    static Texture2D SoftPicture(FilterMode filter)
    {
        float[] alphas = [0f, 0.35f, 0.5f, 0.65f, 0.8f, 1f];
        var t = new Texture2D(8, 8) { filterMode = filter, wrapMode = TextureWrapMode.Clamp };
        for (var y = 0; y < 8; y++)
            for (var x = 0; x < 8; x++)
                t.SetPixel(x, y, new Color(x / 7f, 1f - y / 7f, (x + y) % 2 == 0 ? 0.9f : 0.3f, alphas[(x + 2 * y) % alphas.Length]));
        t.Apply();
        return t;
    }

    static Color[] DrawOver(IGraphicsDevice device, Color background, FilterMode filter)
    {
        var target = new RenderTexture(Size, Size);
        device.SetRenderTarget(target);
        device.Clear(background);
        // 3 x 2 pixels a texel: no pixel centre falls on a texel edge, where the two devices may round apart.
        device.DrawQuad(SoftPicture(filter), null, new Rect(4, 6, 24, 16), new Rect(0, 0, 1, 1), new Color(1f, 0.95f, 0.9f, 0.9f));
        var pixels = device.ReadPixels(target, new Rect(0, 0, Size, Size));
        device.SetRenderTarget(null);
        return pixels;
    }

    public static TheoryData<string, FilterMode> Backgrounds => new()
    {
        { "transparent", FilterMode.Point },
        { "transparent", FilterMode.Bilinear },
        { "half-transparent", FilterMode.Point },
        { "half-transparent", FilterMode.Bilinear },
    };

    [WindowTheory]
    [MemberData(nameof(Backgrounds))]
    public void A_half_transparent_quad_over_a_see_through_target_reads_back_alike(string background, FilterMode filter)
    {
        var under = background == "transparent" ? Transparent : HalfTransparent;
        var cpu = DrawOver(new CpuGraphicsDevice(), under, filter);
        var gpu = window.Run(session => DrawOver(session.renderer.device, under, filter));
        AssertAlike(cpu, gpu);
        // The quad really changed the target, with partial coverage where it did.
        var middle = cpu[16 * Size + 16];
        Assert.NotEqual(under, middle);
        Assert.Contains(cpu, c => c.a > 0.05f && c.a < 0.95f);
    }

    [WindowFact]
    public void A_blit_replaces_and_the_target_draws_on_as_the_same_picture()
    {
        Color[] Run(IGraphicsDevice device)
        {
            var first = new RenderTexture(Size, Size) { filterMode = FilterMode.Point };
            device.SetRenderTarget(first);
            device.Clear(new Color(1f, 0f, 0f, 1f)); // Blit must not keep any of this
            device.Blit(SoftPicture(FilterMode.Point), first);
            var second = new RenderTexture(Size, Size);
            device.SetRenderTarget(second);
            device.Clear(HalfTransparent);
            device.DrawQuad(first, null, new Rect(0, 0, Size, Size), new Rect(0, 0, 1, 1), Color.white);
            var pixels = device.ReadPixels(first, new Rect(0, 0, Size, Size)).Concat(device.ReadPixels(second, new Rect(0, 0, Size, Size))).ToList();
            // Drawn again after it changed, the target shows its new pixels.
            device.SetRenderTarget(first);
            device.DrawQuad(null, null, new Rect(0, 0, Size / 2, Size), new Rect(0, 0, 1, 1), new Color(0.1f, 0.9f, 0.4f, 0.6f));
            var third = new RenderTexture(Size, Size);
            device.SetRenderTarget(third);
            device.DrawQuad(first, null, new Rect(0, 0, Size, Size), new Rect(0, 0, 1, 1), Color.white);
            pixels.AddRange(device.ReadPixels(third, new Rect(0, 0, Size, Size)));
            device.SetRenderTarget(null);
            return pixels.ToArray();
        }
        var cpu = Run(new CpuGraphicsDevice());
        var gpu = window.Run(session => Run(session.renderer.device));
        AssertAlike(cpu, gpu);
        Assert.DoesNotContain(cpu.Take(Size * Size), c => c.a > 0f && c.r > 0.99f && c.g < 0.01f && c.b < 0.01f);
        Assert.True(cpu[2 * Size * Size + 2].g > 0.8f, "the later quad shows in the third target");
    }

    static void AssertAlike(Color[] cpu, Color[] gpu)
    {
        Assert.Equal(cpu.Length, gpu.Length);
        var worst = 0f;
        var worstAt = 0;
        for (var i = 0; i < cpu.Length; i++)
        {
            // Where nothing is left to see, the colour does not matter.
            var seen = cpu[i].a > 0f || gpu[i].a > 0f;
            var d = MathF.Abs(cpu[i].a - gpu[i].a);
            if (seen)
                d = MathF.Max(d, MathF.Max(MathF.Abs(cpu[i].r - gpu[i].r), MathF.Max(MathF.Abs(cpu[i].g - gpu[i].g), MathF.Abs(cpu[i].b - gpu[i].b))));
            if (d > worst) { worst = d; worstAt = i; }
        }
        Assert.True(worst <= Tolerance,
            $"largest difference {worst * 255:F1}/255 at pixel {worstAt % Size}, {worstAt / Size % Size}: cpu {cpu[worstAt]}, gpu {gpu[worstAt]}");
    }
}
