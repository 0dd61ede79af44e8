// ResourceStore: the game's read-only content, looked up by path without extension under one root folder.
// Contract: Load<T> returns the resource or null; a missing, refused or unreadable resource logs exactly
// one error naming the path and never throws. Paths never leave the root: "..", absolute and rooted
// paths are refused, and the file finally read (after symbolic links) must lie under the root's real path.
// Only regular files are read, each through the one handle whose real path was checked (see ContentFile),
// so a named pipe cannot hang a load and a link swapped during a load cannot reach outside the root.
// Key decision: the requested type picks the file. For a base name the candidates are tried in the order
// .json, .txt, .xml, .png, then any other extension (by name); TextAsset takes any non-image file,
// ImageAsset takes .png, any other class is a settings record read from .json. Nothing is cached: each
// Load reads the file, so no caller can change what another one gets.
namespace Engine.Content;

public sealed class ResourceStore
{
    static readonly string[] PreferredExtensions = [".json", ".txt", ".xml", ".png"];
    static readonly string[] ImageExtensions = [".png"];

    public ResourceStore(string root)
    {
        Root = Path.GetFullPath(string.IsNullOrWhiteSpace(root) ? DefaultRoot : root);
    }

    /// <summary>Where the game's build puts its content: "content/Resources" beside the executable.</summary>
    public static string DefaultRoot => Path.Combine(AppContext.BaseDirectory, "content", "Resources");

    /// <summary>The full path of the root folder.</summary>
    public string Root { get; }

    /// <summary>The resource at <paramref name="path"/> ("Lang/English/English"), or null with one logged error.</summary>
    public T? Load<T>(string path) where T : class
    {
        if (Find<T>(path, out var file, out var reason) != Lookup.Found)
        {
            Log.Error($"Resources: {typeof(T).Name} \"{LogText.Escape(path)}\" {reason}");
            return null;
        }
        return Read<T>(path, file!);
    }

    string? RealRoot() => ContentPath.RealPath(Root);

    /// <summary>Whether <see cref="Load{T}"/> would find a file for <paramref name="path"/>; a missing one logs nothing.</summary>
    public bool Exists<T>(string path) where T : class
    {
        var lookup = Find<T>(path, out _, out var reason);
        if (lookup == Lookup.Refused) Log.Error($"Resources: {typeof(T).Name} \"{LogText.Escape(path)}\" {reason}");
        return lookup == Lookup.Found;
    }

    /// <summary>
    /// Every resource of type <typeparamref name="T"/> in <paramref name="folder"/> and its sub-folders
    /// ("" is the root), ordered by path; files that fail to load are logged and left out.
    /// </summary>
    public T[] LoadAll<T>(string folder) where T : class
    {
        if (!ContentPath.TrySplit(folder, allowEmpty: true, out var names, out var reason))
        {
            Log.Error($"Resources: refused folder \"{LogText.Escape(folder)}\": {reason}");
            return [];
        }
        var directory = Path.Combine([Root, .. names]);
        if (!Directory.Exists(directory)) return [];
        if (!StaysUnderRoot(directory))
        {
            Log.Error($"Resources: refused folder \"{LogText.Escape(folder)}\": it resolves to a folder outside the resource folder");
            return [];
        }

        var results = new List<T>();
        var relativePaths = new SortedSet<string>(StringComparer.Ordinal);
        CollectBaseNames(directory, string.Join('/', names), relativePaths);
        foreach (var resourcePath in relativePaths)
        {
            if (Find<T>(resourcePath, out var file, out _) != Lookup.Found) continue;
            var asset = Read<T>(resourcePath, file!);
            if (asset is not null) results.Add(asset);
        }
        return [.. results];
    }

    enum Lookup { Found, Missing, Refused }

