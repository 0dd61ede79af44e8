using Engine;

namespace Fuzzing;

/// <summary>Takes the engine's log while a fuzz run is under way (the documented errors are logged by the thousand) and counts it.</summary>
public sealed class QuietLog : ILogSink, IDisposable
{
    int count;

    public QuietLog() => Log.AddSink(this);

    public int Count => Volatile.Read(ref count);

    public void Write(in LogEntry entry) => Interlocked.Increment(ref count);

    public void Dispose() => Log.RemoveSink(this);
}
