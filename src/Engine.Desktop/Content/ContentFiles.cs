// ContentFiles: where the host finds its fonts and shaders (content/ beside the executable), and reading
// them with a clear error by name when one is missing, so the caller can fall back instead of crashing.
namespace Engine.Desktop.Content;

public sealed class ContentFiles
{
    public ContentFiles(string? root = null) =>
        this.root = root ?? Path.Combine(AppContext.BaseDirectory, "content");

    public string root { get; }

    public string PathOf(string relative) => Path.Combine(root, relative);

    /// <summary>The file's text, or null after an error naming the file.</summary>
    public string? ReadText(string relative, string fallbackNote)
    {
        var path = PathOf(relative);
        try
        {
            return File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Content file '{relative}' could not be read ({path}: {e.Message}); {fallbackNote}.");
            return null;
        }
    }

    /// <summary>The file's bytes (at most <paramref name="maxBytes"/>), or null after an error naming the file.</summary>
    public byte[]? ReadBytes(string relative, int maxBytes, string fallbackNote)
    {
        var path = PathOf(relative);
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            if (stream.Length > maxBytes)
            {
                Log.Error($"Content file '{relative}' is {stream.Length} bytes, more than the {maxBytes} it may be ({path}); {fallbackNote}.");
                return null;
            }
            var bytes = new byte[stream.Length];
            stream.ReadExactly(bytes);
            return bytes;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Content file '{relative}' could not be read ({path}: {e.Message}); {fallbackNote}.");
            return null;
        }
    }

    /// <summary>Whether the file exists; logs an error naming it when it does not.</summary>
    public bool Require(string relative, string fallbackNote)
    {
        if (File.Exists(PathOf(relative))) return true;
        Log.Error($"Content file '{relative}' is missing ({PathOf(relative)}); {fallbackNote}.");
        return false;
    }
}
