namespace Engine.Content;

/// <summary>
/// A process-wide store, made on first use, that one thread may put another in front of for itself until
/// the scope from Use is disposed (so tests running in parallel never share one). Prefs and Resources keep
/// their store in one.
/// </summary>
sealed class StoreSlot<T>(Func<T> create) where T : class
{
    readonly object gate = new();
    readonly ThreadLocal<T?> threadOverride = new();
    T? shared;

    /// <summary>This thread's override, else the process-wide store; setting replaces the process-wide one.</summary>
    public T Current
    {
        get
        {
            if (threadOverride.Value is { } local) return local;
            lock (gate) return shared ??= create();
        }
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            lock (gate) shared = value;
        }
    }

    public IDisposable Use(T store)
    {
        ArgumentNullException.ThrowIfNull(store);
        var previous = threadOverride.Value;
        threadOverride.Value = store;
        return new RestoreOnDispose(() => threadOverride.Value = previous);
    }
}
