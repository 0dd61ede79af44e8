// Texture2D: a picture held in memory as 8-bit RGBA texels, row 0 at the bottom.
// Contract: pixel writes change only the memory copy; Apply() publishes them (bumps the version the
// host uploads on). Out-of-range reads follow the wrap mode, out-of-range writes are ignored, and a
// wrongly sized pixel array is refused with an error, never half written.
using Engine.Mathematics;

namespace Engine.Rendering;

public sealed class Texture2D : Texture
{
    /// <summary>Largest side we accept, so a corrupt size can never ask for gigabytes.</summary>
    public const int MaxSize = 16384;

    Color32[] pixels;
    int w, h;

    public Texture2D(int width, int height) : this(width, height, TextureFormat.RGBA32, false) { }

    public Texture2D(int width, int height, TextureFormat format, bool mipChain)
    {
        (w, h) = CheckedSize(width, height, "Texture2D");
        this.format = format;
        mipmapCount = 1;
        _ = mipChain; // the CPU copy keeps one level; a host may build mipmaps on upload
        pixels = new Color32[w * h];
    }

    public override int width => w;
    public override int height => h;

    public TextureFormat format { get; private set; }

    /// <summary>Levels held in memory (always 1: mipmaps are the host's business).</summary>
    public int mipmapCount { get; }

    /// <summary>Changes the size; the pixels become transparent black.</summary>
    public bool Reinitialize(int width, int height)
    {
        if (width <= 0 || height <= 0 || width > MaxSize || height > MaxSize)
        {
            Log.Error($"Texture2D.Reinitialize: size {width} x {height} is outside 1..{MaxSize}; unchanged.");
            return false;
        }
        w = width;
        h = height;
        pixels = new Color32[w * h];
        version++;
        return true;
    }

    internal override Color ReadTexel(int x, int y) => pixels[y * w + x];

    public Color GetPixel(int x, int y) => pixels[WrapIndex(y, h) * w + WrapIndex(x, w)];

    /// <summary>Bilinear sample at normalised coordinates, whatever the filter mode.</summary>
    public Color GetPixelBilinear(float u, float v) => SampleBilinear(new System.Numerics.Vector2(u, v));

    public void SetPixel(int x, int y, Color color)
    {
        if ((uint)x >= (uint)w || (uint)y >= (uint)h) return;
        pixels[y * w + x] = color;
    }

    public Color[] GetPixels() => GetPixels(0, 0, w, h);

    /// <summary>A block of pixels, rows from the bottom; empty (with an error) when the block leaves the texture.</summary>
    public Color[] GetPixels(int x, int y, int blockWidth, int blockHeight)
    {
        if (!BlockInside(x, y, blockWidth, blockHeight, "GetPixels")) return [];
        var result = new Color[blockWidth * blockHeight];
        for (var row = 0; row < blockHeight; row++)
            for (var col = 0; col < blockWidth; col++)
                result[row * blockWidth + col] = pixels[(y + row) * w + x + col];
        return result;
    }

    public void SetPixels(Color[] colors) => SetPixels(0, 0, w, h, colors);

    public void SetPixels(int x, int y, int blockWidth, int blockHeight, Color[] colors)
    {
        ArgumentNullException.ThrowIfNull(colors);
        if (!BlockInside(x, y, blockWidth, blockHeight, "SetPixels")) return;
        if (colors.Length != blockWidth * blockHeight)
        {
            Log.Error($"Texture2D.SetPixels: {colors.Length} colours given for a {blockWidth} x {blockHeight} block; nothing written.");
            return;
        }
        for (var row = 0; row < blockHeight; row++)
            for (var col = 0; col < blockWidth; col++)
                pixels[(y + row) * w + x + col] = colors[row * blockWidth + col];
    }

    public Color32[] GetPixels32() => (Color32[])pixels.Clone();

    public void SetPixels32(Color32[] colors)
    {
        ArgumentNullException.ThrowIfNull(colors);
        if (colors.Length != pixels.Length)
        {
            Log.Error($"Texture2D.SetPixels32: {colors.Length} colours given for {w} x {h} pixels; nothing written.");
            return;
        }
        Array.Copy(colors, pixels, pixels.Length);
    }

    /// <summary>The texels without a copy, row 0 first (the bottom), for uploads and readers that must not allocate.</summary>
    public ReadOnlySpan<Color32> GetPixelSpan() => pixels;

    internal Span<Color32> WritablePixels => pixels;

    /// <summary>Publishes pixel changes: the version grows so the host uploads the texture again.</summary>
    public void Apply(bool updateMipmaps = true, bool makeNoLongerReadable = false)
    {
        _ = updateMipmaps;
        _ = makeNoLongerReadable; // the CPU copy stays readable: tools and tests read it back
        version++;
    }

    /// <summary>
    /// Replaces size and pixels by a decoded PNG (8-bit grey, grey + alpha, RGB, RGBA or palette, not
    /// interlaced). On failure logs why, leaves the texture as it was and returns false.
    /// </summary>
    public bool LoadImage(byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        var decoded = PngCodec.Decode(data, out var width, out var height, out var error);
        if (decoded is null)
        {
            Log.Error($"Texture2D.LoadImage '{name}': {error}; texture unchanged.");
            return false;
        }
        w = width;
        h = height;
        pixels = decoded;
        format = TextureFormat.RGBA32;
        version++;
        return true;
    }

    /// <summary>The pixels as an 8-bit RGBA PNG file.</summary>
    public byte[] EncodeToPNG() => PngCodec.Encode(pixels, w, h);

    /// <summary>
    /// Copies a rectangle of the active render target (pixels from its bottom-left) into this texture at
    /// (destX, destY), through the current graphics device. Call Apply to publish.
    /// </summary>
    public void ReadPixels(Rect source, int destX, int destY, bool recalculateMipMaps = true)
    {
        _ = recalculateMipMaps;
        var device = Graphics.device;
        if (device.renderTarget is not { } active)
        {
            Log.Error("Texture2D.ReadPixels: no render target is active; nothing read.");
            return;
        }
        device.ReadPixels(active, source, this, destX, destY);
    }

    bool BlockInside(int x, int y, int blockWidth, int blockHeight, string operation)
    {
        if (x >= 0 && y >= 0 && blockWidth >= 0 && blockHeight >= 0 && x + blockWidth <= w && y + blockHeight <= h) return true;
        Log.Error($"Texture2D.{operation}: block ({x}, {y}, {blockWidth} x {blockHeight}) leaves the {w} x {h} texture.");
        return false;
    }

    internal static (int, int) CheckedSize(int width, int height, string what)
    {
        if (width > 0 && height > 0 && width <= MaxSize && height <= MaxSize) return (width, height);
        Log.Error($"{what}: size {width} x {height} is outside 1..{MaxSize}; clamped.");
        return (Math.Clamp(width, 1, MaxSize), Math.Clamp(height, 1, MaxSize));
    }
}
