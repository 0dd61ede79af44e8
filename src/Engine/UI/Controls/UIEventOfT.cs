/*
 * Passes one value to the persistent bindings of the base, then to the typed delegates added by
 * code.
 */
namespace Engine.UI;

/// <summary>An event with one argument (a toggle's bool, a slider's float). See <see cref="UIEventBase"/>.</summary>
[Serializable]
public sealed class UIEvent<T> : UIEventBase
{
    [NonSerialized] Action<T>[] listeners = [];

    /// <summary>
    /// Lets the base bind a public method taking one T, which it tries before a parameterless one
    /// of that name.
    /// </summary>
    protected override Type? argumentType => typeof(T);

    public void AddListener(Action<T> listener)
    {
        if (listener is null) return;
        listeners = [.. listeners, listener];
    }

    public void RemoveListener(Action<T> listener)
    {
        var i = Array.LastIndexOf(listeners, listener);
        if (i < 0) return;
        var list = new List<Action<T>>(listeners);
        list.RemoveAt(i);
        listeners = list.ToArray();
    }

    public override void RemoveAllListeners() => listeners = [];

    public int listenerCount => listeners.Length;

    public void Invoke(T value)
    {
        InvokePersistent(value);
        // Holding this array keeps the loop steady when a listener removes itself; the change
        // shows at the next Invoke.
        var current = listeners;
        for (var i = 0; i < current.Length; i++)
        {
            try { current[i](value); }
            catch (Exception e) { Report(e, current[i], "UI event listener"); }
        }
    }
}
