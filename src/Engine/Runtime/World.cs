// World: one running game, stepped by its caller. World.Step(dt) runs one frame in twelve stages:
//   1 time, 2 input snapshot, 3 pending OnStart, 4 physics steps (behaviours, then systems) while the scaled
//   accumulator holds a fixed step, 5 OnUpdate, 6 routines (next frame, seconds, other routines), 7 tweens,
//   8 animators and IK, 9 OnLateUpdate, 10 drawing (the host's hook), 11 end-of-frame routines,
//   12 destructions requested this frame, then a requested scene load.
// Key decision: all per-world state (time, randomness, input, scenes) hangs off the world, and the static
// facades (Time, Random, Input, SceneManager) read World.Current, which is per thread, so tests can run
// worlds side by side. Nothing in a steady frame allocates.
using Engine.InputSystem;

namespace Engine;

public sealed class World
{
    [ThreadStatic] static World? current;

    public static World? Current => current;

    /// <summary>The current world, or the one error every facade gives when there is none.</summary>
    internal static World RequireCurrent(string facade) => current ?? throw new InvalidOperationException(
        $"No world is current on this thread ({facade} needs one): step a World, or call world.MakeCurrent(), first.");

    internal readonly TimeState time = new();
    internal readonly RandomService random;
    internal readonly InputState input = new();
    internal readonly RoutineRunner routines;
    internal readonly RunStatsTable stats = new();
    readonly List<WorldSystem> systems = new();
    readonly Dictionary<Type, WorldSystem> systemsByType = new();
    readonly BehaviourList updates = new(static b => ref b.updateSlot);
    readonly BehaviourList lateUpdates = new(static b => ref b.lateUpdateSlot);
    readonly BehaviourList physicsSteps = new(static b => ref b.physicsSlot);
    readonly List<Behaviour> pendingStarts = new();
    readonly List<PendingDestroy> pendingDestroys = new();
    readonly Stack<List<GameObject>> objectListPool = new();
    readonly Dictionary<int, SceneEntry> sceneBuilders = new();
    Scene? activeScene;
    Scene? persistentScene;
    int requestedScene = -1;
    bool stepping;

    public World(int seed = 0)
    {
        random = new RandomService(seed);
        routines = new RoutineRunner(this);
        current = this;
    }

    /// <summary>Makes this the world that static facades and new objects use on this thread; returns it.</summary>
    public World MakeCurrent()
    {
        current = this;
        return this;
    }

    public TimeState TimeState => time;
    public InputState Input => input;
    public RandomService RandomService => random;
    public RunStatsTable Stats => stats;

    /// <summary>Exceptions thrown by callbacks so far (each was logged with its stack).</summary>
    public int ExceptionCount { get; private set; }

    /// <summary>Stage 10: the host draws here (nothing in headless runs).</summary>
    public Action<World>? DrawHook { get; set; }

    public int BehaviourCount => updates.LiveCount;

    // ---- systems ----

    /// <summary>The world's instance of a system, created and added to the frame on first use.</summary>
    public T GetSystem<T>() where T : WorldSystem, new()
    {
        if (systemsByType.TryGetValue(typeof(T), out var existing)) return (T)existing;
        var system = new T { World = this };
        systemsByType[typeof(T)] = system;
        systems.Add(system);
        return system;
    }

    public T? FindSystem<T>() where T : WorldSystem =>
        systemsByType.TryGetValue(typeof(T), out var s) ? (T)s : null;

    // ---- scenes ----

    internal bool ActivationSuspended { get; private set; }

    public Scene ActiveScene => activeScene ??= new Scene("Untitled", -1);

    internal Scene PersistentScene => persistentScene ??= new Scene("DontDestroyOnLoad", -1);

    public void RegisterScene(int buildIndex, string name, Action<Scene> build)
    {
        ArgumentNullException.ThrowIfNull(build);
        if (buildIndex < 0) throw new ArgumentOutOfRangeException(nameof(buildIndex), "Build indices start at 0.");
        sceneBuilders[buildIndex] = new SceneEntry(name, build);
    }

