// ScopeSystem: the world's root scope, and the builder of scene scopes when a scene has been built.
namespace Engine.Injection;

public sealed class ScopeSystem : WorldSystem
{
    public LifetimeScope? Root { get; private set; }

    internal void SetRoot(LifetimeScope scope)
    {
        if (Root.IsAlive() && Root != scope)
        {
            Log.Warning($"A second root scope '{scope.name}' was ignored; '{Root!.name}' stays the root.");
            return;
        }
        Root = scope;
    }

    internal void Forget(LifetimeScope scope)
    {
        if (Root == scope) Root = null;
    }

    protected internal override void OnSceneBuilt(Scene scene)
    {
        var scopes = new List<LifetimeScope>();
        foreach (var root in scene.GetRootGameObjects()) root.GetComponentsInChildren(true, scopes);
        // Root scopes first, so that scene scopes find their parent built.
        foreach (var s in scopes)
            if (s.isRoot) { SetRoot(s); Build(s); }
        foreach (var s in scopes)
            if (!s.isRoot) Build(s);
    }

    static void Build(LifetimeScope scope)
    {
        try { scope.EnsureBuilt(); }
        catch (InjectionException e) { World.ReportException(e, scope, "building scope"); }
    }
}
