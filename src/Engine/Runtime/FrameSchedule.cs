// FrameSchedule: the one table of what runs when in World.Step. Stages run in the order of FrameStage; inside
// a stage, work runs by its order number. The physics-step stage runs once per fixed step that the frame's
// scaled time holds (none, one or several), every other stage once per frame.
// Contract: the engine's systems are created with every world, in the order of Systems (which is also the
// order in which they hear of scene loads); one guard wraps every piece of work, so an exception anywhere is
// logged, counted, and the frame goes on. A system outside the table (GetSystem of another type) runs its
// stage methods after the table's work of each stage, in the order such systems were first asked for.
// Key decision: work is bound to the world's system instances once, when the world is made, so a frame does
// no lookups and allocates nothing.
using Engine.Animation;
using Engine.Cameras;
using Engine.Injection;
using Engine.Motor;
using Engine.Navigation;
using Engine.Particles;
using Engine.Physics;
using Engine.Pooling;
using Engine.Rendering;
using Engine.Tweening;
using Engine.UI;

namespace Engine;

/// <summary>The stages of one frame, in the order they run.</summary>
public enum FrameStage
{
    Time,
    Input,
    Start,
    PhysicsStep,
    Poses,
    Update,
    Routines,
    Tweens,
    Animation,
    LateUpdate,
    Draw,
    EndOfFrame,
    Destruction,
}

/// <summary>One line of the schedule: when a piece of work runs, and its name in logs and tests.</summary>
public readonly record struct ScheduledWork(FrameStage Stage, int Order, string Name);

internal sealed class FrameSchedule
{
    /// <summary>The engine's systems, created with every world in this order.</summary>
    static readonly Func<WorldSystem>[] Systems =
    [
        () => new ScreenSystem(),
        () => new RenderingSystem(),
        () => new PhysicsSystem(),
        () => new CharacterMotorSystem(),
        () => new EventSystem(),
        () => new UISystem(),
        () => new TweenSystem(),
        () => new NavMesh(),
        () => new AnimatorSystem(),
        () => new CameraSystem(),
        () => new ParticleSimulation(),
        () => new PoolSystem(),
        () => new ScopeSystem(),
    ];

    static readonly Entry[] Table = Sorted(
    [
        Own(FrameStage.Time, 0, "clock", static w => w.AdvanceClock()),

        Own(FrameStage.Input, 0, "input snapshot", static w => w.input.BeginFrame()),
        Of<RenderingSystem>(FrameStage.Input, 1, "debug lines", static s => s.OnInput()),
        Of<CharacterMotorSystem>(FrameStage.Input, 2, "character motors back on their simulated poses", static s => s.OnInput()),
        Of<EventSystem>(FrameStage.Input, 3, "pointer events", static s => s.OnInput()),

        Own(FrameStage.Start, 0, "OnStart", static w => w.RunPendingStarts()),

        Own(FrameStage.PhysicsStep, 0, "OnPhysicsStep", static w => w.RunPhysicsBehaviours()),
        Of<CharacterMotorSystem>(FrameStage.PhysicsStep, 1, "character motors", static s => s.OnPhysicsStep(s.World.time.fixedDeltaTime)),
        Of<PhysicsSystem>(FrameStage.PhysicsStep, 2, "kinematic moves, contacts and their events", static s => s.OnPhysicsStep(s.World.time.fixedDeltaTime)),

        Of<CharacterMotorSystem>(FrameStage.Poses, 0, "character motors' drawn poses", static s => s.OnAfterPhysics()),

        Own(FrameStage.Update, 0, "OnUpdate", static w => w.RunUpdates()),

        Own(FrameStage.Routines, 0, "routines", static w => w.routines.RunFrame()),

        Of<TweenSystem>(FrameStage.Tweens, 0, "tweens", static s => s.OnTweens()),
        Of<NavMesh>(FrameStage.Tweens, 1, "navigation agents", static s => s.OnTweens()),

        Of<AnimatorSystem>(FrameStage.Animation, 0, "animators and IK", static s => s.OnAnimate()),

        Own(FrameStage.LateUpdate, 0, "OnLateUpdate", static w => w.RunLateUpdates()),
        Of<CameraSystem>(FrameStage.LateUpdate, 1, "virtual cameras and brains", static s => s.OnAfterLateUpdate()),
        Of<ParticleSimulation>(FrameStage.LateUpdate, 2, "particles", static s => s.OnAfterLateUpdate()),
        Of<UISystem>(FrameStage.LateUpdate, 3, "UI layout", static s => s.OnAfterLateUpdate()),
        Of<PoolSystem>(FrameStage.LateUpdate, 4, "delayed pool returns", static s => s.OnAfterLateUpdate()),

        Own(FrameStage.Draw, 0, "drawing", static w => w.RunDrawHook()),

        Own(FrameStage.EndOfFrame, 0, "end-of-frame routines", static w => w.routines.RunEndOfFrame()),

        Own(FrameStage.Destruction, 0, "destructions", static w => w.RunPendingDestroys()),
        Own(FrameStage.Destruction, 1, "requested scene load", static w => w.Scenes.LoadRequested()),
    ]);

