// Texture: what every picture a material or a draw can read has in common (size, sampling, a version).
// Key decision: sampling lives here, on texel reads, so a render target can be drawn like a picture.
using System.Numerics;
using Engine.Mathematics;

namespace Engine.Rendering;

public abstract class Texture
{
    FilterMode filter = FilterMode.Bilinear;
    TextureWrapMode wrap = TextureWrapMode.Repeat;

    public string name { get; set; } = "";

    public abstract int width { get; }
    public abstract int height { get; }

    /// <summary>Size of one texel in texture coordinates (1/width, 1/height).</summary>
    public Vector2 texelSize => new(1f / width, 1f / height);

    public FilterMode filterMode
    {
        get => filter;
        set { if (filter != value) { filter = value; version++; } }
    }

    public TextureWrapMode wrapMode
    {
        get => wrap;
        set { if (wrap != value) { wrap = value; version++; } }
    }

    /// <summary>Grows whenever the pixels or the sampling change; the host re-uploads only then.</summary>
    public int version { get; protected set; }

    /// <summary>The texel at integer coordinates already inside the texture (row 0 is the bottom).</summary>
    internal abstract Color ReadTexel(int x, int y);

    /// <summary>Samples at texture coordinates with this texture's filter and wrap modes ((0,0) is the bottom-left corner).</summary>
    public Color Sample(Vector2 uv) => filter == FilterMode.Point ? SamplePoint(uv) : SampleBilinear(uv);

    public Color SamplePoint(Vector2 uv)
    {
        var x = WrapIndex((int)MathF.Floor(uv.X * width), width);
        var y = WrapIndex((int)MathF.Floor(uv.Y * height), height);
        return ReadTexel(x, y);
    }

    /// <summary>Bilinear between the four nearest texel centres (texel i's centre lies at (i + 0.5) / size).</summary>
    public Color SampleBilinear(Vector2 uv)
    {
        var fx = uv.X * width - 0.5f;
        var fy = uv.Y * height - 0.5f;
        if (!float.IsFinite(fx) || !float.IsFinite(fy)) return Color.clear;
        var x0 = (int)MathF.Floor(fx);
        var y0 = (int)MathF.Floor(fy);
        var tx = fx - x0;
        var ty = fy - y0;
        int xa = WrapIndex(x0, width), xb = WrapIndex(x0 + 1, width);
        int ya = WrapIndex(y0, height), yb = WrapIndex(y0 + 1, height);
        var bottom = Color.LerpUnclamped(ReadTexel(xa, ya), ReadTexel(xb, ya), tx);
        var top = Color.LerpUnclamped(ReadTexel(xa, yb), ReadTexel(xb, yb), tx);
        return Color.LerpUnclamped(bottom, top, ty);
    }

    internal int WrapIndex(int i, int size)
    {
        if ((uint)i < (uint)size) return i;
        switch (wrap)
        {
            case TextureWrapMode.Clamp:
                return i < 0 ? 0 : size - 1;
            case TextureWrapMode.Mirror:
            {
                var period = size * 2;
                var m = ((i % period) + period) % period;
                return m < size ? m : period - 1 - m;
            }
            default:
                return ((i % size) + size) % size;
        }
    }
}
