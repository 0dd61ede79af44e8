// AnimationEventInvoker: finds the method an animation event names on a behaviour type, once per type and
// name, and binds it to a delegate so that a call neither allocates nor goes through reflection. Accepted:
// instance methods returning void with no parameter, or one float, int, string or AnimationEvent parameter.
using System.Collections.Concurrent;
using System.Reflection;

namespace Engine.Animation;

/// <summary>
/// Turns a behaviour type and a method name into a delegate that Animator.DispatchEvent can call on
/// any instance of that type. For looks in the shared cache first and runs the reflection search in
/// Find only on a miss. Find picks a method, and HelperFor maps its parameter type to one of the
/// generic Bind methods, which is closed over the declaring type and invoked to build the delegate.
/// </summary>
internal static class AnimationEventInvoker
{
    /// <summary>
    /// A null value is a cached answer too: it records that the type has no usable method, so the
    /// search isn't repeated.
    /// </summary>
    static readonly ConcurrentDictionary<(Type, string), Action<Behaviour, AnimationEvent>?> cache = new();
    static readonly MethodInfo bindNone = Helper(nameof(BindNone));
    static readonly MethodInfo bindFloat = Helper(nameof(BindFloat));
    static readonly MethodInfo bindInt = Helper(nameof(BindInt));
    static readonly MethodInfo bindString = Helper(nameof(BindString));
    static readonly MethodInfo bindEvent = Helper(nameof(BindEvent));

    /// <summary>The bound call for this type and method name, or null when the type has no such method.</summary>
    public static Action<Behaviour, AnimationEvent>? For(Type type, string functionName)
    {
        var key = (type, functionName);
        if (cache.TryGetValue(key, out var found)) return found;
        // Threads that miss together may each run Find, but all get the one delegate that was
        // stored.
        return cache.GetOrAdd(key, static k => Find(k.Item1, k.Item2));
    }

    static Action<Behaviour, AnimationEvent>? Find(Type type, string name)
    {
        MethodInfo? best = null;
        // DeclaredOnly with this walk up the bases also reaches private methods of base classes,
        // which a single GetMethods call on the derived type would omit.
        for (var t = type; t is not null && t != typeof(Behaviour); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (m.Name != name || m.ReturnType != typeof(void) || m.IsGenericMethodDefinition) continue;
                var ps = m.GetParameters();
                // Within one type a parameterless method beats a one-parameter overload, whichever
                // is listed first.
                if (ps.Length == 0) { best = m; break; }
                if (ps.Length == 1 && best is null && HelperFor(ps[0].ParameterType) is not null) best = m;
            }
            // The most derived match wins: a derived Hit(int) hides a base Hit().
            if (best is not null) break;
        }
        if (best is null) return null;
        var ps0 = best.GetParameters();
        var helper = ps0.Length == 0 ? bindNone : HelperFor(ps0[0].ParameterType)!;
        // The declaring type, which may be a base of the requested type, becomes T.
        var declaring = best.DeclaringType!;
        return (Action<Behaviour, AnimationEvent>)helper.MakeGenericMethod(declaring).Invoke(null, [best])!;
    }

    /// <summary>
    /// Types must match exactly, so a double parameter gives null and Find skips that method.
    /// </summary>
    static MethodInfo? HelperFor(Type parameter) =>
        parameter == typeof(float) ? bindFloat :
        parameter == typeof(int) ? bindInt :
        parameter == typeof(string) ? bindString :
        parameter == typeof(AnimationEvent) ? bindEvent : null;

    static MethodInfo Helper(string name) =>
        typeof(AnimationEventInvoker).GetMethod(name, BindingFlags.Static | BindingFlags.NonPublic)!;

    static Action<Behaviour, AnimationEvent> BindNone<T>(MethodInfo m) where T : class
    {
        // The delegate is open: the instance is its first argument, so one delegate serves all
        // instances.
        var call = m.CreateDelegate<Action<T>>();
        return (b, _) => call((T)(object)b);
    }

    static Action<Behaviour, AnimationEvent> BindFloat<T>(MethodInfo m) where T : class
    {
        var call = m.CreateDelegate<Action<T, float>>();
        return (b, e) => call((T)(object)b, e.floatParameter);
    }

    static Action<Behaviour, AnimationEvent> BindInt<T>(MethodInfo m) where T : class
    {
        var call = m.CreateDelegate<Action<T, int>>();
        return (b, e) => call((T)(object)b, e.intParameter);
    }

    static Action<Behaviour, AnimationEvent> BindString<T>(MethodInfo m) where T : class
    {
        var call = m.CreateDelegate<Action<T, string>>();
        return (b, e) => call((T)(object)b, e.stringParameter);
    }

    static Action<Behaviour, AnimationEvent> BindEvent<T>(MethodInfo m) where T : class
    {
        var call = m.CreateDelegate<Action<T, AnimationEvent>>();
        return (b, e) => call((T)(object)b, e);
    }
}
