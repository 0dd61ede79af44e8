namespace Engine.Content;

/// <summary>
/// Path checks for content lookups: a resource path is a list of plain names under a root, and what it
/// finally points at on disk (after every symbolic link) must still lie under that root.
/// </summary>
static class ContentPath
{
    const int MaxLinkHops = 40;

    static StringComparison FileNameComparison =>
        OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;

    /// <summary>
    /// Splits a resource path ("Lang/English/English", either slash) into plain names. Refuses absolute and
    /// rooted paths, drive letters, "." and "..", empty names and control characters.
    /// </summary>
    public static bool TrySplit(string? path, bool allowEmpty, out string[] names, out string reason)
    {
        names = [];
        if (path is null) { reason = "the path is null"; return false; }
        if (path.Length == 0)
        {
            reason = allowEmpty ? "" : "the path is empty";
            return allowEmpty;
        }
        if (path[0] is '/' or '\\' || Path.IsPathRooted(path)) { reason = "absolute or rooted paths are not allowed"; return false; }
        foreach (char c in path)
        {
            if (char.IsControl(c)) { reason = "the path holds a control character"; return false; }
            if (c == ':') { reason = "drive letters and ':' are not allowed"; return false; }
        }
        names = path.Split('/', '\\');
        foreach (var name in names)
        {
            if (name.Length == 0) { reason = "the path has an empty name (a doubled or trailing slash)"; return false; }
            if (name is "." or "..") { reason = "'.' and '..' are not allowed"; return false; }
            if (name.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0) { reason = "the path holds a character not allowed in file names"; return false; }
        }
        reason = "";
        return true;
    }

    /// <summary>Whether <paramref name="path"/> is <paramref name="root"/> or lies inside it (both full, real paths).</summary>
    public static bool IsUnder(string path, string root)
    {
        var trimmedRoot = Path.TrimEndingDirectorySeparator(root);
        if (string.Equals(path, trimmedRoot, FileNameComparison)) return true;
        // A filesystem root ("/", "C:\") keeps its separator when trimmed.
        var prefix = Path.EndsInDirectorySeparator(trimmedRoot) ? trimmedRoot : trimmedRoot + Path.DirectorySeparatorChar;
        return path.StartsWith(prefix, FileNameComparison);
    }

    /// <summary>
    /// The full path with every symbolic link along it resolved, component by component (the final target
    /// of a link may itself run through links). Null when the links loop.
    /// </summary>
    public static string? RealPath(string fullPath)
    {
        fullPath = Path.GetFullPath(fullPath);
        var current = Path.GetPathRoot(fullPath) ?? "";
        var pending = new List<string>(SplitNames(fullPath[current.Length..]));
        pending.Reverse(); // used as a stack: the next name is at the end
        int hops = 0;
        while (pending.Count > 0)
        {
            var name = pending[^1];
            pending.RemoveAt(pending.Count - 1);
            if (name == ".") continue;
            if (name == "..") { current = Path.GetDirectoryName(current) ?? current; continue; }

            var next = Path.Combine(current, name);
            var target = LinkTarget(next);
            if (target is null) { current = next; continue; }
            if (++hops > MaxLinkHops) return null;
            if (Path.IsPathRooted(target))
            {
                current = Path.GetPathRoot(target) ?? current;
                target = target[current.Length..];
            }
            var targetNames = SplitNames(target);
            for (int i = targetNames.Length - 1; i >= 0; i--) pending.Add(targetNames[i]);
        }
        return current;
    }

    static string[] SplitNames(string path) =>
        path.Split([Path.DirectorySeparatorChar, Path.AltDirectorySeparatorChar], StringSplitOptions.RemoveEmptyEntries);

    static string? LinkTarget(string path)
    {
        try
        {
            FileSystemInfo info = Directory.Exists(path) ? new DirectoryInfo(path) : new FileInfo(path);
            return info.LinkTarget;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
