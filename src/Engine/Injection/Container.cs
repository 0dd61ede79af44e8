// Container: one built scope of the dependency-injection container.
// Contract: a resolution looks in this scope, then its parent, up to the root. Instances always yield
// themselves (null included: a factory may return null and the receiver then gets null); singletons live in
// the scope that registered them, scoped objects in the scope that resolved them, transients are new each
// time. Construct runs exactly once per object life, however many scopes see the object. Wiring mistakes (a
// missing registration, a cycle) throw InjectionException naming the type and the scope chain.
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Engine.Injection;

/// <summary>
/// Builds objects by reflection and hands them their dependencies. Resolve finds the nearest
/// registration up the parent chain, then returns its instance, a cached object or the result of
/// Create. Create and Inject both get their arguments from ResolveParameters, which calls Resolve
/// again, so a whole dependency graph is built by recursion. Each scope owns its two object caches,
/// while the list of types being resolved and the record of injected plain objects are shared
/// between scopes.
/// </summary>
internal sealed class Container : IObjectResolver
{
    readonly Container? parent;
    readonly Dictionary<Type, Registration> registrations = new();
    readonly Dictionary<Registration, object?> singletons = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Keys may be registrations of a parent scope: the object belongs to the scope that resolved
    /// it, not to the one that registered it.
    /// </summary>
    readonly Dictionary<Registration, object?> scoped = new(ReferenceEqualityComparer.Instance);

    /// <summary>
    /// One list per thread for all scopes, so a cycle running through parent and child is still
    /// seen. It starts as null on each thread and Resolve creates it.
    /// </summary>
    [ThreadStatic] static List<Type>? resolving;
    /// <summary>
    /// Holds its keys weakly, so remembering an injected object does not keep it alive. Components
    /// carry their own flag instead.
    /// </summary>
    static readonly ConditionalWeakTable<object, object> injectedPlainObjects = new();

    public Container(string name, Container? parent, IEnumerable<Registration> entries)
    {
        ScopeName = name;
        this.parent = parent;
        foreach (var r in entries) registrations[r.ServiceType] = r; // a later registration of a type replaces an earlier one
    }

    public string ScopeName { get; }
    public IObjectResolver? Parent => parent;

    public T Resolve<T>() => (T)Resolve(typeof(T))!;

    public bool TryResolve<T>(out T? value)
    {
        // Only a missing registration of T itself gives false; a missing dependency further down
        // still throws.
        if (!IsRegistered(typeof(T))) { value = default; return false; }
        value = Resolve<T>();
        return true;
    }

    public bool IsRegistered(Type type) => Find(type, out _) is not null || type == typeof(IObjectResolver);

    Registration? Find(Type type, out Container owner)
    {
        for (var c = this; c is not null; c = c.parent)
        {
            if (c.registrations.TryGetValue(type, out var r)) { owner = c; return r; }
        }
        owner = this;
        return null;
    }

    public object? Resolve(Type type)
    {
        var registration = Find(type, out var owner);
        if (registration is null)
        {
            // Reached only when no scope registers IObjectResolver, so an explicit registration
            // wins over this default.
            if (type == typeof(IObjectResolver)) return this;
            throw new InjectionException($"No registration for {type.Name} in scope '{ScopeName}' (searched {Chain()}).");
        }
        if (registration.HasInstance) return registration.Instance;

        var stack = resolving ??= new List<Type>();
        // The match is by service type alone, whichever scope registered it.
        if (stack.Contains(type))
        {
            // With X, A, B on the stack and A asked for again, SkipWhile drops X and the text
            // reads "A -> B -> A".
            var cycle = string.Join(" -> ", stack.SkipWhile(t => t != type).Append(type).Select(t => t.Name));
            throw new InjectionException($"Circular dependency while resolving {type.Name} in scope '{ScopeName}': {cycle}.");
        }
        // Popped in the finally block even on failure; a leftover entry would make the next
        // resolution of this type look like a cycle.
        stack.Add(type);
        try
        {
            switch (registration.Lifetime)
            {
                case Lifetime.Singleton:
                    if (!owner.singletons.TryGetValue(registration, out var single))
                    {
                        // Created by the owner, so its dependencies come from the registering
                        // scope upwards and never from a child that may be shorter-lived. It is
                        // stored only after Create succeeds, and a null from a factory is stored
                        // too.
                        single = owner.Create(registration);
                        owner.singletons[registration] = single;
                    }
                    return single;
                case Lifetime.Scoped:
                    if (!scoped.TryGetValue(registration, out var mine))
                    {
                        // Created by this scope, so dependencies registered here override those of
                        // the parents.
                        mine = Create(registration);
                        scoped[registration] = mine;
                    }
                    return mine;
                default:
                    return Create(registration);
            }
        }
        finally { stack.RemoveAt(stack.Count - 1); }
    }

    string Chain()
    {
        var names = new List<string>();
        for (var c = this; c is not null; c = c.parent) names.Add($"'{c.ScopeName}'");
        return string.Join(" -> ", names);
    }

