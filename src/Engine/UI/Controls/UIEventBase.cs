// UIEventBase: the listener list behind a control's event (a button's onClick, a slider's onValueChanged).
// Contract: two kinds of listeners. Persistent ones (target object + public method name) are what content binds
// when it builds a template: they are copied with the template and point at the copy's own objects. Runtime
// ones (delegates added by code) belong to one instance and are never copied. Listeners are called in the order
// added, persistent first; one that throws is logged and counted and the rest still run. Adding or removing
// replaces the list as a whole, so an invocation in progress is not disturbed.
using System.Collections.Concurrent;
using System.Reflection;

namespace Engine.UI;

[Serializable]
public abstract class UIEventBase
{
    // Not private: copying a template reads the fields of the whole class chain, and private fields of a base
    // class are invisible to that reflection.
    private protected List<PersistentListener> persistent = new();

    static readonly ConcurrentDictionary<(Type, string, Type?), MethodInfo?> methods = new();

    public int GetPersistentEventCount() => persistent.Count;

    public Object? GetPersistentTarget(int index) => index >= 0 && index < persistent.Count ? persistent[index].target : null;

    public string GetPersistentMethodName(int index) => index >= 0 && index < persistent.Count ? persistent[index].methodName : "";

    /// <summary>Binds a public instance method of target (no parameter, or the event's argument); refused with a log line if there is none.</summary>
    public bool AddPersistentListener(Object target, string methodName)
    {
        if (target is null || string.IsNullOrEmpty(methodName)) { Log.Error("AddPersistentListener: a target and a method name are needed."); return false; }
        if (Resolve(target, methodName) is null)
        {
            Log.Error($"AddPersistentListener: {target.GetType().Name} has no public method '{methodName}' taking {ArgumentDescription}.");
            return false;
        }
        persistent = [.. persistent, new PersistentListener(target, methodName)];
        return true;
    }

    public void RemovePersistentListener(Object target, string methodName) =>
        persistent = persistent.FindAll(p => p.target != target || p.methodName != methodName);

    /// <summary>The argument type passed to persistent methods, or null for events without one.</summary>
    protected abstract Type? argumentType { get; }

    string ArgumentDescription => argumentType is null ? "no parameter" : $"no parameter or one {argumentType.Name}";

    protected void InvokePersistent(object? argument)
    {
        var list = persistent;
        for (var i = 0; i < list.Count; i++)
        {
            var p = list[i];
            if (p.target is null || !p.target.IsAlive()) continue;
            var method = Resolve(p.target, p.methodName);
            if (method is null) continue;
            try { method.Invoke(p.target, method.GetParameters().Length == 0 ? null : [argument]); }
            catch (TargetInvocationException e) { World.ReportException(e.InnerException ?? e, p.target, $"UI event listener {p.methodName}"); }
            catch (Exception e) { World.ReportException(e, p.target, $"UI event listener {p.methodName}"); }
        }
    }

    MethodInfo? Resolve(Object target, string name) => methods.GetOrAdd((target.GetType(), name, argumentType), static key =>
    {
        var (type, method, arg) = key;
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public;
        if (arg is not null && type.GetMethod(method, flags, [arg]) is { } withArg) return withArg;
        return type.GetMethod(method, flags, Type.EmptyTypes);
    });

    /// <summary>Drops the runtime listeners (a copy made from a template starts with none of its own).</summary>
    public abstract void RemoveAllListeners();

    internal static void Report(Exception e, Delegate listener, string what) =>
        World.ReportException(e, listener.Target as Object, what);

    [Serializable]
    private protected record struct PersistentListener(Object target, string methodName);
}
