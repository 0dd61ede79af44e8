// ContainerBuilder: collects the registrations of one scope; Build() makes the resolver.
namespace Engine.Injection;

public sealed class ContainerBuilder(string scopeName, IObjectResolver? parent = null, GameObject? hierarchy = null)
{
    readonly List<Registration> registrations = new();
    readonly List<Action<IObjectResolver>> buildCallbacks = new();

    public string ScopeName { get; } = scopeName;

    /// <summary>An existing object: every resolution yields it (even null).</summary>
    public ContainerBuilder RegisterInstance<T>(T? instance) =>
        Add(new Registration { ServiceType = typeof(T), Lifetime = Lifetime.Singleton, HasInstance = true, Instance = instance });

    /// <summary>A type the container constructs through its constructor.</summary>
    public ContainerBuilder Register<T>(Lifetime lifetime) where T : class => Register<T, T>(lifetime);

    public ContainerBuilder Register<TService, TImplementation>(Lifetime lifetime) where TImplementation : class, TService
    {
        if (typeof(Component).IsAssignableFrom(typeof(TImplementation)))
            throw new InjectionException($"{typeof(TImplementation).Name} is a component: register a scene component or one found in the hierarchy, not a constructed type (scope '{ScopeName}').");
        return Add(new Registration { ServiceType = typeof(TService), Lifetime = lifetime, ImplementationType = typeof(TImplementation) });
    }

    /// <summary>A factory; it may return null, and the receiver then gets null.</summary>
    public ContainerBuilder Register<T>(Func<IObjectResolver, T?> factory, Lifetime lifetime)
    {
        ArgumentNullException.ThrowIfNull(factory);
        return Add(new Registration { ServiceType = typeof(T), Lifetime = lifetime, Factory = r => factory(r) });
    }

    /// <summary>A component that already exists in the scene (injected when the scope is built).</summary>
    public ContainerBuilder RegisterComponent<T>(T? component) where T : class
    {
        if (component is Component c) componentsToInject.Add(c);
        return RegisterInstance(component);
    }

    /// <summary>The first component of this type in the scope's own hierarchy (inactive objects included).</summary>
    public ContainerBuilder RegisterComponentInHierarchy<T>() where T : class
    {
        var found = hierarchy?.GetComponentInChildren<T>(includeInactive: true);
        return RegisterComponent(found);
    }

    public ContainerBuilder RegisterBuildCallback(Action<IObjectResolver> callback)
    {
        buildCallbacks.Add(callback ?? throw new ArgumentNullException(nameof(callback)));
        return this;
    }

    readonly List<Component> componentsToInject = new();

    ContainerBuilder Add(Registration r)
    {
        registrations.Add(r);
        return this;
    }

    public IObjectResolver Build()
    {
        var container = new Container(ScopeName, parent as Container, registrations);
        // Registered scene components get their Construct now, unless they already had it this life.
        foreach (var c in componentsToInject) container.Inject(c);
        foreach (var callback in buildCallbacks) callback(container);
        return container;
    }
}