    public int SceneCountInBuildSettings => sceneBuilders.Count == 0 ? 0 : sceneBuilders.Keys.Max() + 1;

    public bool HasScene(int buildIndex) => sceneBuilders.ContainsKey(buildIndex);

    /// <summary>Asks for a scene to replace the active one at the end of this frame.</summary>
    public void RequestSceneLoad(int buildIndex)
    {
        if (!sceneBuilders.ContainsKey(buildIndex))
        {
            Log.Error($"Scene {buildIndex} is not in the build; known scenes: {string.Join(", ", sceneBuilders.Keys.Order())}.");
            return;
        }
        requestedScene = buildIndex;
    }

    /// <summary>Replaces the active scene now: its objects are destroyed, the builder runs, then its objects activate.</summary>
    public void LoadSceneNow(int buildIndex)
    {
        // Tearing the scene down mid-stage would pull objects out from under the loops that are running.
        if (stepping)
            throw new InvalidOperationException($"LoadSceneNow({buildIndex}) called from inside a frame; use RequestSceneLoad({buildIndex}) (or SceneManager.LoadScene), which loads at the end of the frame.");
        LoadScene(buildIndex);
    }

    void LoadScene(int buildIndex)
    {
        if (!sceneBuilders.TryGetValue(buildIndex, out var entry))
        {
            Log.Error($"Scene {buildIndex} is not in the build.");
            return;
        }
        MakeCurrent();
        var old = activeScene;
        if (old is not null)
        {
            foreach (var s in systems) GuardSystem(s, static (sys, sc) => sys.OnSceneUnloading(sc), old);
            var roots = old.roots.ToArray();
            foreach (var root in roots) root.DestroyHierarchy();
            old.isLoaded = false;
        }
        var scene = new Scene(entry.Name, buildIndex);
        activeScene = scene;
        ActivationSuspended = true;
        try { entry.Build(scene); }
        catch (Exception e) { ReportException(e, null, $"building scene {buildIndex}"); }
        finally { ActivationSuspended = false; }
        foreach (var s in systems) GuardSystem(s, static (sys, sc) => sys.OnSceneBuilt(sc), scene);
        ActivateScene(scene);
    }

    void ActivateScene(Scene scene)
    {
        var list = RentObjectList();
        foreach (var root in scene.roots.ToArray()) CollectActive(root, list);
        Activation.Activate(list);
        ReturnObjectList(list);
    }

    static void CollectActive(GameObject go, List<GameObject> list)
    {
        if (!go.activeInHierarchyFlag) return;
        list.Add(go);
        foreach (var child in go.transformComponent.children) CollectActive(child.gameObject, list);
    }

    /// <summary>Runs a builder with activation held back, then activates what it made (injection hooks in between).</summary>
    public void BuildSuspended(Action build, Action<List<GameObject>>? beforeActivation = null)
    {
        var before = new HashSet<GameObject>(ActiveScene.roots);
        var wasSuspended = ActivationSuspended;
        ActivationSuspended = true;
        try { build(); }
        finally { ActivationSuspended = wasSuspended; }
        if (wasSuspended) return;
        var made = new List<GameObject>();
        foreach (var root in ActiveScene.roots) if (!before.Contains(root)) made.Add(root);
        beforeActivation?.Invoke(made);
        var list = RentObjectList();
        foreach (var root in made) CollectActive(root, list);
        Activation.Activate(list);
        ReturnObjectList(list);
    }

    // ---- the frame ----

    public void Step(float dt)
    {
        if (stepping) throw new InvalidOperationException("World.Step called from inside a frame.");
        if (!float.IsFinite(dt) || dt < 0)
        {
            Log.Warning($"World.Step: dt {dt} is not a finite non-negative number; stepping 0.");
            dt = 0;
        }
        MakeCurrent();
        stepping = true;
        try { RunFrame(dt); }
        finally { stepping = false; }
    }

