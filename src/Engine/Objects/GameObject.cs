// GameObject: a named node of a scene (or of a template) that carries components.
// Contract: the first component is always the transform. Objects created while a world is current belong to
// its active scene; templates (CreateTemplate) belong to no scene and never run. Activation changes run the
// life-cycle callbacks of the whole affected subtree inside the call that causes them: first every pending
// OnCreate, then every OnEnable, so that an OnEnable may rely on its siblings having been created.
using System.Numerics;

namespace Engine;

public sealed class GameObject : Object
{
    internal readonly List<Component> components = new(4);
    internal Transform transformComponent;
    internal Scene? ownerScene;
    internal World? world;
    internal bool isTemplate;
    bool activeSelfFlag = true;
    internal bool activeInHierarchyFlag;
    string tagName = Tags.Untagged;
    int layerIndex;
    /// <summary>Components not destroyed whose type overrides a contact callback (the physics events skip objects with none).</summary>
    internal int contactListeners;

    static int listenersEpochValue;

    /// <summary>Grows whenever any object anywhere gains or loses a contact listener (colliders keep "nobody hears me" until it does).</summary>
    internal static int listenersEpoch => Volatile.Read(ref listenersEpochValue);

    void CountListener(int change)
    {
        contactListeners += change;
        Interlocked.Increment(ref listenersEpochValue);
    }

    /// <summary>Creates an object at the root of the current world's active scene.</summary>
    public GameObject(string name = "GameObject") : this(name, null) { }

    /// <summary>Creates an object under <paramref name="parent"/>, in the parent's scene or template.</summary>
    public GameObject(string name, Transform? parent) : this(name, parent, template: false, world: null) { }

    internal GameObject(string name, Transform? parent, bool template, World? world)
    {
        this.name = name;
        transformComponent = new Transform();
        transformComponent.Attach(this);
        components.Add(transformComponent);

        if (parent is not null && parent.IsAlive())
        {
            var p = parent.gameObject;
            isTemplate = p.isTemplate;
            this.world = p.world;
            ownerScene = p.ownerScene;
            transformComponent.AttachToParentRaw(parent);
        }
        else if (template)
        {
            isTemplate = true;
        }
        else
        {
            this.world = world ?? World.Current ?? throw new InvalidOperationException(
                $"Cannot create '{name}': no world is current on this thread. Step a World, or call world.MakeCurrent(), first; or build a template with GameObject.CreateTemplate.");
            ownerScene = this.world.ActiveScene;
            ownerScene.AddRoot(this);
        }
        activeInHierarchyFlag = ComputeActiveInHierarchy();
    }

    /// <summary>A template: a hierarchy outside every scene that only serves as the original of copies.</summary>
    public static GameObject CreateTemplate(string name) => new(name, null, template: true, world: null);

    public Transform transform => transformComponent;
    public GameObject gameObject => this;
    public bool activeSelf => activeSelfFlag;
    public bool activeInHierarchy => activeInHierarchyFlag;
    public bool IsTemplate => isTemplate;
    public Scene? scene => ownerScene;
    internal override World? OwnerWorld => world;

    public string tag
    {
        get => tagName;
        set => tagName = string.IsNullOrEmpty(value) ? Tags.Untagged : value;
    }

    public bool CompareTag(string other) => string.Equals(tagName, other, StringComparison.Ordinal);

    public int layer
    {
        get => layerIndex;
        set
        {
            if (value is < 0 or > 31) { Log.Error($"Layer {value} of '{name}' is outside 0..31; kept {layerIndex}."); return; }
            if (value == layerIndex) return;
            layerIndex = value;
            // An object with only its transform has no collider whose cached layer could go stale.
            if (components.Count > 1 && world is not null) world.layerChanges++;
        }
    }

    // ---- components ----

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(typeof(T));

    public Component AddComponent(Type type)
    {
        if (destroyed) throw new InvalidOperationException($"AddComponent<{type.Name}> on destroyed object '{name}'.");
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a concrete component type.", nameof(type));
        if (typeof(Transform).IsAssignableFrom(type))
        {
            if (transformComponent.GetType() == type) return transformComponent;
            return ReplaceTransform((Transform)Activator.CreateInstance(type)!);
        }
        var component = (Component)Activator.CreateInstance(type)!;
        AddComponentRaw(component);
        if (component is Behaviour b && activeInHierarchyFlag && world is not null && !world.Scenes.ActivationSuspended)
        {
            b.RunCreate();
            if (b.gameObject == this && activeInHierarchyFlag) b.RunEnableIfNeeded();
        }
        return component;
    }

    internal void AddComponentRaw(Component component)
    {
        component.Attach(this);
        components.Add(component);
        if (ContactListenerTable.Listens(component)) CountListener(+1);
    }

