// Instantiation: deep copies of a game object hierarchy (a template or a live object) into the active scene.
// Copy rules: every field of every component is copied; references to objects and components inside the
// original hierarchy point to their copies; references to anything else (assets, settings, other objects)
// are shared; arrays and lists are new containers whose elements follow the same rules; classes marked
// [Serializable] (plain records such as waves) are copied by value; [NonSerialized] fields and delegates
// keep the values the new component was constructed with. The copy is built inactive, handed to an optional
// hook (injection), and only then activated, so no callback sees a half-made copy.
using System.Collections;
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;

namespace Engine;

internal static class Instantiation
{
    static readonly ConcurrentDictionary<Type, FieldInfo[]> fieldCache = new();
    static readonly ConcurrentDictionary<Type, FieldInfo[]> recordFieldCache = new();

    public static T Instantiate<T>(T original, Vector3? position, Quaternion? rotation, Transform? parent,
        Action<GameObject>? beforeActivation) where T : Object
    {
        ArgumentNullException.ThrowIfNull(original);
        if (!original.IsAlive()) throw new ArgumentException($"Cannot instantiate '{original.name}': it has been destroyed.");
        var sourceObject = original switch
        {
            GameObject go => go,
            Component c => c.gameObject,
            _ => throw new ArgumentException($"Cannot instantiate a {original.GetType().Name}."),
        };

        var world = parent?.gameObject.world ?? World.Current
                    ?? throw new InvalidOperationException($"Cannot instantiate '{sourceObject.name}': no world is current.");

        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copyRoot = CloneObjects(sourceObject, parent, world, map);

        // Pose of the root: the given world pose, else the original's local pose under the new parent.
        var src = sourceObject.transformComponent;
        var dst = copyRoot.transformComponent;
        if (position.HasValue || rotation.HasValue)
        {
            dst.rotation = rotation ?? Quaternion.Identity;
            dst.position = position ?? Vector3.Zero;
        }
        else if (parent is not null)
        {
            dst.localPosition = src.localPosition;
            dst.localRotation = src.localRotation;
        }
        else
        {
            dst.SetPositionAndRotation(src.position, src.rotation);
        }

        CopyFields(map);
        copyRoot.name = sourceObject.name + "(Clone)";
        foreach (var pair in map)
            if (pair.Value is Component c) c.OnAttached();

        if (beforeActivation is not null)
        {
            try { beforeActivation(copyRoot); }
            catch (Exception e) { World.ReportException(e, copyRoot, "instantiation hook"); }
        }

        // The copy was made with its root inactive; giving it the original's own flag runs the callbacks.
        if (sourceObject.activeSelf) copyRoot.SetActive(true);

        return original is GameObject ? (T)(Object)copyRoot : (T)map[original];
    }

    static GameObject CloneObjects(GameObject source, Transform? parent, World world, Dictionary<object, object> map)
    {
        var copy = parent is null
            ? new GameObject(source.name, null, template: false, world: world)
            : new GameObject(source.name, parent);
        // The root starts inactive so that nothing runs before the copy is complete.
        copy.SetActiveSelfRaw(false);
        copy.activeInHierarchyFlag = false;
        CloneInto(source, copy, map);
        return copy;
    }

    static void CloneInto(GameObject source, GameObject copy, Dictionary<object, object> map)
    {
        map[source] = copy;
        copy.tag = source.tag;
        copy.layer = source.layer;

        var srcT = source.transformComponent;
        if (srcT.GetType() != typeof(Transform)) copy.AddComponent(srcT.GetType());
        var dstT = copy.transformComponent;
        dstT.localPosition = srcT.localPosition;
        dstT.localRotation = srcT.localRotation;
        dstT.localScale = srcT.localScale;
        map[srcT] = dstT;

        for (var i = 1; i < source.components.Count; i++)
        {
            var c = source.components[i];
            if (c.destroyed) continue;
            var clone = (Component)Activator.CreateInstance(c.GetType(), nonPublic: true)!;
            copy.AddComponentRaw(clone);
            if (c is Behaviour b) ((Behaviour)clone).enabledFlag = b.enabledFlag;
            map[c] = clone;
        }

        foreach (var child in srcT.children)
        {
            if (child.gameObject.destroyed) continue;
            var childCopy = new GameObject(child.gameObject.name, dstT);
            childCopy.SetActiveSelfRaw(child.gameObject.activeSelf);
            childCopy.activeInHierarchyFlag = false;
            CloneInto(child.gameObject, childCopy, map);
        }
    }