    void RunFrame(float dt)
    {
        // 1. time
        time.frameCount++;
        time.unscaledDeltaTime = dt;
        time.deltaTime = MathF.Min(dt, time.maximumDeltaTime) * time.timeScale;
        time.timeExact += time.deltaTime;
        time.unscaledTimeExact += dt;

        // 2. input
        input.BeginFrame();
        for (var i = 0; i < systems.Count; i++) GuardStage(systems[i], 2);

        // 3. starts
        RunPendingStarts();

        // 4. physics
        time.accumulator += time.deltaTime;
        var step = time.fixedDeltaTime;
        // The clamp above is the one limit of a long frame: physics runs every step of the clamped time.
        while (time.accumulator >= step - 1e-6f)
        {
            time.inPhysicsStep = true;
            time.fixedTimeExact += step;
            RunPhysicsBehaviours();
            for (var i = 0; i < systems.Count; i++) GuardPhysics(systems[i], step);
            time.inPhysicsStep = false;
            time.accumulator = MathF.Max(0f, time.accumulator - step);
        }

        for (var i = 0; i < systems.Count; i++) GuardStage(systems[i], 4);

        // 5. updates
        var count = updates.Count;
        for (var i = 0; i < count; i++)
        {
            var b = updates[i];
            if (b is null) continue;
            try { b.OnUpdate(); }
            catch (Exception e) { ReportException(e, b, nameof(Behaviour.OnUpdate)); }
        }
        updates.Compact();

        // 6. routines
        routines.RunFrame();

        // 7, 8. tweens, animators
        for (var i = 0; i < systems.Count; i++) GuardStage(systems[i], 7);
        for (var i = 0; i < systems.Count; i++) GuardStage(systems[i], 8);

        // 9. late updates
        count = lateUpdates.Count;
        for (var i = 0; i < count; i++)
        {
            var b = lateUpdates[i];
            if (b is null) continue;
            try { b.OnLateUpdate(); }
            catch (Exception e) { ReportException(e, b, nameof(Behaviour.OnLateUpdate)); }
        }
        lateUpdates.Compact();
        for (var i = 0; i < systems.Count; i++) GuardStage(systems[i], 9);

        // 10. draw
        if (DrawHook is { } draw)
        {
            try { draw(this); }
            catch (Exception e) { ReportException(e, null, "drawing"); }
        }

        // 11. end of frame
        routines.RunEndOfFrame();

        // 12. destructions, then a scene load
        RunPendingDestroys();
        if (requestedScene >= 0)
        {
            var index = requestedScene;
            requestedScene = -1;
            LoadScene(index);
        }
    }

    void RunPendingStarts()
    {
        for (var i = 0; i < pendingStarts.Count; i++)
        {
            var b = pendingStarts[i];
            b.startQueued = false;
            if (!b.enabledInWorld || b.started || b.destroyed) continue;
            if ((b.callbacks & BehaviourCallbacks.Start) != 0) b.RunStart();
            else b.started = true;
            if (b.enabledInWorld) AddToStageLists(b);
        }
        pendingStarts.Clear();
    }

    void RunPhysicsBehaviours()
    {
        var count = physicsSteps.Count;
        for (var i = 0; i < count; i++)
        {
            var b = physicsSteps[i];
            if (b is null) continue;
            try { b.OnPhysicsStep(); }
            catch (Exception e) { ReportException(e, b, nameof(Behaviour.OnPhysicsStep)); }
        }
        physicsSteps.Compact();
    }

    void GuardPhysics(WorldSystem s, float step)
    {
        try { s.OnPhysicsStep(step); }
        catch (Exception e) { ReportException(e, null, s.GetType().Name + ".OnPhysicsStep"); }
    }