    object? Create(Registration registration)
    {
        // A factory's result is returned as it is, without a call to Inject here.
        if (registration.Factory is not null) return registration.Factory(this);
        var type = registration.ImplementationType!;
        var ctor = constructors.GetOrAdd(type, ChooseConstructor);
        var args = ResolveParameters(ParametersOf(ctor), type);
        object instance;
        try { instance = ctor.Invoke(args); }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            throw new InjectionException($"Constructing {type.Name} in scope '{ScopeName}' failed: {e.InnerException.Message}", e.InnerException);
        }
        // Runs before Resolve caches the object and while its type is still on the stack, so a
        // Construct parameter leading back to that type is reported as a cycle.
        Inject(instance);
        return instance;
    }

    // Reflection answers are fixed per type, and GetParameters copies its array on every call: asked once each.
    static readonly ConcurrentDictionary<Type, ConstructorInfo> constructors = new();
    static readonly ConcurrentDictionary<MethodBase, ParameterInfo[]> parameterLists = new();

    static ParameterInfo[] ParametersOf(MethodBase method) => parameterLists.GetOrAdd(method, m => m.GetParameters());

    static ConstructorInfo ChooseConstructor(Type type)
    {
        var ctors = type.GetConstructors(BindingFlags.Instance | BindingFlags.Public);
        if (ctors.Length == 0) throw new InjectionException($"{type.Name} has no public constructor the container can call.");
        var marked = ctors.FirstOrDefault(c => c.IsDefined(typeof(InjectAttribute), false));
        // Without a marked constructor the one with the most parameters wins.
        return marked ?? ctors.OrderByDescending(c => c.GetParameters().Length).First();
    }

    object?[] ResolveParameters(ParameterInfo[] parameters, Type receiver)
    {
        var args = new object?[parameters.Length];
        for (var i = 0; i < parameters.Length; i++)
        {
            var p = parameters[i];
            // Each level puts its receiver in front, as in "A needs B 'b': B needs C 'c': No
            // registration for C". Cycle errors pass unchanged, as they already show the path; the
            // filter relies on the first word of the message thrown in Resolve.
            try { args[i] = Resolve(p.ParameterType); }
            catch (InjectionException e) when (!e.Message.StartsWith("Circular", StringComparison.Ordinal))
            {
                throw new InjectionException($"{receiver.Name} needs {p.ParameterType.Name} '{p.Name}': {e.Message}", e);
            }
        }
        return args;
    }

    public void Inject(object instance)
    {
        ArgumentNullException.ThrowIfNull(instance);
        if (instance is Component component)
        {
            if (component.constructInjected) return;
            // Set before any Construct runs, so a nested Inject of the same object returns at
            // once.
            component.constructInjected = true;
        }
        else
        {
            if (injectedPlainObjects.TryGetValue(instance, out _)) return;
            injectedPlainObjects.Add(instance, instance);
        }
        foreach (var method in ConstructMethods.Of(instance.GetType()))
        {
            var args = ResolveParameters(ParametersOf(method), instance.GetType());
            // An exception thrown inside Construct is reported and the remaining methods still
            // run, whereas an unresolvable parameter above throws out of Inject.
            try { method.Invoke(instance, args); }
            catch (TargetInvocationException e) when (e.InnerException is not null)
            {
                World.ReportException(e.InnerException, instance as Engine.Object, $"{instance.GetType().Name}.Construct");
            }
        }
    }

    public void InjectGameObject(GameObject gameObject)
    {
        ArgumentNullException.ThrowIfNull(gameObject);
        var components = new List<Component>();
        gameObject.GetComponentsInChildren(true, components);
        foreach (var c in components) Inject(c);
    }

    public GameObject Instantiate(GameObject template, Vector3 position, Quaternion rotation, Transform? parentTransform = null) =>
        Engine.Object.Instantiate(template, position, rotation, parentTransform, PrepareCopy);

    public T Instantiate<T>(T template, Vector3 position, Quaternion rotation, Transform? parentTransform = null) where T : Component =>
        Engine.Object.Instantiate(template, position, rotation, parentTransform, PrepareCopy);

    void PrepareCopy(GameObject copy)
    {
        // A scope carried by the copy hangs under this one; then every component gets its Construct.
        var scopes = new List<LifetimeScope>();
        copy.GetComponentsInChildren(true, scopes);
        // LifetimeScope prefers this resolver to its other parent choices but reads it only while
        // building, so it must be set before the scope is built.
        foreach (var s in scopes) s.SetParentResolver(this);
        InjectGameObject(copy);
    }

    public IObjectResolver CreateScope(string name, Action<ContainerBuilder>? configure = null)
    {
        var builder = new ContainerBuilder(name, this);
        // Without configure the child adds no registrations, yet it still keeps its own scoped
        // objects.
        configure?.Invoke(builder);
        return builder.Build();
    }
}
