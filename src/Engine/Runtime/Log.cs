// Log: the engine's one log, three levels, any number of sinks.
// Contract: Info/Warning/Error never throw, whatever a sink does; with no sink added, messages go to
// the console (errors to stderr). Tests add a capturing sink and read what was written.
namespace Engine;

public enum LogLevel { Information, Warning, Error }

public readonly record struct LogEntry(LogLevel Level, string Message);

public interface ILogSink
{
    void Write(in LogEntry entry);
}

public static class Log
{
    static ILogSink[] sinks = [];
    static readonly ILogSink console = new ConsoleSink();

    /// <summary>Errors and warnings written so far in this process, for the run report.</summary>
    public static int ErrorCount { get; private set; }
    public static int WarningCount { get; private set; }

    static readonly object sinkGate = new();

    // Sinks replace the array as a whole (under a lock, as tests add and remove them from many threads),
    // so a write in progress keeps the array it started with.
    public static void AddSink(ILogSink sink)
    {
        lock (sinkGate) sinks = [.. sinks, sink];
    }

    public static void RemoveSink(ILogSink sink)
    {
        lock (sinkGate) sinks = Array.FindAll(sinks, s => s != sink);
    }

    public static void Info(string message) => Write(LogLevel.Information, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Exception(Exception exception, string context) =>
        Write(LogLevel.Error, $"{context}: {exception}");

    public static void Write(LogLevel level, string message)
    {
        if (level == LogLevel.Error) ErrorCount++;
        else if (level == LogLevel.Warning) WarningCount++;
        var entry = new LogEntry(level, message ?? "");
        var current = sinks;
        if (current.Length == 0) { Safe(console, entry); return; }
        foreach (var sink in current) Safe(sink, entry);
    }

    static void Safe(ILogSink sink, in LogEntry entry)
    {
        try { sink.Write(entry); }
        catch (Exception) { /* a broken sink must not take the frame down */ }
    }

    sealed class ConsoleSink : ILogSink
    {
        public void Write(in LogEntry entry)
        {
            var text = entry.Level switch
            {
                LogLevel.Warning => "[warning] " + entry.Message,
                LogLevel.Error => "[error] " + entry.Message,
                _ => entry.Message,
            };
            if (entry.Level == LogLevel.Error) Console.Error.WriteLine(text);
            else Console.WriteLine(text);
        }
    }
}

/// <summary>Collects log entries in memory; add it with <see cref="Log.AddSink"/> and dispose to remove.</summary>
public sealed class LogCapture : ILogSink, IDisposable
{
    readonly List<LogEntry> entries = [];
    public LogCapture() => Log.AddSink(this);
    public IReadOnlyList<LogEntry> Entries { get { lock (entries) return entries.ToArray(); } }
    public void Write(in LogEntry entry) { lock (entries) entries.Add(entry); }
    public bool Contains(LogLevel level, string fragment) =>
        Entries.Any(e => e.Level == level && e.Message.Contains(fragment, StringComparison.Ordinal));
    public void Dispose() => Log.RemoveSink(this);
}
