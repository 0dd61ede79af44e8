// Which per-frame methods a behaviour type overrides, found once per type by reflection.
using System.Collections.Concurrent;
using System.Reflection;

namespace Engine;

/// <summary>
/// The Behaviour constructor passes its runtime type to For and keeps the flags it gets back, so
/// later instances of a type skip the reflection in Find.
/// </summary>
[Flags]
internal enum BehaviourCallbacks
{
    None = 0,
    Start = 1,
    Update = 2,
    LateUpdate = 4,
    PhysicsStep = 8,
}

internal static class BehaviourCallbackTable
{
    static readonly ConcurrentDictionary<Type, BehaviourCallbacks> cache = new();

    /// <summary>
    /// Racing threads may both run Find; the result depends only on the type, so either one serves.
    /// </summary>
    public static BehaviourCallbacks For(Type type) => cache.GetOrAdd(type, Find);

    static BehaviourCallbacks Find(Type type)
    {
        var result = BehaviourCallbacks.None;
        // Overriding OnStart and OnUpdate gives 1 | 2 = 3.
        if (Overrides(type, "OnStart")) result |= BehaviourCallbacks.Start;
        if (Overrides(type, "OnUpdate")) result |= BehaviourCallbacks.Update;
        if (Overrides(type, "OnLateUpdate")) result |= BehaviourCallbacks.LateUpdate;
        if (Overrides(type, "OnPhysicsStep")) result |= BehaviourCallbacks.PhysicsStep;
        return result;
    }

    static bool Overrides(Type type, string method)
    {
        // Climbing finds overrides inherited from intermediate classes; Behaviour itself is
        // excluded because its empty virtuals would match.
        for (var t = type; t is not null && t != typeof(Behaviour); t = t.BaseType)
        {
            var m = t.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            // A method declared with "new" is its own base definition, so it doesn't count.
            if (m is not null && m.GetBaseDefinition().DeclaringType == typeof(Behaviour)) return true;
        }
        return false;
    }
}
