/*
 * Runs the persistent bindings of the base, then the delegates in an array that adding and
 * removing replace whole.
 */
namespace Engine.UI;

/// <summary>An event without arguments (a button's onClick). See <see cref="UIEventBase"/>.</summary>
[Serializable]
public sealed class UIEvent : UIEventBase
{
    [NonSerialized] Action[] listeners = [];

    protected override Type? argumentType => null;

    public void AddListener(Action listener)
    {
        if (listener is null) return;
        listeners = [.. listeners, listener];
    }

    public void RemoveListener(Action listener)
    {
        // Searches from the end, so of a delegate added twice only the later entry is removed.
        var i = Array.LastIndexOf(listeners, listener);
        if (i < 0) return;
        var list = new List<Action>(listeners);
        list.RemoveAt(i);
        listeners = list.ToArray();
    }

    public override void RemoveAllListeners() => listeners = [];

    public int listenerCount => listeners.Length;

    public void Invoke()
    {
        InvokePersistent(null);
        // Read after the persistent calls, so a listener they add already runs in this pass.
        var current = listeners;
        for (var i = 0; i < current.Length; i++)
        {
            try { current[i](); }
            catch (Exception e) { Report(e, current[i], "UI event listener"); }
        }
    }
}
