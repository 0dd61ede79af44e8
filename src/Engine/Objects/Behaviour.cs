// Behaviour: a component with a life cycle. The world calls, in this order for one behaviour:
//   OnCreate once (when its object is first active in a scene), OnEnable on every enabling or activation,
//   OnStart once before its first frame update, then OnPhysicsStep / OnUpdate / OnLateUpdate while enabled
//   and active, OnDisable on disabling, deactivation and before destruction, OnDestroy once if OnCreate ran.
// Key decision: the world only schedules the per-frame methods a type actually overrides (found once per
// type), so an empty behaviour costs nothing per frame. Exceptions thrown by a callback are logged with their
// stack, counted by the world, and the frame goes on.
using System.Collections;

namespace Engine;

public abstract partial class Behaviour : Component
{
    internal bool enabledFlag = true;
    [NonSerialized] internal bool created;
    [NonSerialized] internal bool enabledInWorld;
    [NonSerialized] internal bool started;
    [NonSerialized] internal bool startQueued;
    [NonSerialized] internal bool destroyCalled;
    [NonSerialized] internal int updateSlot = -1;
    [NonSerialized] internal int lateUpdateSlot = -1;
    [NonSerialized] internal int physicsSlot = -1;
    [NonSerialized] internal BehaviourCallbacks callbacks;
    [NonSerialized] internal List<Routine>? routines;

    protected Behaviour() => callbacks = BehaviourCallbackTable.For(GetType());

    public bool enabled
    {
        get => enabledFlag;
        set
        {
            if (enabledFlag == value || destroyed) return;
            enabledFlag = value;
            if (value) RunEnableIfNeeded();
            else RunDisableIfNeeded();
        }
    }

    /// <summary>Enabled, on an object active in its scene, and past OnEnable.</summary>
    public bool isActiveAndEnabled => enabledInWorld;

    protected internal virtual void OnCreate() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void OnStart() { }
    protected internal virtual void OnUpdate() { }
    protected internal virtual void OnLateUpdate() { }
    protected internal virtual void OnPhysicsStep() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }

    // ---- routines ----

    /// <summary>Runs the iterator at once up to its first yield, then once per frame as its waits allow.</summary>
    public Routine StartRoutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var world = OwnerWorld;
        if (world is null || !gameObject.activeInHierarchy || destroyed)
        {
            Log.Warning($"Routine not started: '{name}' ({GetType().Name}) is not active in a scene.");
            return Routine.Finished;
        }
        return world.routines.Start(this, routine);
    }

    public void StopRoutine(Routine? routine)
    {
        if (routine is null || routine.Owner != this) return;
        routine.Stop();
    }

    public void StopAllRoutines()
    {
        if (routines is null) return;
        for (var i = routines.Count - 1; i >= 0; i--) routines[i].Stop();
        routines.Clear();
    }

    // ---- engine wiring ----
    // Registration with the world's systems (physics, rendering, UI, injection) runs in these hooks, around the
    // overridable callbacks rather than inside them, so a game class that overrides OnEnable (or OnCreate...)
    // without calling base still takes part. Only engine types can override them. Create and enable wiring runs
    // before the game's callback, disable and destroy wiring after it.
    internal virtual void WireCreate() { }
    internal virtual void WireEnable() { }
    internal virtual void WireDisable() { }
    internal virtual void WireDestroy() { }

    void Wire(Action<Behaviour> wire, string what)
    {
        try { wire(this); }
        catch (Exception e) { World.ReportException(e, this, what); }
    }

    // ---- life-cycle plumbing (called by the world and by activation changes) ----

    internal void RunCreate()
    {
        if (created || destroyed) return;
        created = true;
        Wire(static b => b.WireCreate(), "engine wiring on create");
        try { OnCreate(); }
        catch (Exception e) { World.ReportException(e, this, nameof(OnCreate)); }
    }

    internal void RunEnableIfNeeded()
    {
        if (!enabledFlag || !created || enabledInWorld || destroyed || !gameObject.activeInHierarchy) return;
        var world = OwnerWorld;
        if (world is null) return;
        enabledInWorld = true;
        world.Schedule(this);
        Wire(static b => b.WireEnable(), "engine wiring on enable");
        try { OnEnable(); }
        catch (Exception e) { World.ReportException(e, this, nameof(OnEnable)); }
    }

    internal void RunDisableIfNeeded()
    {
        if (!enabledInWorld) return;
        enabledInWorld = false;
        OwnerWorld?.Unschedule(this);
        try { OnDisable(); }
        catch (Exception e) { World.ReportException(e, this, nameof(OnDisable)); }
        Wire(static b => b.WireDisable(), "engine wiring on disable");
    }

    internal void RunStart()
    {
        started = true;
        try { OnStart(); }
        catch (Exception e) { World.ReportException(e, this, nameof(OnStart)); }
    }

    internal void RunDestroy()
    {
        StopAllRoutines();
        if (!created || destroyCalled) return;
        destroyCalled = true;
        try { OnDestroy(); }
        catch (Exception e) { World.ReportException(e, this, nameof(OnDestroy)); }
        Wire(static b => b.WireDestroy(), "engine wiring on destroy");
    }
}