    static void CopyFields(Dictionary<object, object> map)
    {
        var records = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        foreach (var pair in map.ToArray())
        {
            if (pair.Key is not Component src || pair.Value is not Component dst) continue;
            foreach (var field in FieldsOf(src.GetType()))
                field.SetValue(dst, CopyValue(field.GetValue(src), map, records));
        }
    }

    /// <summary>Copyable fields: declared below Component/Behaviour/Transform, not [NonSerialized], not delegates.</summary>
    internal static FieldInfo[] FieldsOf(Type type) => fieldCache.GetOrAdd(type, static t =>
    {
        var fields = new List<FieldInfo>();
        for (var cur = t; cur is not null && cur != typeof(Component) && cur != typeof(Behaviour)
                                          && cur != typeof(Transform) && cur != typeof(Object); cur = cur.BaseType)
        {
            foreach (var f in cur.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsDefined(typeof(NonSerializedAttribute), false)) continue;
                if (typeof(Delegate).IsAssignableFrom(f.FieldType)) continue;
                fields.Add(f);
            }
        }
        return fields.ToArray();
    });

    static object? CopyValue(object? value, Dictionary<object, object> map, Dictionary<object, object> records)
    {
        switch (value)
        {
            case null: return null;
            case string: return value;
            case Object obj: return map.TryGetValue(obj, out var copy) ? copy : obj;
            case Array array: return CopyArray(array, map, records);
        }
        var type = value.GetType();
        if (type.IsPrimitive || type.IsEnum) return value;
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
            return CopyList((IList)value, type, map, records);
        if (type.IsValueType)
            return type.Namespace?.StartsWith("System", StringComparison.Ordinal) == true
                ? value // numeric and framework structs hold no references to remap
                : CopyRecordFields(value, RuntimeHelpersClone(value), map, records);
        if (type.IsDefined(typeof(SerializableAttribute), false) && !typeof(Delegate).IsAssignableFrom(type))
        {
            if (records.TryGetValue(value, out var existing)) return existing;
            var clone = NewRecord(value);
            records[value] = clone;
            return CopyRecordFields(value, clone, map, records);
        }
        return value; // shared: assets, settings and services
    }

    static Array CopyArray(Array array, Dictionary<object, object> map, Dictionary<object, object> records)
    {
        var copy = Array.CreateInstance(array.GetType().GetElementType()!, array.Length);
        for (var i = 0; i < array.Length; i++) copy.SetValue(CopyValue(array.GetValue(i), map, records), i);
        return copy;
    }

    static IList CopyList(IList list, Type type, Dictionary<object, object> map, Dictionary<object, object> records)
    {
        var copy = (IList)Activator.CreateInstance(type, list.Count)!;
        foreach (var item in list) copy.Add(CopyValue(item, map, records));
        return copy;
    }

    static readonly MethodInfo memberwiseClone =
        typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!;

    static object RuntimeHelpersClone(object value) => memberwiseClone.Invoke(value, null)!;

    // A fresh record keeps its [NonSerialized] fields at their constructed values; the rest is copied over it.
    static object NewRecord(object value)
    {
        var type = value.GetType();
        if (type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is null)
            return RuntimeHelpersClone(value);
        var fresh = Activator.CreateInstance(type, nonPublic: true)!;
        foreach (var f in RecordFields(type)) f.SetValue(fresh, f.GetValue(value));
        return fresh;
    }

    static FieldInfo[] RecordFields(Type type) => recordFieldCache.GetOrAdd(type, static t =>
    {
        var list = new List<FieldInfo>();
        for (var cur = t; cur is not null && cur != typeof(object); cur = cur.BaseType)
            foreach (var f in cur.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (!f.IsDefined(typeof(NonSerializedAttribute), false) && !typeof(Delegate).IsAssignableFrom(f.FieldType)) list.Add(f);
        return list.ToArray();
    });

    static object CopyRecordFields(object source, object clone, Dictionary<object, object> map, Dictionary<object, object> records)
    {
        foreach (var f in RecordFields(source.GetType()))
        {
            var v = f.GetValue(source);
            if (v is null || v is string || v.GetType().IsPrimitive || v.GetType().IsEnum) continue;
            f.SetValue(clone, CopyValue(v, map, records));
        }
        return clone;
    }
}