    void GuardStage(WorldSystem s, int stage)
    {
        try
        {
            switch (stage)
            {
                case 2: s.OnInput(); break;
                case 4: s.OnAfterPhysics(); break;
                case 7: s.OnTweens(); break;
                case 8: s.OnAnimate(); break;
                default: s.OnAfterLateUpdate(); break;
            }
        }
        catch (Exception e) { ReportException(e, null, s.GetType().Name); }
    }

    void GuardSystem(WorldSystem s, Action<WorldSystem, Scene> call, Scene scene)
    {
        try { call(s, scene); }
        catch (Exception e) { ReportException(e, null, s.GetType().Name); }
    }

    // ---- scheduling (called by behaviours) ----

    internal void Schedule(Behaviour b)
    {
        if (!b.started)
        {
            if (!b.startQueued)
            {
                b.startQueued = true;
                pendingStarts.Add(b);
            }
            return;
        }
        AddToStageLists(b);
    }

    void AddToStageLists(Behaviour b)
    {
        var c = b.callbacks;
        if ((c & BehaviourCallbacks.Update) != 0) updates.Add(b);
        if ((c & BehaviourCallbacks.LateUpdate) != 0) lateUpdates.Add(b);
        if ((c & BehaviourCallbacks.PhysicsStep) != 0) physicsSteps.Add(b);
    }

    internal void Unschedule(Behaviour b)
    {
        updates.Remove(b);
        lateUpdates.Remove(b);
        physicsSteps.Remove(b);
    }

    // ---- destruction ----

    internal void RequestDestroy(Object obj, float delay)
    {
        if (delay <= 0) obj.destroyRequested = true;
        pendingDestroys.Add(new PendingDestroy(obj, time.timeExact + delay, delay > 0));
    }

    void RunPendingDestroys()
    {
        // Destroying may ask for more destructions (an OnDestroy destroying others): those run in this pass too.
        var write = 0;
        for (var i = 0; i < pendingDestroys.Count; i++)
        {
            var p = pendingDestroys[i];
            if (p.Target.destroyed) continue;
            if (p.Delayed && time.timeExact + TimeState.Tolerance < p.Due)
            {
                pendingDestroys[write++] = p;
                continue;
            }
            Object.DestroyNow(p.Target);
        }
        pendingDestroys.RemoveRange(write, pendingDestroys.Count - write);
    }

    // ---- helpers ----

    internal List<GameObject> RentObjectList() => objectListPool.Count > 0 ? objectListPool.Pop() : new List<GameObject>(16);

    internal void ReturnObjectList(List<GameObject> list)
    {
        list.Clear();
        objectListPool.Push(list);
    }

    internal T? FindFirst<T>() where T : class
    {
        foreach (var scene in LoadedScenes())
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
        foreach (var scene in LoadedScenes())
            foreach (var root in scene.roots)
                root.GetComponentsInChildren(false, results);
        return results.ToArray();
    }

    IEnumerable<Scene> LoadedScenes()
    {
        if (activeScene is not null) yield return activeScene;
        if (persistentScene is not null) yield return persistentScene;
    }

    /// <summary>Every root object of the loaded scenes (the active scene first), for the host's drawing walk.</summary>
    public void GetRootObjects(List<GameObject> results)
    {
        results.Clear();
        if (activeScene is not null) results.AddRange(activeScene.roots);
        if (persistentScene is not null) results.AddRange(persistentScene.roots);
    }

    /// <summary>Logs an exception from game code with its stack and counts it; the frame goes on.</summary>
    public static void ReportException(Exception e, Object? source, string where)
    {
        var world = source?.OwnerWorld ?? current;
        if (world is not null) world.ExceptionCount++;
        var who = source is null ? "" : $" in '{source.name}' ({source.GetType().Name})";
        Log.Error($"Exception during {where}{who}: {e}");
    }

    readonly record struct PendingDestroy(Object Target, double Due, bool Delayed);

    readonly record struct SceneEntry(string Name, Action<Scene> Build);
}
