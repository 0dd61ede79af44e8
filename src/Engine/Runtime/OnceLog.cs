// OnceLog: remembers which kinds of problem one owner (a system, a component) has logged, so that input
// which stays bad is reported once and then stays quiet. Callers that run every frame ask First before
// building the message, so a repeated mistake costs nothing after its first report.
namespace Engine;

public sealed class OnceLog
{
    HashSet<long>? keys;
    HashSet<string>? kinds;

    /// <summary>True the first time this key is seen (log then); false after.</summary>
    public bool First(long key) => (keys ??= new HashSet<long>()).Add(key);

    public bool First(string kind) => (kinds ??= new HashSet<string>(StringComparer.Ordinal)).Add(kind);

    public void Warning(long key, string message) { if (First(key)) Log.Warning(message); }

    public void Warning(string kind, string message) { if (First(kind)) Log.Warning(message); }

    public void Error(long key, string message) { if (First(key)) Log.Error(message); }

    public void Error(string kind, string message) { if (First(kind)) Log.Error(message); }

    /// <summary>Forgets what was logged, so each kind is reported once more.</summary>
    public void Clear()
    {
        keys?.Clear();
        kinds?.Clear();
    }
}
