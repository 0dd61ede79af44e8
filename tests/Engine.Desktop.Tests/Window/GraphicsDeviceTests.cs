/*
 * Holds the window's graphics device to the results of the CPU one. The drawing helpers take an
 * IGraphicsDevice, so one body runs on both: directly for the CPU, and inside window.Run for the
 * GPU. Both read their render target back into a colour array, and the arrays are compared pixel
 * by pixel with a tolerance of a few 255ths for rounding. Each run builds its own textures and
 * targets, so nothing passes between the devices.
 */
using Engine.Desktop.Rendering;
using Engine.Mathematics;
using Engine.Rendering;

namespace Engine.Desktop.Tests.Window;

[Collection(WindowCollection.Name)]
public sealed class GraphicsDeviceTests(WindowFixture window)
{
    const int Size = 64;

    /// <summary>
    /// Red rises with x, green rises with y and blue alternates between 1 and 0.2, so a flipped,
    /// shifted or wrongly filtered picture changes the pixels. Texel (0, 0) comes out as (0, 0, 1)
    /// and texel (7, 7) as (1, 1, 1).
    /// </summary>
    static Texture2D Picture(FilterMode filter, TextureWrapMode wrap)
    {
        var t = new Texture2D(8, 8) { filterMode = filter, wrapMode = wrap };
        for (var y = 0; y < 8; y++)
            for (var x = 0; x < 8; x++)
                t.SetPixel(x, y, new Color(x / 7f, y / 7f, (x + y) % 2 == 0 ? 1f : 0.2f, 1f));
        t.Apply();
        return t;
    }

    static Color[] Draw(IGraphicsDevice device, Texture2D picture, bool yDown, Color tint)
    {
        var target = new RenderTexture(Size, Size);
        device.SetRenderTarget(target);
        device.Clear(new Color(0.1f, 0.2f, 0.3f, 1f));
        // Bottom is given as Size and top as 0, which turns the y axis to run downwards.
        if (yDown) device.LoadPixelMatrix(0, Size, Size, 0);
        var material = new Material(ShaderLibrary.DefaultShaderName) { color = new Color(1f, 0.9f, 0.8f, 1f) };
        // The 8 by 8 texels are stretched to 5 by 4 pixels each, so the filter mode matters. The
        // material's colour lowers green and blue and the tint lowers red, so a device that
        // ignored either would differ in its own channels.
        device.DrawQuad(picture, material, new Rect(8, 12, 40, 32), new Rect(0, 0, 1, 1), tint);
        // With neither texture nor material this is a plain half-transparent white square. It
        // covers 30 to 50 both ways and the picture ends at x = 48 and y = 44, so it blends over
        // the picture and the cleared background alike.
        device.DrawQuad(null, null, new Rect(30, 30, 20, 20), new Rect(0, 0, 1, 1), new Color(1f, 1f, 1f, 0.5f));
        var pixels = device.ReadPixels(target, new Rect(0, 0, Size, Size));
        // The session's device outlives this test, so it must not stay bound to this target.
        device.SetRenderTarget(null);
        return pixels;
    }

    public static TheoryData<FilterMode, TextureWrapMode, bool> Cases => new()
    {
        { FilterMode.Point, TextureWrapMode.Clamp, false },
        { FilterMode.Bilinear, TextureWrapMode.Clamp, false },
        { FilterMode.Bilinear, TextureWrapMode.Repeat, false },
        { FilterMode.Point, TextureWrapMode.Repeat, true },
    };

    [WindowTheory]
    [MemberData(nameof(Cases))]
    public void A_textured_quad_comes_out_the_same_on_the_cpu_and_the_gpu(FilterMode filter, TextureWrapMode wrap, bool yDown)
    {
        var tint = new Color(0.9f, 1f, 1f, 1f);
        var cpu = Draw(new CpuGraphicsDevice(), Picture(filter, wrap), yDown, tint);
        var gpu = window.Run(session => Draw(session.renderer.device, Picture(filter, wrap), yDown, tint));
        Assert.Equal(cpu.Length, gpu.Length);
        var worst = 0f;
        var worstAt = 0;
        for (var i = 0; i < cpu.Length; i++)
        {
            var d = MathF.Max(MathF.Max(MathF.Abs(cpu[i].r - gpu[i].r), MathF.Abs(cpu[i].g - gpu[i].g)),
                MathF.Max(MathF.Abs(cpu[i].b - gpu[i].b), MathF.Abs(cpu[i].a - gpu[i].a)));
            if (d > worst) { worst = d; worstAt = i; }
        }
        // Pixels are stored row by row, so index 1300 is reported as (20, 20), from 1300 % 64 and
        // 1300 / 64.
        Assert.True(worst <= 3.5f / 255f, $"largest difference {worst * 255:F1}/255 at ({worstAt % Size}, {worstAt / Size}): cpu {cpu[worstAt]}, gpu {gpu[worstAt]}");
        // And the picture really is there (not both blank).
        Assert.NotEqual(cpu[20 * Size + 20], cpu[2 * Size + 2]);
    }

    [WindowFact]
    public void A_registered_glsl_shader_draws_by_its_material_name()
    {
        const string name = "Tests/Invert";
        // The header has to declare texture0, fragTexCoord and finalColor, which the body uses
        // without declaring them.
        GpuShaderLibrary.Register(name, GpuShaderLibrary.StandardHeader +
            "uniform float _Amount;\nvoid main() { vec4 c = texture(texture0, fragTexCoord); finalColor = vec4(mix(c.rgb, 1.0 - c.rgb, _Amount), 1.0); }\n");
        ShaderLibrary.RegisterCpu(name, static (in FragmentInput f) =>
        {
            var k = f.GetFloat("_Amount");
            // The same blend as the GLSL mix, written out: s + (1 - 2s)k equals mix(s, 1 - s, k).
            // With k = 1, a blue of 0.2 becomes 0.2 + 0.6 = 0.8.
            return new Color(f.sample.r + (1 - 2 * f.sample.r) * k, f.sample.g + (1 - 2 * f.sample.g) * k, f.sample.b + (1 - 2 * f.sample.b) * k, 1f);
        }, "_Amount");
        Color[] Run(IGraphicsDevice device)
        {
            var target = new RenderTexture(8, 8);
            var material = new Material(name);
            material.SetFloat("_Amount", 1f);
            device.Blit(Picture(FilterMode.Point, TextureWrapMode.Clamp), target, material);
            return device.ReadPixels(target, new Rect(0, 0, 8, 8));
        }
        var cpu = Run(new CpuGraphicsDevice());
        var gpu = window.Run(session => Run(session.renderer.device));
        for (var i = 0; i < cpu.Length; i++)
            Assert.True(MathF.Abs(cpu[i].r - gpu[i].r) < 2.5f / 255f && MathF.Abs(cpu[i].b - gpu[i].b) < 2.5f / 255f, $"pixel {i}: cpu {cpu[i]}, gpu {gpu[i]}");
        // Texel (0, 0) has blue 1, so inverting gives 0. Without this check, two devices that both
        // ignored the shader would still agree.
        Assert.True(cpu[0].b < 0.1f, "inverted: the blue corner texel turned dark");
    }

    [WindowFact]
    public void The_gl_library_is_reached_for_the_renderers_name_and_flushing()
    {
        var name = window.Run(_ =>
        {
            // Flush returns nothing, so it is covered only by not throwing.
            GlDriver.Flush();
            return GlDriver.RendererName();
        });
        Assert.False(string.IsNullOrWhiteSpace(name), "glGetString(GL_RENDERER) through the platform's GL library");
    }
}
