// GetCopyOf: copies one component's own members into another of exactly the same class. Only members the
// class itself declares are copied (inherited engine state such as the enabled flag stays), properties
// first and forgivingly, then fields strictly.
using System.Reflection;
using Engine;

namespace Vornkit.Extensions;

public static class ComponentExt
{
    const BindingFlags Declared = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    /// <summary>comp with other's declared members copied in, as T; null (nothing copied) when the classes differ.</summary>
    public static T? GetCopyOf<T>(this Component comp, T other) where T : Component
    {
        if (comp is null || other is null) return null;
        var type = comp.GetType();
        if (type != other.GetType()) return null;

        foreach (var property in type.GetProperties(Declared))
        {
            if (!property.CanWrite || property.GetIndexParameters().Length > 0) continue;
            // A property may refuse (a setter that validates, a getter that needs state): skip it, copy the rest.
            try { property.SetValue(comp, property.GetValue(other)); }
            catch (Exception) { }
        }

        foreach (var field in type.GetFields(Declared))
            field.SetValue(comp, field.GetValue(other));

        return comp as T;
    }
}