    Transform ReplaceTransform(Transform replacement)
    {
        var old = transformComponent;
        replacement.Attach(this);
        replacement.CopyFrom(old);
        components[0] = replacement;
        transformComponent = replacement;
        foreach (var c in components) c.UseTransform(replacement);
        old.destroyed = true;
        return replacement;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.destroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in components)
            if (type.IsInstanceOfType(c) && !c.destroyed) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list.ToArray();
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        results.Clear();
        foreach (var c in components)
            if (c is T t && !c.destroyed) results.Add(t);
    }

    /// <summary>Read-only view of the components in order (the transform first).</summary>
    public IReadOnlyList<Component> Components => components;

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !IsActiveForSearch()) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in transformComponent.children)
        {
            var found = child.gameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(includeInactive, list);
        return list.ToArray();
    }

    /// <summary>Depth first, the object itself first, children in hierarchy order; appends to results.</summary>
    public void GetComponentsInChildren<T>(bool includeInactive, List<T> results) where T : class
    {
        if (!includeInactive && !IsActiveForSearch()) return;
        foreach (var c in components)
            if (c is T t && !c.destroyed) results.Add(t);
        foreach (var child in transformComponent.children)
            child.gameObject.GetComponentsInChildren(includeInactive, results);
    }

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = transformComponent; t is not null; t = t.parent)
        {
            var go = t.gameObject;
            if (!includeInactive && !go.IsActiveForSearch()) continue;
            var found = go.GetComponent<T>();
            if (found is not null) return found;
        }
        return null;
    }

    // Templates never run, but searching inside them (to wire content) should still see their parts.
    bool IsActiveForSearch() => isTemplate ? activeSelfFlag : activeInHierarchyFlag;

    // ---- activation ----

    public void SetActive(bool value)
    {
        if (destroyed || activeSelfFlag == value) return;
        activeSelfFlag = value;
        RefreshActivation();
    }

    internal void SetActiveSelfRaw(bool value) => activeSelfFlag = value;

    internal bool ComputeActiveInHierarchy()
    {
        if (isTemplate || destroyed || !activeSelfFlag || ownerScene is null) return false;
        var p = transformComponent.parent;
        return p is null || p.gameObject.activeInHierarchyFlag;
    }

    /// <summary>Recomputes activeInHierarchy below this object and runs the callbacks of what changed.</summary>
    internal void RefreshActivation()
    {
        if (world is null)
        {
            activeInHierarchyFlag = false;
            return;
        }
        var changed = world.Scenes.RentObjectList();
        CollectActivationChanges(changed);
        if (changed.Count > 0 && !world.Scenes.ActivationSuspended)
        {
            if (changed[0].activeInHierarchyFlag) Activation.Activate(changed);
            else Activation.Deactivate(changed);
        }
        world.Scenes.ReturnObjectList(changed);
    }

    void CollectActivationChanges(List<GameObject> changed)
    {
        var now = ComputeActiveInHierarchy();
        if (now == activeInHierarchyFlag) return;
        activeInHierarchyFlag = now;
        changed.Add(this);
        foreach (var child in transformComponent.children)
            child.gameObject.CollectActivationChanges(changed);
    }

    // ---- scenes and destruction ----

    internal void MoveToPersistentScene()
    {
        if (world is null || isTemplate) return;
        var root = transformComponent.root.gameObject;
        if (root != this)
        {
            Log.Warning($"DontDestroyOnLoad only works on root objects; '{name}' is under '{root.name}'. Keeping its root instead.");
        }
        root.ownerScene?.RemoveRoot(root);
        var persistent = world.Scenes.Persistent;
        persistent.AddRoot(root);
        root.SetSceneRecursive(persistent);
    }

    internal void SetSceneRecursive(Scene? scene)
    {
        ownerScene = scene;
        foreach (var child in transformComponent.children) child.gameObject.SetSceneRecursive(scene);
    }

    internal void DestroyHierarchy()
    {
        if (destroyed) return;
        if (activeInHierarchyFlag && world is not null)
        {
            // Disable first, as a deactivation would: every OnDisable before any OnDestroy.
            var active = world.Scenes.RentObjectList();
            CollectActiveSubtree(active);
            foreach (var go in active) go.activeInHierarchyFlag = false;
            Activation.Deactivate(active);
            world.Scenes.ReturnObjectList(active);
        }
        DestroySubtree();
        transformComponent.DetachFromParentRaw();
        ownerScene?.RemoveRoot(this);
    }

    void CollectActiveSubtree(List<GameObject> list)
    {
        if (!activeInHierarchyFlag) return;
        list.Add(this);
        foreach (var child in transformComponent.children) child.gameObject.CollectActiveSubtree(list);
    }

    void DestroySubtree()
    {
        destroyed = true;
        activeInHierarchyFlag = false;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Behaviour b) b.RunDestroy();
            components[i].destroyed = true;
        }
        // Children are destroyed with their parent; iterate over a copy since callbacks may reparent.
        var children = transformComponent.children.ToArray();
        foreach (var child in children) child.gameObject.DestroySubtree();
    }

    internal void DestroyComponent(Component component)
    {
        if (component.destroyed || component is Transform) return;
        if (component is Behaviour b)
        {
            b.RunDisableIfNeeded();
            b.RunDestroy();
        }
        component.destroyed = true;
        if (ContactListenerTable.Listens(component)) CountListener(-1);
        // A loop over this object's components (activation, contact events) must not see the list shift under it.
        if (walkers > 0) deadComponents = true;
        else components.Remove(component);
    }

    int walkers;
    bool deadComponents;

    /// <summary>Marks the start of a loop over <see cref="components"/> that calls game code; pair with EndWalk.</summary>
    internal void BeginWalk() => walkers++;

    /// <summary>Ends a walk; components destroyed during it leave the list now.</summary>
    internal void EndWalk()
    {
        if (--walkers > 0 || !deadComponents) return;
        deadComponents = false;
        components.RemoveAll(static c => c.destroyed && c is not Transform);
    }
}
