/*
 * Runs Texture2DOutliner on a small round badge with each device and compares the resulting
 * pixels. The outliner is given no device, so OutlineOn installs one on the current world's host
 * before calling it. Each call makes a new world and badge, and the GPU call runs inside
 * window.Run.
 */
using Engine.Hosting;
using Engine.Mathematics;
using Engine.Rendering;
using Quillmere.Tools;

namespace Engine.Desktop.Tests.Window;

/// <summary>The outline tool gives the same picture on the window's device as on the CPU one.</summary>
[Collection(WindowCollection.Name)]
public sealed class OutlineOnDevicesTests(WindowFixture window)
{
    static Texture2D Badge()
    {
        var t = new Texture2D(16, 16) { filterMode = FilterMode.Bilinear };
        for (var y = 0; y < 16; y++)
            for (var x = 0; x < 16; x++)
            {
                // A disc of radius 5 around the centre (7.5, 7.5): texel (3, 7) gives 20.5 and is
                // inside, (2, 7) gives 30.5 and is not.
                var inside = (x - 7.5f) * (x - 7.5f) + (y - 7.5f) * (y - 7.5f) < 25f;
                t.SetPixel(x, y, inside ? new Color(0.9f, 0.4f, 0.2f, 1f) : new Color(0f, 0f, 0f, 0f));
            }
        t.Apply();
        return t;
    }

    static Color[] OutlineOn(IGraphicsDevice device, float size)
    {
        var world = new World().MakeCurrent();
        WorldHost.For(World.Current!).GraphicsDevice = device;
        var result = Texture2DOutliner.Outline(Badge(), 24, 24, size, FilterMode.Bilinear);
        _ = world;
        return result.GetPixels();
    }

    [WindowTheory]
    [InlineData(0f)]
    [InlineData(2.7f)]
    public void Outlines_agree_between_the_cpu_and_the_gpu(float size)
    {
        var cpu = OutlineOn(new CpuGraphicsDevice(), size);
        var gpu = window.Run(session => OutlineOn(session.renderer.device, size));
        Assert.Equal(cpu.Length, gpu.Length);
        // Compared as they look (colour times alpha), since colour under an almost transparent pixel is noise.
        var worst = 0f;
        var outlined = 0;
        for (var i = 0; i < cpu.Length; i++)
        {
            // Counts the badge's own pixels too, so it guards against two blank results agreeing.
            if (cpu[i].a > 0.5f) outlined++;
            Color c = cpu[i], g = gpu[i];
            // Red 1 against red 0 at alpha 0.01 counts as only 0.01, within the limit of about
            // 0.016.
            var d = MathF.Max(MathF.Max(MathF.Abs(c.r * c.a - g.r * g.a), MathF.Abs(c.g * c.a - g.g * g.a)),
                MathF.Max(MathF.Abs(c.b * c.a - g.b * g.a), MathF.Abs(c.a - g.a)));
            worst = MathF.Max(worst, d);
        }
        Assert.True(outlined > 0, "the outline drew nothing");
        Assert.True(worst <= 4f / 255f, $"largest difference {worst * 255:F1}/255");
    }
}