    Lookup Find<T>(string path, out string? file, out string reason) where T : class
    {
        file = null;
        if (!ContentPath.TrySplit(path, allowEmpty: false, out var names, out var refusal))
        {
            reason = "refused: " + refusal;
            return Lookup.Refused;
        }
        var directory = Path.Combine([Root, .. names[..^1]]);
        var candidate = FindCandidate(directory, names[^1], Accepts<T>);
        if (candidate is null)
        {
            reason = $"not found under {Root}";
            return Lookup.Missing;
        }
        if (!StaysUnderRoot(candidate))
        {
            reason = "refused: it resolves to a file outside the resource folder";
            return Lookup.Refused;
        }
        file = candidate;
        reason = "";
        return Lookup.Found;
    }

    static string? FindCandidate(string directory, string baseName, Func<string, bool> accepts)
    {
        if (!Directory.Exists(directory)) return null;
        foreach (var extension in PreferredExtensions)
        {
            if (!accepts(extension)) continue;
            var candidate = Path.Combine(directory, baseName + extension);
            if (File.Exists(candidate)) return candidate;
        }
        string? best = null;
        try
        {
            foreach (var candidate in Directory.EnumerateFiles(directory))
            {
                var fileName = Path.GetFileName(candidate);
                if (Path.GetFileNameWithoutExtension(fileName) != baseName) continue;
                var extension = Path.GetExtension(fileName);
                if (PreferredExtensions.Contains(extension) || !accepts(extension)) continue;
                if (best is null || string.CompareOrdinal(fileName, Path.GetFileName(best)) < 0) best = candidate;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        return best;
    }

    static bool Accepts<T>(string extension)
    {
        bool isImage = ImageExtensions.Contains(extension, StringComparer.OrdinalIgnoreCase);
        if (typeof(T) == typeof(TextAsset)) return !isImage;
        if (typeof(T) == typeof(ImageAsset)) return isImage;
        return string.Equals(extension, ".json", StringComparison.OrdinalIgnoreCase);
    }

    bool StaysUnderRoot(string path)
    {
        var realRoot = ContentPath.RealPath(Root);
        var realPath = ContentPath.RealPath(path);
        return realRoot is not null && realPath is not null && ContentPath.IsUnder(realPath, realRoot);
    }

    T? Read<T>(string path, string file) where T : class
    {
        var realRoot = RealRoot();
        var reason = "could not be read: the resource folder's links loop";
        var bytes = realRoot is null ? null : ContentFile.Read(file, realRoot, out reason);
        if (bytes is null)
        {
            Log.Error($"Resources: {typeof(T).Name} \"{LogText.Escape(path)}\" {reason}");
            return null;
        }

        if (typeof(T) == typeof(TextAsset)) return (T)(object)new TextAsset(path, bytes);
        if (typeof(T) == typeof(ImageAsset))
        {
            var image = ImageAsset.FromPng(path, bytes, out var imageError);
            if (image is null) Log.Error($"Resources: ImageAsset \"{LogText.Escape(path)}\" is not a valid image: {imageError}");
            return (T?)(object?)image;
        }

        var text = new TextAsset(path, bytes).text;
        if (!Json.TryFromJson(text, out T? record, out var error))
        {
            Log.Error($"Resources: {typeof(T).Name} \"{LogText.Escape(path)}\" is not valid JSON for that type: {LogText.Escape(error)}");
            return null;
        }
        if (record is null) Log.Error($"Resources: {typeof(T).Name} \"{LogText.Escape(path)}\" holds null");
        return record;
    }

    void CollectBaseNames(string directory, string relativeFolder, SortedSet<string> into)
    {
        IEnumerable<string> entries;
        try { entries = Directory.EnumerateFileSystemEntries(directory).ToArray(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return; }

        foreach (var entry in entries)
        {
            var name = Path.GetFileName(entry);
            var relative = relativeFolder.Length == 0 ? name : relativeFolder + "/" + name;
            if (Directory.Exists(entry))
            {
                // Linked folders are not walked: a link loop or a link out of the root would be followed.
                if (new DirectoryInfo(entry).LinkTarget is null) CollectBaseNames(entry, relative, into);
                continue;
            }
            var baseName = Path.GetFileNameWithoutExtension(name);
            if (baseName.Length == 0) continue;
            into.Add(relativeFolder.Length == 0 ? baseName : relativeFolder + "/" + baseName);
        }
    }
}
