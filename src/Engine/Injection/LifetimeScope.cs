// LifetimeScope: a component that owns one scope of the container.
// Contract: Configure registers what the scope offers; Build makes the container with its parent (the scope
// that created this object, else the designer-set parent, else the world's root scope) and injects the scene
// objects listed in autoInjectGameObjects. Scene scopes are built when their scene has been built, before any
// object of it is created or enabled, so every scene component has its Construct before it first runs.
namespace Engine.Injection;

public abstract class LifetimeScope : Behaviour
{
    /// <summary>The parent scope set in the scene; empty means the root scope.</summary>
    public LifetimeScope? parentScope;

    /// <summary>The root scope of the application (there is one per world).</summary>
    public bool isRoot;

    /// <summary>Scene objects whose components this scope injects when it is built.</summary>
    public List<GameObject> autoInjectGameObjects = new();

    [NonSerialized] IObjectResolver? container;
    [NonSerialized] IObjectResolver? parentResolver;
    [NonSerialized] bool builtSinceEnable;

    public IObjectResolver? Container => container;

    /// <summary>Rebuild the container every time the object is enabled (a player rebuilt on each spawn).</summary>
    protected virtual bool BuildOnEveryEnable => false;

    protected virtual void Configure(ContainerBuilder builder) { }

    internal void SetParentResolver(IObjectResolver resolver) => parentResolver = resolver;

    public IObjectResolver Build()
    {
        var parent = ResolveParent();
        var builder = new ContainerBuilder(GetType().Name, parent, gameObject);
        Configure(builder);
        container = builder.Build();
        builtSinceEnable = true;
        foreach (var go in autoInjectGameObjects)
            if (go.IsAlive()) container.InjectGameObject(go);
        return container;
    }

    public void EnsureBuilt()
    {
        if (container is null) Build();
    }

    IObjectResolver? ResolveParent()
    {
        if (parentResolver is not null) return parentResolver;
        if (isRoot) return null;
        if (parentScope.IsAlive() && parentScope != this)
        {
            parentScope!.EnsureBuilt();
            return parentScope.container;
        }
        var root = (OwnerWorld ?? World.Current)?.FindSystem<ScopeSystem>()?.Root;
        if (root is not null && root != this)
        {
            root.EnsureBuilt();
            return root.container;
        }
        return null;
    }

    // Building is engine wiring, not a callback a game scope overrides: it happens before the scope's own OnCreate.
    internal override void WireCreate()
    {
        if (isRoot) OwnerWorld?.FindSystem<ScopeSystem>()?.SetRoot(this);
        EnsureBuilt();
    }

    internal override void WireEnable()
    {
        if (BuildOnEveryEnable && !builtSinceEnable) Build();
        builtSinceEnable = false;
    }

    internal override void WireDestroy()
    {
        OwnerWorld?.FindSystem<ScopeSystem>()?.Forget(this);
        container = null;
    }
}