    static readonly int StageCount = Enum.GetValues<FrameStage>().Length;

    readonly World world;
    readonly List<Bound>[] byStage;

    /// <summary>Creates the engine's systems for the world (through add) and binds the table to them.</summary>
    public FrameSchedule(World world, Action<WorldSystem> add)
    {
        this.world = world;
        foreach (var create in Systems) add(create());
        byStage = new List<Bound>[StageCount];
        for (var i = 0; i < StageCount; i++) byStage[i] = new List<Bound>();
        foreach (var e in Table) byStage[(int)e.Work.Stage].Add(new Bound(e.Work.Name, e.Bind(world)));
    }

    /// <summary>The schedule as it runs, stage by stage.</summary>
    public IReadOnlyList<ScheduledWork> Describe()
    {
        var list = new List<ScheduledWork>();
        for (var stage = 0; stage < StageCount; stage++)
            for (var i = 0; i < byStage[stage].Count; i++) list.Add(new ScheduledWork((FrameStage)stage, i, byStage[stage][i].Name));
        return list;
    }

    /// <summary>Schedules a system that is not in the table: its stage methods, after the table's work.</summary>
    public void AddOutsideSystem(WorldSystem s)
    {
        var name = s.GetType().Name;
        Add(FrameStage.Input, name, s.OnInput);
        Add(FrameStage.PhysicsStep, name, () => s.OnPhysicsStep(world.time.fixedDeltaTime));
        Add(FrameStage.Poses, name, s.OnAfterPhysics);
        Add(FrameStage.Tweens, name, s.OnTweens);
        Add(FrameStage.Animation, name, s.OnAnimate);
        Add(FrameStage.LateUpdate, name, s.OnAfterLateUpdate);
    }

    void Add(FrameStage stage, string name, Action run) => byStage[(int)stage].Add(new Bound(name, run));

    /// <summary>One frame: every stage in order, the physics step as often as the frame's time holds.</summary>
    public void RunFrame()
    {
        for (var stage = 0; stage < StageCount; stage++)
        {
            if ((FrameStage)stage != FrameStage.PhysicsStep) { RunStage(stage); continue; }
            while (world.BeginPhysicsStep())
            {
                RunStage(stage);
                world.EndPhysicsStep();
            }
        }
    }

    void RunStage(int stage)
    {
        var work = byStage[stage];
        for (var i = 0; i < work.Count; i++)
        {
            try { work[i].Run(); }
            catch (Exception e) { World.ReportException(e, null, work[i].Name); }
        }
    }

    // ---- building the table ----

    readonly record struct Entry(ScheduledWork Work, Func<World, Action> Bind);

    readonly record struct Bound(string Name, Action Run);

    static Entry Own(FrameStage stage, int order, string name, Action<World> run) =>
        new(new ScheduledWork(stage, order, name), w => () => run(w));

    static Entry Of<T>(FrameStage stage, int order, string name, Action<T> run) where T : WorldSystem =>
        new(new ScheduledWork(stage, order, name), w =>
        {
            var system = w.FindSystem<T>() ?? throw new InvalidOperationException($"{typeof(T).Name} is scheduled but not created.");
            return () => run(system);
        });

    static Entry[] Sorted(Entry[] entries)
    {
        var sorted = entries.OrderBy(e => e.Work.Stage).ThenBy(e => e.Work.Order).ToArray();
        for (var i = 1; i < sorted.Length; i++)
            if (sorted[i].Work.Stage == sorted[i - 1].Work.Stage && sorted[i].Work.Order == sorted[i - 1].Work.Order)
                throw new InvalidOperationException($"Two pieces of work share order {sorted[i].Work.Order} in stage {sorted[i].Work.Stage}.");
        return sorted;
    }
}
