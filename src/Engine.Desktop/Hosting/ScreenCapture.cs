// ScreenCapture: the window's current back buffer as an engine texture (row 0 at the bottom, like every
// texture of ours) and as a PNG file. Read it after drawing and before the frame is presented.
using Raylib_cs;
using EngineTexture2D = Engine.Rendering.Texture2D;

namespace Engine.Desktop.Hosting;

public static class ScreenCapture
{
    public static unsafe EngineTexture2D Read()
    {
        Rlgl.DrawRenderBatchActive();
        int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
        // raylib hands the rows back top first; ours start at the bottom.
        var data = Rlgl.ReadScreenPixels(w, h);
        var texture = new EngineTexture2D(w, h) { name = "Screen" };
        var pixels = new Engine.Mathematics.Color32[w * h];
        for (var y = 0; y < h; y++)
        {
            var source = data + (h - 1 - y) * w * 4;
            for (var x = 0; x < w; x++)
                pixels[y * w + x] = new Engine.Mathematics.Color32(source[x * 4], source[x * 4 + 1], source[x * 4 + 2], 255);
        }
        Raylib.MemFree(data);
        texture.SetPixels32(pixels);
        texture.Apply();
        return texture;
    }

    /// <summary>Saves the back buffer as PNG; a failure to write is logged and reported as false.</summary>
    public static bool SavePng(string path)
    {
        var texture = Read();
        try
        {
            var full = Path.GetFullPath(path);
            var folder = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            File.WriteAllBytes(full, texture.EncodeToPNG());
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"Could not save the screenshot to '{path}': {e.Message}");
            return false;
        }
    }
}
