// PremultipliedTarget: the GPU side of one engine render target for GpuGraphicsDevice. Its pixels are kept
// premultiplied (colour times alpha), so straight-alpha "over" is plain GL blending even over see-through
// pixels; everything read out of it is straight again: colour divided by alpha, and colour 0 where alpha
// is 0 (as the CPU device's "over" leaves such pixels).
// Key decision: the colour buffer is half-float where the driver renders to it, because dividing by a
// small alpha would magnify the rounding of an 8-bit buffer into visible colour errors on soft edges.
using Engine.Mathematics;
using Raylib_cs;
using Color = Engine.Mathematics.Color;
using RlTexture = Raylib_cs.Texture2D;

namespace Engine.Desktop.Rendering;

internal sealed class PremultipliedTarget
{
    static bool warnedNoHalfFloat;

    readonly RenderTexture2D gpu;
    RlTexture straight;     // what drawing the target as a picture samples; made on first use
    bool straightStale = true;
    byte[] scratch = [];

    PremultipliedTarget(RenderTexture2D gpu) => this.gpu = gpu;

    public uint framebuffer => gpu.Id;
    public int width => gpu.Texture.Width;
    public int height => gpu.Texture.Height;

    /// <summary>A transparent black target. Leaves the window's framebuffer bound and its viewport set.</summary>
    public static unsafe PremultipliedTarget Create(int width, int height)
    {
        var fbo = Rlgl.LoadFramebuffer();
        var colour = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR16G16B16A16, 1);
        RenderTexture2D gpu;
        if (fbo != 0 && colour != 0)
        {
            Rlgl.FramebufferAttach(fbo, colour, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        }
        if (fbo != 0 && colour != 0 && Rlgl.FramebufferComplete(fbo))
        {
            gpu = new RenderTexture2D
            {
                Id = fbo,
                Texture = new RlTexture { Id = colour, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR16G16B16A16 },
            };
        }
        else
        {
            if (colour != 0) Rlgl.UnloadTexture(colour);
            if (fbo != 0) Rlgl.UnloadFramebuffer(fbo);
            if (!warnedNoHalfFloat) Log.Warning("GpuGraphicsDevice: the driver cannot draw into half-float textures; render targets are 8-bit, so very faint pixels lose colour precision.");
            warnedNoHalfFloat = true;
            gpu = Raylib.LoadRenderTexture(width, height);
        }
        Rlgl.EnableFramebuffer(gpu.Id);
        Rlgl.Viewport(0, 0, width, height);
        Rlgl.ClearColor(0, 0, 0, 0);
        Rlgl.ClearScreenBuffers();
        Rlgl.DisableFramebuffer();
        Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        return new PremultipliedTarget(gpu);
    }

    /// <summary>Called before each drawing into the target: the straight copy must be made again.</summary>
    public void MarkChanged() => straightStale = true;

    /// <summary>Straight pixels of a rectangle, rows from the bottom, handed to write(col, row, colour).</summary>
    public unsafe void ReadStraight(int x0, int y0, int w, int h, Action<int, int, Color> write)
    {
        var data = ReadPremultiplied();
        if (data == null) return;
        try
        {
            for (var row = 0; row < h; row++)
                for (var col = 0; col < w; col++)
                    write(col, row, Straight(data + ((y0 + row) * width + x0 + col) * 4));
        }
        finally
        {
            Raylib.MemFree(data);
        }
    }

    /// <summary>
    /// The straight copy for sampling, brought up to date if the target changed. It goes through memory
    /// rather than a GPU pass: it may be asked for in the middle of another pass, whose viewport, culling
    /// and depth state must stay as they are.
    /// </summary>
    public unsafe RlTexture StraightTexture(RlTexture fallback)
    {
        if (!straightStale && straight.Id != 0) return straight;
        var data = ReadPremultiplied();
        if (data == null) return straight.Id != 0 ? straight : fallback;
        var count = width * height;
        if (scratch.Length < count * 4) scratch = new byte[count * 4];
        try
        {
            for (var i = 0; i < count; i++)
            {
                var c = Straight(data + i * 4);
                scratch[i * 4] = ToByte(c.r);
                scratch[i * 4 + 1] = ToByte(c.g);
                scratch[i * 4 + 2] = ToByte(c.b);
                scratch[i * 4 + 3] = ToByte(c.a);
            }
        }
        finally
        {
            Raylib.MemFree(data);
        }
        fixed (byte* bytes = scratch)
        {
            if (straight.Id != 0)
            {
                Raylib.UpdateTexture(straight, bytes);
            }
            else
            {
                var image = new Image { Data = bytes, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                straight = Raylib.LoadTextureFromImage(image);
            }
        }
        straightStale = false;
        return straight;
    }

    public void Unload()
    {
        Raylib.UnloadRenderTexture(gpu);
        if (straight.Id != 0) Raylib.UnloadTexture(straight);
        straight = default;
    }

    // The whole colour buffer as floats (whatever its storage), rows from the bottom; free with MemFree.
    unsafe float* ReadPremultiplied() =>
        (float*)Rlgl.ReadTexturePixels(gpu.Texture.Id, width, height, PixelFormat.UncompressedR32G32B32A32);

    static unsafe Color Straight(float* p)
    {
        var a = p[3];
        if (!(a > 0f)) return Color.clear;
        return new Color(p[0] / a, p[1] / a, p[2] / a, a);
    }

    static byte ToByte(float v) => (byte)MathF.Round(Mathx.Clamp01(v) * 255f);
}
