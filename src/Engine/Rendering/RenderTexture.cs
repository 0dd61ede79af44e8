// RenderTexture: an off-screen target that devices draw into and that can be drawn like a picture.
// Contract: the colour buffer lives in memory (row 0 at the bottom) for the CPU device; a GPU device
// keeps its own copy and answers ReadPixels itself. `active` is the current world's device target.
using Engine.Mathematics;

namespace Engine.Rendering;

public sealed class RenderTexture : Texture
{
    readonly int w, h;
    internal readonly Color[] colors;

    public RenderTexture(int width, int height, int depth = 24)
    {
        (w, h) = Texture2D.CheckedSize(width, height, "RenderTexture");
        this.depth = depth;
        colors = new Color[w * h];
    }

    public override int width => w;
    public override int height => h;

    /// <summary>Bits of the depth buffer asked for (the CPU device draws in order and keeps none).</summary>
    public int depth { get; }

    internal override Color ReadTexel(int x, int y) => colors[y * w + x];

    internal void MarkChanged() => version++;

    /// <summary>The current world's render target; null means the window.</summary>
    public static RenderTexture? active
    {
        get => Graphics.device.renderTarget;
        set => Graphics.device.SetRenderTarget(value);
    }

    /// <summary>A render target for a short job; release it with ReleaseTemporary (or simply drop it).</summary>
    public static RenderTexture GetTemporary(int width, int height, int depth = 0) => new(width, height, depth);

    public static void ReleaseTemporary(RenderTexture? texture)
    {
        if (texture is not null && ReferenceEquals(active, texture)) active = null;
    }

    public bool Create() => true;

    public void Release() { }
}
