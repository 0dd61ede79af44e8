// World: one running game, stepped by its caller. World.Step(dt) runs one frame through the stages of the
// frame schedule (FrameSchedule, the one place that says what runs when): time, input, pending OnStart, the
// physics steps the scaled time holds, drawn poses, OnUpdate, routines, tweens, animators, OnLateUpdate,
// drawing, end-of-frame routines, then destructions and a requested scene load. Scenes live in SceneHost.
// Contract: a world becomes current on its thread when it steps (or on MakeCurrent), never when it is made;
// the static facades (Time, Random, Input, SceneManager, ...) read World.Current and throw one clear error
// when no world is current. A long frame is clamped once, to maximumDeltaTime, and physics runs every fixed
// step of the clamped time. Exceptions from game code are logged with their stack, counted, and the frame
// goes on.
// Key decision: all per-world state (time, randomness, input, scenes, systems) hangs off the world, and
// World.Current is per thread, so tests can run worlds side by side. Nothing in a steady frame allocates.
using Engine.InputSystem;

namespace Engine;

public sealed class World
{
    [ThreadStatic] static World? current;

    public static World? Current => current;

    internal readonly TimeState time = new();
    internal readonly RandomService random;
    internal readonly InputState input = new();
    internal readonly RoutineRunner routines;
    internal readonly RunStatsTable stats = new();
    /// <summary>
    /// Layer changes of this world's objects that carry components, so a cache of layers (the physics step keeps
    /// its statics' layers beside their shapes) knows when to read them again.
    /// </summary>
    internal int layerChanges;
    /// <summary>
    /// Destructions asked for without a delay that the end of the frame has not carried out yet. While there are
    /// none, no live object is about to go, so the physics step need not ask each collider and its ancestors.
    /// </summary>
    internal int destroyRequestsPending;
    readonly List<WorldSystem> systems = new();
    readonly Dictionary<Type, WorldSystem> systemsByType = new();
    readonly FrameSchedule schedule;
    readonly BehaviourList updates = new(static b => ref b.updateSlot);
    readonly BehaviourList lateUpdates = new(static b => ref b.lateUpdateSlot);
    readonly BehaviourList physicsSteps = new(static b => ref b.physicsSlot);
    readonly List<Behaviour> pendingStarts = new();
    readonly List<PendingDestroy> pendingDestroys = new();
    float frameDelta;
    bool stepping;

    public World(int seed = 0)
    {
        random = new RandomService(seed);
        routines = new RoutineRunner(this);
        Scenes = new SceneHost(this);
        schedule = new FrameSchedule(this, AddSystem);
    }

    /// <summary>Makes this the world that static facades and new objects use on this thread; returns it.</summary>
    public World MakeCurrent()
    {
        current = this;
        return this;
    }

    /// <summary>The current world, or the one error every facade gives when there is none.</summary>
    internal static World RequireCurrent(string facade) => current ?? throw new InvalidOperationException(
        $"No world is current on this thread ({facade} needs one): step a World, or call world.MakeCurrent(), first.");

    public TimeState TimeState => time;
    public InputState Input => input;
    public RandomService RandomService => random;
    public RunStatsTable Stats => stats;
    public SceneHost Scenes { get; }

    /// <summary>Exceptions thrown by callbacks so far (each was logged with its stack).</summary>
    public int ExceptionCount { get; private set; }

    // Host-only state, reached through Engine.Hosting.WorldHost.
    internal Action<World>? drawHook;
    internal Hosting.WorldHost? host;

    public int BehaviourCount => updates.LiveCount;

    internal bool IsStepping => stepping;

    /// <summary>What runs when in a frame, stage by stage (for tests and diagnostics).</summary>
    public IReadOnlyList<ScheduledWork> ScheduleTable => schedule.Describe();

    // ---- systems ----

    /// <summary>The world's instance of a system; one outside the engine's schedule is made and scheduled on first use.</summary>
    public T GetSystem<T>() where T : WorldSystem, new()
    {
        if (systemsByType.TryGetValue(typeof(T), out var existing)) return (T)existing;
        var system = new T();
        AddSystem(system);
        schedule.AddOutsideSystem(system);
        return system;
    }

    public T? FindSystem<T>() where T : WorldSystem =>
        systemsByType.TryGetValue(typeof(T), out var s) ? (T)s : null;

    void AddSystem(WorldSystem system)
    {
        system.World = this;
        systemsByType[system.GetType()] = system;
        systems.Add(system);
    }

    internal void NotifySystems(Action<WorldSystem, Scene> call, Scene scene)
    {
        foreach (var s in systems)
        {
            try { call(s, scene); }
            catch (Exception e) { ReportException(e, null, s.GetType().Name); }
        }
    }

