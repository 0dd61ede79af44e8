/*
 * Guards the order of work within a frame. World.ScheduleTable lists work items with a stage and a
 * name, and the tests compare it with the expected names for each stage and with the order of the
 * FrameStage enum. A journal system then shows that a system added from outside runs its stage
 * methods during a real Step.
 */
using Engine.Animation;
using Engine.Cameras;
using Engine.Motor;
using Engine.Navigation;
using Engine.Physics;
using Engine.Pooling;
using Engine.Tweening;
using Engine.UI;

namespace Engine.Tests.Runtime;

public class ScheduleTests
{
    [Fact]
    public void The_engine_systems_exist_as_soon_as_the_world_does_not_when_first_asked_for()
    {
        var world = new World().MakeCurrent();

        // FindSystem only looks a system up, so a non-null result without any earlier use shows
        // that the world's construction created it.
        Assert.NotNull(world.FindSystem<PhysicsSystem>());
        Assert.NotNull(world.FindSystem<CharacterMotorSystem>());
        Assert.NotNull(world.FindSystem<TweenSystem>());
        Assert.NotNull(world.FindSystem<NavMesh>());
        Assert.NotNull(world.FindSystem<AnimatorSystem>());
        Assert.NotNull(world.FindSystem<CameraSystem>());
        Assert.NotNull(world.FindSystem<UISystem>());
        Assert.NotNull(world.FindSystem<PoolSystem>());
    }

    /// <summary>
    /// The names are compared exactly and in order, so adding, renaming or moving work in one of
    /// these stages means changing its row here.
    /// </summary>
    public static TheoryData<FrameStage, string[]> Stages => new()
    {
        { FrameStage.Input, ["input snapshot", "debug lines", "character motors back on their simulated poses", "pointer events"] },
        { FrameStage.PhysicsStep, ["OnPhysicsStep", "character motors", "kinematic moves, contacts and their events"] },
        { FrameStage.Poses, ["character motors' drawn poses"] },
        { FrameStage.Tweens, ["tweens", "navigation agents"] },
        { FrameStage.LateUpdate, ["OnLateUpdate", "virtual cameras and brains", "particles", "UI layout", "delayed pool returns"] },
        { FrameStage.Destruction, ["destructions", "requested scene load"] },
    };

    [Theory]
    [MemberData(nameof(Stages))]
    public void Work_inside_a_stage_runs_in_the_order_of_the_table(FrameStage stage, string[] expected)
    {
        var world = new World().MakeCurrent();

        var names = world.ScheduleTable.Where(w => w.Stage == stage).Select(w => w.Name).ToArray();

        Assert.Equal(expected, names);
    }

    [Fact]
    public void Stages_run_in_the_order_of_the_enum()
    {
        var stages = new World().ScheduleTable.Select(w => w.Stage).ToArray();

        // Order sorts by the numeric enum value, so equality means that the table never returns to
        // an earlier stage.
        Assert.Equal(stages.Order().ToArray(), stages);
        // Distinct keeps the order of first appearance; this also demands at least one entry in
        // the table for each enum value.
        Assert.Equal(Enum.GetValues<FrameStage>(), stages.Distinct().ToArray());
    }

    sealed class Journal : WorldSystem
    {
        public readonly List<string> entries = new();
        protected override void OnInput() => entries.Add("input");
        protected override void OnPhysicsStep(float step) => entries.Add("physics");
        protected override void OnTweens() => entries.Add("tweens");
        protected override void OnAfterLateUpdate() => entries.Add("late");
    }

    [Fact]
    public void A_system_outside_the_table_runs_its_stage_methods_after_the_table_work_of_each_stage()
    {
        var world = new World().MakeCurrent();
        // Asking through GetSystem adds the journal to the world, which must happen before the
        // step it records.
        var journal = world.GetSystem<Journal>();

        // A frame of 0.04 holds two fixed steps of 0.02, hence "physics" twice between single
        // entries for the other stages.
        world.Step(0.04f);

        Assert.Equal(["input", "physics", "physics", "tweens", "late"], journal.entries);
        // An added system is listed under its type name, behind the built-in work of the stage.
        Assert.Equal(nameof(Journal), world.ScheduleTable.Last(w => w.Stage == FrameStage.LateUpdate).Name);
    }
}
