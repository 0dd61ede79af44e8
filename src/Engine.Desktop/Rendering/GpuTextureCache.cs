// GpuTextureCache: the GPU copy of every engine texture drawn, uploaded again only when its version
// changes. Our textures keep row 0 at the bottom and are uploaded as they are, so OpenGL's texture
// coordinates equal ours ((0, 0) the bottom-left texel). Render targets drawn as pictures come from the
// GPU graphics device, which owns them. Unused entries are released after a while, so textures made and
// dropped by game code do not pile up on the GPU.
using System.Runtime.InteropServices;
using Raylib_cs;
using EngineTexture = Engine.Rendering.Texture;
using EngineTexture2D = Engine.Rendering.Texture2D;
using RlTexture = Raylib_cs.Texture2D;

namespace Engine.Desktop.Rendering;

public sealed class GpuTextureCache : IDisposable
{
    const int ReleaseAfterFrames = 600;

    readonly Dictionary<EngineTexture2D, Entry> entries = new(ReferenceEqualityComparer.Instance);
    readonly List<EngineTexture2D> stale = new();
    RlTexture white;
    int frame;

    sealed class Entry
    {
        public RlTexture texture;
        public int version;
        public int lastUsed;
    }

    /// <summary>Set by the host: answers render targets drawn as pictures.</summary>
    public GpuGraphicsDevice? device { get; set; }

    /// <summary>A 1 x 1 white texture for draws without a picture.</summary>
    public unsafe RlTexture White
    {
        get
        {
            if (white.Id != 0) return white;
            var pixel = stackalloc byte[] { 255, 255, 255, 255 };
            var image = new Image { Data = pixel, Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            white = Raylib.LoadTextureFromImage(image);
            return white;
        }
    }

    /// <summary>The GPU texture for an engine texture (white for null or an unknown kind).</summary>
    public RlTexture Get(EngineTexture? texture)
    {
        if (texture is EngineTexture2D t2d) return Get(t2d);
        if (texture is Engine.Rendering.RenderTexture rt && device?.TryGetTexture(rt, out var gpu) == true) return gpu;
        return White;
    }

    public RlTexture Get(EngineTexture2D texture)
    {
        if (!entries.TryGetValue(texture, out var entry))
        {
            entry = new Entry { version = int.MinValue };
            entries.Add(texture, entry);
        }
        entry.lastUsed = frame;
        if (entry.version != texture.version)
        {
            Upload(texture, entry);
            entry.version = texture.version;
        }
        return entry.texture;
    }

    unsafe void Upload(EngineTexture2D texture, Entry entry)
    {
        var pixels = MemoryMarshal.AsBytes(texture.GetPixelSpan());
        fixed (byte* data = pixels)
        {
            if (entry.texture.Id != 0 && entry.texture.Width == texture.width && entry.texture.Height == texture.height)
            {
                Raylib.UpdateTexture(entry.texture, data);
            }
            else
            {
                if (entry.texture.Id != 0) Raylib.UnloadTexture(entry.texture);
                var image = new Image
                {
                    Data = data, Width = texture.width, Height = texture.height, Mipmaps = 1,
                    Format = PixelFormat.UncompressedR8G8B8A8,
                };
                entry.texture = Raylib.LoadTextureFromImage(image);
            }
        }
        ApplySampling(entry.texture, texture);
    }

    internal static void ApplySampling(RlTexture gpu, EngineTexture texture)
    {
        Raylib.SetTextureFilter(gpu, texture.filterMode == Engine.Rendering.FilterMode.Point ? TextureFilter.Point : TextureFilter.Bilinear);
        Raylib.SetTextureWrap(gpu, texture.wrapMode switch
        {
            Engine.Rendering.TextureWrapMode.Clamp => TextureWrap.Clamp,
            Engine.Rendering.TextureWrapMode.Mirror => TextureWrap.MirrorRepeat,
            _ => TextureWrap.Repeat,
        });
    }

    /// <summary>Once per frame: ages the entries and releases the ones not drawn for a while.</summary>
    public void EndFrame()
    {
        frame++;
        if (frame % 120 != 0) return;
        stale.Clear();
        foreach (var (texture, entry) in entries)
            if (frame - entry.lastUsed > ReleaseAfterFrames) stale.Add(texture);
        foreach (var texture in stale)
        {
            Raylib.UnloadTexture(entries[texture].texture);
            entries.Remove(texture);
        }
    }

    public int Count => entries.Count;

    public void Dispose()
    {
        foreach (var entry in entries.Values) Raylib.UnloadTexture(entry.texture);
        entries.Clear();
        if (white.Id != 0) Raylib.UnloadTexture(white);
        white = default;
    }
}