    // ---- scenes (SceneHost holds them; these are the names game code knows) ----

    public Scene ActiveScene => Scenes.Active;
    public void RegisterScene(int buildIndex, string name, Action<Scene> build) => Scenes.Register(buildIndex, name, build);
    public int SceneCountInBuildSettings => Scenes.CountInBuildSettings;
    public bool HasScene(int buildIndex) => Scenes.Has(buildIndex);
    public void RequestSceneLoad(int buildIndex) => Scenes.RequestLoad(buildIndex);
    public void LoadSceneNow(int buildIndex) => Scenes.LoadNow(buildIndex);
    public void BuildSuspended(Action build, Action<List<GameObject>>? beforeActivation = null) => Scenes.BuildSuspended(build, beforeActivation);
    public void GetRootObjects(List<GameObject> results) => Scenes.GetRootObjects(results);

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
        frameDelta = dt;
        try { schedule.RunFrame(); }
        finally { stepping = false; }
    }

    // The work of the world's own stages, run by the schedule.

    internal void AdvanceClock()
    {
        var dt = frameDelta;
        time.frameCount++;
        time.unscaledDeltaTime = dt;
        time.deltaTime = MathF.Min(dt, time.maximumDeltaTime) * time.timeScale;
        time.timeExact += time.deltaTime;
        time.unscaledTimeExact += dt;
        time.accumulator += time.deltaTime;
    }

    /// <summary>True when the accumulator holds another fixed step; the step's clock is then running.</summary>
    internal bool BeginPhysicsStep()
    {
        if (time.accumulator < time.fixedDeltaTime - 1e-6f) return false;
        time.inPhysicsStep = true;
        time.fixedTimeExact += time.fixedDeltaTime;
        return true;
    }

    internal void EndPhysicsStep()
    {
        time.inPhysicsStep = false;
        time.accumulator = MathF.Max(0f, time.accumulator - time.fixedDeltaTime);
    }

    internal void RunPendingStarts()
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

    // Behaviours enabled during a pass run from the next pass on; those disabled leave a hole until it ends.
    // Three plain loops rather than one through a delegate: these run for every behaviour every frame.

    internal void RunPhysicsBehaviours()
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

    internal void RunUpdates()
    {
        var count = updates.Count;
        for (var i = 0; i < count; i++)
        {
            var b = updates[i];
            if (b is null) continue;
            try { b.OnUpdate(); }
            catch (Exception e) { ReportException(e, b, nameof(Behaviour.OnUpdate)); }
        }
        updates.Compact();
    }

    internal void RunLateUpdates()
    {
        var count = lateUpdates.Count;
        for (var i = 0; i < count; i++)
        {
            var b = lateUpdates[i];
            if (b is null) continue;
            try { b.OnLateUpdate(); }
            catch (Exception e) { ReportException(e, b, nameof(Behaviour.OnLateUpdate)); }
        }
        lateUpdates.Compact();
    }

    internal void RunDrawHook() => drawHook?.Invoke(this);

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

    internal void RequestDestroy(Object obj, float delay, bool realTime)
    {
        if (delay <= 0)
        {
            obj.destroyRequested = true;
            destroyRequestsPending++;
        }
        var now = realTime ? time.unscaledTimeExact : time.timeExact;
        pendingDestroys.Add(new PendingDestroy(obj, now + delay, delay > 0, realTime));
    }

    internal void RunPendingDestroys()
    {
        // Destroying may ask for more destructions (an OnDestroy destroying others): those run in this pass too.
        var write = 0;
        for (var i = 0; i < pendingDestroys.Count; i++)
        {
            var p = pendingDestroys[i];
            if (p.Target.destroyed) continue;
            if (p.Delayed && (p.RealTime ? time.unscaledTimeExact : time.timeExact) + TimeState.Tolerance < p.Due)
            {
                pendingDestroys[write++] = p;
                continue;
            }
            Object.DestroyNow(p.Target);
        }
        pendingDestroys.RemoveRange(write, pendingDestroys.Count - write);
        // Every request without a delay (those made during this pass too) has been carried out.
        destroyRequestsPending = 0;
    }

    /// <summary>Logs an exception from game code with its stack and counts it; the frame goes on.</summary>
    public static void ReportException(Exception e, Object? source, string where)
    {
        var world = source?.OwnerWorld ?? current;
        if (world is not null) world.ExceptionCount++;
        var who = source is null ? "" : $" in '{source.name}' ({source.GetType().Name})";
        Log.Error($"Exception during {where}{who}: {e}");
    }

    readonly record struct PendingDestroy(Object Target, double Due, bool Delayed, bool RealTime);
}
