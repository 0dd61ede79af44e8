using System.Numerics;

namespace Engine.Injection;

/// <summary>A built scope: resolves registered objects and injects components through their Construct methods.</summary>
public interface IObjectResolver
{
    string ScopeName { get; }
    IObjectResolver? Parent { get; }

    T Resolve<T>();
    object? Resolve(Type type);
    bool TryResolve<T>(out T? value);
    bool IsRegistered(Type type);

    /// <summary>Calls the object's Construct method(s) with resolved arguments; once per object life.</summary>
    void Inject(object instance);

    /// <summary>Injects every component of the object and its children (inactive ones too).</summary>
    void InjectGameObject(GameObject gameObject);

    /// <summary>Copies a template into the scene, injected before any of its callbacks run; a scope on the copy becomes a child of this one.</summary>
    GameObject Instantiate(GameObject template, Vector3 position, Quaternion rotation, Transform? parent = null);

    T Instantiate<T>(T template, Vector3 position, Quaternion rotation, Transform? parent = null) where T : Component;

    /// <summary>A child scope with extra registrations.</summary>
    IObjectResolver CreateScope(string name, Action<ContainerBuilder>? configure = null);
}
