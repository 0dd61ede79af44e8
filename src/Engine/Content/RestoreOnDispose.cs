namespace Engine.Content;

/// <summary>Runs its restore action once, on the first Dispose; the scope object behind the facades' Use.</summary>
sealed class RestoreOnDispose(Action restore) : IDisposable
{
    bool disposed;

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        restore();
    }
}
