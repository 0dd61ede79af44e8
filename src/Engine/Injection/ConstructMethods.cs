// The Construct methods of a type, base class first; an override counts once (its most derived form).
using System.Collections.Concurrent;
using System.Reflection;

namespace Engine.Injection;

/// <summary>
/// Finds by reflection the Construct methods that Container.Inject calls on an object, and keeps
/// the array per type so that later injections skip the search.
/// </summary>
internal static class ConstructMethods
{
    static readonly ConcurrentDictionary<Type, MethodInfo[]> cache = new();

    public static MethodInfo[] Of(Type type) => cache.GetOrAdd(type, Find);

    static MethodInfo[] Find(Type type)
    {
        var chain = new List<Type>();
        // Inserting at the front turns the walk from derived to base into base-first order.
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType) chain.Insert(0, t);
        var result = new List<MethodInfo>();
        foreach (var t in chain)
        {
            foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (m.Name != "Construct" || m.IsGenericMethodDefinition) continue;
                var baseDef = m.GetBaseDefinition();
                // An override shares its base definition with the method it overrides, so the base
                // entry goes and the override runs at the derived class's turn. Overloads have
                // their own definitions and stay.
                result.RemoveAll(existing => existing.GetBaseDefinition() == baseDef);
                result.Add(m);
            }
        }
        return result.ToArray();
    }
}
