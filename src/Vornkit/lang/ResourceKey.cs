// ResourceKey: whether a resource path built from a key stays inside the resource root. Keys come from
// content ("Lang/English/" + key), so a key such as "../../x" must never reach the store as a path.
namespace Quillmere.Lang;

internal static class ResourceKey
{
    /// <summary>True for a relative path of plain names: no empty name, no "." or "..", no root, drive or control character.</summary>
    public static bool StaysInsideRoot(string? path)
    {
        if (string.IsNullOrEmpty(path) || path[0] is '/' or '\\' || Path.IsPathRooted(path)) return false;
        foreach (var c in path)
            if (char.IsControl(c) || c == ':') return false;
        foreach (var name in path.Split('/', '\\'))
            if (name.Length == 0 || name is "." or "..") return false;
        return true;
    }
}
