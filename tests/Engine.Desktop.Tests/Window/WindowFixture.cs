// WindowFixture: one window for all windowed tests, owned by one thread (the OpenGL context's), to which
// the tests hand their work. Tests in the window collection run one after another.
using System.Collections.Concurrent;
using Engine.Desktop.Content;
using Engine.Desktop.Hosting;

namespace Engine.Desktop.Tests.Window;

public sealed class WindowFixture : IDisposable
{
    public const int Width = 540;
    public const int Height = 960;

    readonly BlockingCollection<Action> work = new();
    readonly Thread thread;
    WindowSession? session;
    string error = "";

    public WindowFixture()
    {
        var ready = new ManualResetEventSlim();
        thread = new Thread(() =>
        {
            if (Display.IsAvailable(out _))
                session = WindowSession.TryOpen(Width, Height, "Quillmere tests", new ContentFiles(), out error, resizable: false);
            ready.Set();
            foreach (var job in work.GetConsumingEnumerable()) job();
            session?.Dispose();
        }) { IsBackground = true, Name = "Window tests" };
        thread.Start();
        ready.Wait();
    }

    /// <summary>Runs f on the window's thread and returns its result (exceptions come back to the caller).</summary>
    public T Run<T>(Func<WindowSession, T> f)
    {
        if (session is null) throw new InvalidOperationException($"The test window did not open: {error}");
        var done = new TaskCompletionSource<T>();
        work.Add(() =>
        {
            try { done.SetResult(f(session)); }
            catch (Exception e) { done.SetException(e); }
        });
        return done.Task.GetAwaiter().GetResult();
    }

    public void Run(Action<WindowSession> f) => Run<bool>(s => { f(s); return true; });

    public void Dispose()
    {
        work.CompleteAdding();
        thread.Join(TimeSpan.FromSeconds(10));
    }
}

[CollectionDefinition(Name)]
public sealed class WindowCollection : ICollectionFixture<WindowFixture>
{
    public const string Name = "Window";
}
