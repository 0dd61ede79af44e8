// Component: a part of one game object. Plain components (the transform, data holders) have no life cycle;
// behaviours add one. Runtime state of engine components is marked [NonSerialized] so that copying a
// template copies what a designer set, never live state.
namespace Engine;

public abstract class Component : Object
{
    [NonSerialized] GameObject? owner;
    // The object's transform, kept here so the hot paths that ask for it (physics, the crowd) read this component
    // alone rather than the game object too; set on attaching, and again if the object's transform is replaced.
    [NonSerialized] Transform? transformValue;
    [NonSerialized] internal bool constructInjected;

    // Read on every hot path: the throw sits in its own method so this getter stays small enough to inline.
    public GameObject gameObject => owner ?? NotAttached();
    public Transform transform => transformValue ?? gameObject.transformComponent;

    public override string name { get => owner?.name ?? ""; set { if (owner is not null) owner.name = value; } }

    public string tag { get => gameObject.tag; set => gameObject.tag = value; }
    public bool CompareTag(string other) => gameObject.CompareTag(other);

    internal override World? OwnerWorld => owner?.world;

    internal void Attach(GameObject go)
    {
        owner = go;
        transformValue = go.transformComponent;
    }

    internal void UseTransform(Transform t)
    {
        var old = transformValue;
        transformValue = t;
        if (old is not null && !ReferenceEquals(old, t)) TransformReplaced(old);
    }

    /// <summary>Called on every move of the transform for a component that listens (Transform.AddMoveListener).</summary>
    internal virtual void TransformMoved() { }

    /// <summary>After the object's transform was replaced: for components that keep it or listen to it elsewhere.</summary>
    internal virtual void TransformReplaced(Transform old) { }

    [System.Diagnostics.CodeAnalysis.DoesNotReturn]
    GameObject NotAttached() => throw new InvalidOperationException($"{GetType().Name} is not attached to a game object.");

    /// <summary>Called after the component has been added to its object (also for copies), before any callback.</summary>
    protected internal virtual void OnAttached() { }

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public bool TryGetComponent<T>(out T component) where T : class => gameObject.TryGetComponent(out component);
    public T[] GetComponents<T>() where T : class => gameObject.GetComponents<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInParent<T>(includeInactive);
}
