// Object: the base of everything that lives in a world (game objects and their components).
// Contract: destruction is requested with Destroy and takes effect at the end of the frame; until then the
// object still works. IsAlive() is the one question code asks ("does it still exist"); there is no ==
// overloading, so a destroyed object is a plain reference whose IsAlive() is false.
namespace Engine;

public abstract class Object
{
    static int nextInstanceId;

    protected Object() => InstanceId = Interlocked.Increment(ref nextInstanceId);

    [NonSerialized] string objectName = "";
    [NonSerialized] internal bool destroyed;
    [NonSerialized] internal bool destroyRequested;

    public virtual string name { get => objectName; set => objectName = value ?? ""; }

    public int InstanceId { get; }

    /// <summary>True once Destroy has been asked for, even before the end of the frame applies it.</summary>
    public bool IsDestroyRequested => destroyRequested || destroyed;

    public override string ToString() => $"{name} ({GetType().Name})";

    /// <summary>Destroys a game object (with its children) or a component at the end of this frame.</summary>
    public static void Destroy(Object? obj) => Destroy(obj, 0f);

    /// <summary>Destroys after <paramref name="delay"/> seconds of scaled time (at the end of that frame).</summary>
    public static void Destroy(Object? obj, float delay) => Destroy(obj, delay, ignoreTimeScale: false);

    /// <summary>
    /// Destroys after <paramref name="delay"/> seconds, of real time when <paramref name="ignoreTimeScale"/> is set
    /// (so an effect still goes away while the game is paused), else of scaled time.
    /// </summary>
    public static void Destroy(Object? obj, float delay, bool ignoreTimeScale)
    {
        if (obj is null || obj.destroyed) return;
        if (obj is Transform)
        {
            Log.Error($"Destroy: a transform cannot be destroyed on its own; destroy its game object instead ({obj.name}).");
            return;
        }
        var world = obj.OwnerWorld;
        if (world is null)
        {
            // Templates and detached objects never run, so there is no frame end to wait for.
            DestroyNow(obj);
            return;
        }
        world.RequestDestroy(obj, float.IsFinite(delay) && delay > 0 ? delay : 0f, ignoreTimeScale);
    }

    /// <summary>Destroys at once: disabling and destruction callbacks run inside this call.</summary>
    public static void DestroyImmediate(Object? obj)
    {
        if (obj is null || obj.destroyed || obj is Transform) return;
        DestroyNow(obj);
    }

    internal static void DestroyNow(Object obj)
    {
        switch (obj)
        {
            case GameObject go: go.DestroyHierarchy(); break;
            case Component c: c.gameObject.DestroyComponent(c); break;
        }
    }

    /// <summary>Keeps a root object (and its children) alive across scene loads.</summary>
    public static void DontDestroyOnLoad(Object obj)
    {
        var go = obj switch { GameObject g => g, Component c => c.gameObject, _ => null };
        if (go is null || go.destroyed) return;
        go.MoveToPersistentScene();
    }

    internal abstract World? OwnerWorld { get; }

    /// <summary>The world the object lives in; null for templates (which never run).</summary>
    public World? World => OwnerWorld;

    public static T Instantiate<T>(T original) where T : Object =>
        Instantiation.Instantiate(original, null, null, null, null);

    public static T Instantiate<T>(T original, Transform? parent) where T : Object =>
        Instantiation.Instantiate(original, null, null, parent, null);

    public static T Instantiate<T>(T original, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation) where T : Object =>
        Instantiation.Instantiate(original, position, rotation, null, null);

    public static T Instantiate<T>(T original, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent) where T : Object =>
        Instantiation.Instantiate(original, position, rotation, parent, null);

    /// <summary>
    /// Instantiates with a hook that sees the copy while it is still inactive (injection uses it), before
    /// any creation callback of the copy runs.
    /// </summary>
    public static T Instantiate<T>(T original, System.Numerics.Vector3? position, System.Numerics.Quaternion? rotation,
        Transform? parent, Action<GameObject>? beforeActivation) where T : Object =>
        Instantiation.Instantiate(original, position, rotation, parent, beforeActivation);

    public static T? FindAnyObjectByType<T>() where T : class
    {
        return World.RequireCurrent("FindAnyObjectByType").Scenes.FindFirst<T>();
    }

    public static T[] FindObjectsByType<T>() where T : class
    {
        return World.RequireCurrent("FindObjectsByType").Scenes.FindAll<T>();
    }
}

public static class ObjectExtensions
{
    /// <summary>False for null and for destroyed objects; true until the end of the frame of a Destroy.</summary>
    public static bool IsAlive(this Object? obj) => obj is not null && !obj.destroyed;
}
