// FileAnalytics: the local analytics client; appends one JSON line per design event,
// {"time":"<UTC, ISO 8601>","event":"<id>"}, to the product's analytics file in the user's data folder.
// Contract: events sent before Initialize are kept (up to a bound) with the time they happened and
// written at Initialize; later events are appended at once. While switched off, events are dropped and
// nothing is kept or written. A failed write keeps the events for the next attempt and warns once.
// Nothing here throws.
// Several processes (or clients) may append to the same file: each append holds the file for itself
// (see ExclusiveFile), so lines are never torn or overwritten, and a line a crash left unfinished is
// closed first so it cannot swallow the next event.
// Key decision: the file is opened per write rather than held, so a crash never loses written lines
// and no handle outlives the client.
using System.Globalization;
using System.Text;
using System.Text.Json;
using Engine.Content;

namespace Engine.Services;

public sealed class FileAnalytics : IAnalytics
{
    public const int MaxPendingEvents = 1000;

    readonly object gate = new();
    readonly Func<DateTime> clock;
    readonly Queue<(DateTime Time, string Id)> pending = new();
    bool enabled;
    bool overflowReported;
    bool lastWriteFailed;

    /// <summary>
    /// A client writing to <paramref name="folder"/>/<paramref name="fileName"/> (an empty one is the product's
    /// data folder or analytics file); <paramref name="clock"/> gives UTC time (tests pass their own).
    /// </summary>
    public FileAnalytics(string folder, string fileName, bool enabled = true, Func<DateTime>? clock = null)
    {
        if (string.IsNullOrWhiteSpace(folder)) folder = UserFolders.Data();
        if (string.IsNullOrWhiteSpace(fileName)) fileName = Product.Identity.AnalyticsFileName;
        Folder = Path.GetFullPath(folder);
        FilePath = Path.Combine(Folder, Path.GetFileName(fileName));
        this.enabled = enabled;
        this.clock = clock ?? (() => DateTime.UtcNow);
    }

    /// <summary>The client of the product the game started the engine with, in its data folder, switched by its variable.</summary>
    public static FileAnalytics FromEnvironment() => FromEnvironment(Product.Identity, Environment.GetEnvironmentVariable);

    /// <summary>The client of <paramref name="identity"/>: its data folder and file, switched off by its <see cref="ProductIdentity.AnalyticsSwitchVariable"/>.</summary>
    public static FileAnalytics FromEnvironment(ProductIdentity identity, Func<string, string?> environment)
    {
        ArgumentNullException.ThrowIfNull(identity);
        var switchValue = environment(identity.AnalyticsSwitchVariable)?.Trim();
        bool off = switchValue is not null &&
                   (switchValue.Equals("off", StringComparison.OrdinalIgnoreCase) || switchValue == "0" ||
                    switchValue.Equals("false", StringComparison.OrdinalIgnoreCase));
        return new FileAnalytics(UserFolders.Data(identity, environment), identity.AnalyticsFileName, enabled: !off);
    }

    public string Folder { get; }
    public string FilePath { get; }
    public bool IsInitialized { get; private set; }

    /// <summary>Whether events are recorded. Switching off drops the events not yet written.</summary>
    public bool Enabled
    {
        get { lock (gate) return enabled; }
        set
        {
            lock (gate)
            {
                enabled = value;
                if (!value) pending.Clear();
            }
        }
    }

    /// <summary>Starts the client and writes the events kept so far. Calling it again only retries pending writes.</summary>
    public void Initialize()
    {
        lock (gate)
        {
            IsInitialized = true;
            if (enabled) Flush();
        }
    }

    public void DesignEvent(string id)
    {
        if (string.IsNullOrEmpty(id))
        {
            Log.Warning("Analytics: a design event needs an identifier; ignored");
            return;
        }
        lock (gate)
        {
            if (!enabled) return;
            if (pending.Count >= MaxPendingEvents)
            {
                pending.Dequeue();
                if (!overflowReported) Log.Warning($"Analytics: more than {MaxPendingEvents} events waiting; the oldest are dropped");
                overflowReported = true;
            }
            pending.Enqueue((clock().ToUniversalTime(), id));
            if (IsInitialized) Flush();
        }
    }

    void Flush()
    {
        if (pending.Count == 0) return;
        var lines = new StringBuilder();
        foreach (var (time, id) in pending) lines.Append(FormatLine(time, id)).Append('\n');
        try
        {
            Directory.CreateDirectory(Folder);
            using var stream = ExclusiveFile.Open(FilePath, FileMode.OpenOrCreate, FileAccess.ReadWrite);
            if (stream.Length > 0)
            {
                stream.Seek(-1, SeekOrigin.End);
                if (stream.ReadByte() != '\n') lines.Insert(0, '\n');
            }
            stream.Seek(0, SeekOrigin.End);
            stream.Write(Encoding.UTF8.GetBytes(lines.ToString()));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!lastWriteFailed) Log.Warning($"Analytics: could not write {FilePath} ({e.Message}); events are kept for the next try");
            lastWriteFailed = true;
            return;
        }
        lastWriteFailed = false;
        overflowReported = false;
        pending.Clear();
    }

    static string FormatLine(DateTime time, string id)
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            writer.WriteString("time", time.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture));
            writer.WriteString("event", id);
            writer.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }
}
