// SceneHost: the scenes of one world: the registry of scene builders by build index, the active scene, the
// persistent scene of DontDestroyOnLoad objects, and loading.
// Contract: a load destroys the active scene's objects (the persistent ones stay), runs the builder with
// activation held back, lets the systems see the built scene (injection, navigation), then activates what
// the builder made. A load asked for during a frame waits for the end of the frame (RequestSceneLoad);
// LoadNow refuses to run inside a frame, because tearing the scene down mid-stage would pull objects out
// from under the loops that are running.
// Key decision: objects made while activation is held back are collected and activated in one pass, so every
// OnCreate of a scene runs before any OnEnable of it.
namespace Engine;

public sealed class SceneHost
{
    readonly World world;
    readonly Dictionary<int, SceneEntry> builders = new();
    readonly Stack<List<GameObject>> objectListPool = new();
    Scene? active;
    Scene? persistent;
    int requested = -1;

    internal SceneHost(World world) => this.world = world;

    /// <summary>True while a builder runs: objects made now activate only when it is done.</summary>
    internal bool ActivationSuspended { get; private set; }

    public Scene Active => active ??= new Scene("Untitled", -1);

    internal Scene Persistent => persistent ??= new Scene("DontDestroyOnLoad", -1);

    // ---- the registry ----

    public void Register(int buildIndex, string name, Action<Scene> build)
    {
        ArgumentNullException.ThrowIfNull(build);
        if (buildIndex < 0) throw new ArgumentOutOfRangeException(nameof(buildIndex), "Build indices start at 0.");
        builders[buildIndex] = new SceneEntry(name, build);
    }

    public int CountInBuildSettings => builders.Count == 0 ? 0 : builders.Keys.Max() + 1;

    public bool Has(int buildIndex) => builders.ContainsKey(buildIndex);

    // ---- loading ----

    /// <summary>Asks for a scene to replace the active one at the end of this frame.</summary>
    public void RequestLoad(int buildIndex)
    {
        if (!builders.ContainsKey(buildIndex))
        {
            Log.Error($"Scene {buildIndex} is not in the build; known scenes: {string.Join(", ", builders.Keys.Order())}.");
            return;
        }
        requested = buildIndex;
    }

    /// <summary>Replaces the active scene now; refused inside a frame (use <see cref="RequestLoad"/> there).</summary>
    public void LoadNow(int buildIndex)
    {
        if (world.IsStepping)
            throw new InvalidOperationException($"LoadSceneNow({buildIndex}) called from inside a frame; use RequestSceneLoad({buildIndex}) (or SceneManager.LoadScene), which loads at the end of the frame.");
        Load(buildIndex);
    }

    /// <summary>The last stage of a frame: the load asked for during it, if any.</summary>
    internal void LoadRequested()
    {
        if (requested < 0) return;
        var index = requested;
        requested = -1;
        Load(index);
    }

    void Load(int buildIndex)
    {
        if (!builders.TryGetValue(buildIndex, out var entry))
        {
            Log.Error($"Scene {buildIndex} is not in the build.");
            return;
        }
        world.MakeCurrent();
        var old = active;
        if (old is not null)
        {
            world.NotifySystems(static (s, sc) => s.OnSceneUnloading(sc), old);
            foreach (var root in old.roots.ToArray()) root.DestroyHierarchy();
            old.isLoaded = false;
        }
        var scene = new Scene(entry.Name, buildIndex);
        active = scene;
        ActivationSuspended = true;
        try { entry.Build(scene); }
        catch (Exception e) { World.ReportException(e, null, $"building scene {buildIndex}"); }
        finally { ActivationSuspended = false; }
        world.NotifySystems(static (s, sc) => s.OnSceneBuilt(sc), scene);
        ActivateRoots(scene.roots.ToArray());
    }

    /// <summary>Runs a builder with activation held back, then activates what it made (injection hooks in between).</summary>
    public void BuildSuspended(Action build, Action<List<GameObject>>? beforeActivation = null)
    {
        world.MakeCurrent(); // what the builder makes belongs to this world
        var before = new HashSet<GameObject>(Active.roots);
        var wasSuspended = ActivationSuspended;
        ActivationSuspended = true;
        try { build(); }
        finally { ActivationSuspended = wasSuspended; }
        if (wasSuspended) return;
        var made = new List<GameObject>();
        foreach (var root in Active.roots) if (!before.Contains(root)) made.Add(root);
        beforeActivation?.Invoke(made);
        ActivateRoots(made);
    }

    void ActivateRoots(IReadOnlyList<GameObject> roots)
    {
        var list = RentObjectList();
        foreach (var root in roots) CollectActive(root, list);
        Activation.Activate(list);
        ReturnObjectList(list);
    }

    static void CollectActive(GameObject go, List<GameObject> list)
    {
        if (!go.activeInHierarchyFlag) return;
        list.Add(go);
        foreach (var child in go.transformComponent.children) CollectActive(child.gameObject, list);
    }

    // ---- what is loaded ----

    /// <summary>Every root object of the loaded scenes (the active scene first), for the host's drawing walk.</summary>
    public void GetRootObjects(List<GameObject> results)
    {
        results.Clear();
        if (active is not null) results.AddRange(active.roots);
        if (persistent is not null) results.AddRange(persistent.roots);
    }

    internal T? FindFirst<T>() where T : class
    {
        foreach (var scene in Loaded())
            foreach (var root in scene.roots)
            {
                var found = root.GetComponentInChildren<T>();
                if (found is not null) return found;
            }
        return null;
    }

    internal T[] FindAll<T>() where T : class
    {
        var results = new List<T>();
        foreach (var scene in Loaded())
            foreach (var root in scene.roots)
                root.GetComponentsInChildren(false, results);
        return results.ToArray();
    }

    IEnumerable<Scene> Loaded()
    {
        if (active is not null) yield return active;
        if (persistent is not null) yield return persistent;
    }

    // Activation walks borrow these lists, so a steady frame allocates none.
    internal List<GameObject> RentObjectList() => objectListPool.Count > 0 ? objectListPool.Pop() : new List<GameObject>(16);

    internal void ReturnObjectList(List<GameObject> list)
    {
        list.Clear();
        objectListPool.Push(list);
    }

    readonly record struct SceneEntry(string Name, Action<Scene> Build);
}
