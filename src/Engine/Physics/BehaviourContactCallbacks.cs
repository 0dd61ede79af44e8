// Contact callbacks, delivered by the physics step to every enabled behaviour of both objects of a pair.
using System.Collections.Concurrent;
using System.Reflection;

namespace Engine;

public abstract partial class Behaviour
{
    protected internal virtual void OnTriggerEnter(Physics.Collider other) { }
    protected internal virtual void OnTriggerExit(Physics.Collider other) { }
    protected internal virtual void OnCollisionEnter(Physics.Collision collision) { }
    protected internal virtual void OnCollisionExit(Physics.Collision collision) { }
}

/// <summary>
/// Which component types override a contact callback, found once per type, so that the event walk can pass by
/// objects that carry none (each object counts its listeners as components come and go).
/// </summary>
internal static class ContactListenerTable
{
    static readonly ConcurrentDictionary<Type, bool> cache = new();
    static readonly string[] callbacks = ["OnTriggerEnter", "OnTriggerExit", "OnCollisionEnter", "OnCollisionExit"];

    public static bool Listens(Component component) => component is Behaviour && cache.GetOrAdd(component.GetType(), Find);

    static bool Find(Type type)
    {
        for (var t = type; t is not null && t != typeof(Behaviour); t = t.BaseType)
            foreach (var name in callbacks)
                foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    if (m.Name == name && m.GetBaseDefinition().DeclaringType == typeof(Behaviour)) return true;
        return false;
    }
}
