/*
 * Pins down when the animator's IK pass runs and what it leaves behind. Small behaviours on a
 * TestCharacter override OnIKPass, and the tests step the world and then read either a behaviour's
 * journal or the goals held by the animator. The expected order within a frame is update, state
 * change, one pass for each IK layer, then late update. Goal weights last for one frame, so a
 * behaviour has to set them again in each pass.
 */
using System.Numerics;
using Engine.Animation;

namespace Engine.Tests.Animation;

public class AnimatorIKTests
{
    /// <summary>
    /// Writes its callbacks down in call order. The trigger is set in OnUpdate and the pass always
    /// reads layer 1, whichever layer it was called for, so an entry such as "ik2:shoot" means the
    /// pass for layer 2 ran after layer 1 had changed state.
    /// </summary>
    sealed class IKRecorder : Behaviour
    {
        public readonly List<string> Journal = new();
        public Animator? Animator;
        protected override void OnUpdate()
        {
            Journal.Add("update");
            Animator!.SetTrigger("ShootingLeft");
        }
        protected override void OnLateUpdate() => Journal.Add("late");
        protected override void OnIKPass(int layerIndex)
        {
            var state = Animator!.GetCurrentAnimatorStateInfo(1);
            Journal.Add($"ik{layerIndex}:{(state.IsName("ShootLeft") ? "shoot" : "other")}");
        }
    }

    sealed class Thrower : Behaviour
    {
        protected override void OnIKPass(int layerIndex) => throw new InvalidOperationException("IK boom");
    }

    /// <summary>
    /// The added layers get indices 2 (with an IK pass) and 3 (without), so passes are expected for
    /// 1 and 2 and for neither 0 nor 3.
    /// </summary>
    static AnimatorController ThreeLayers()
    {
        var c = TestCharacter.PlayerController(); // layer 0 plain, layer 1 with an IK pass
        c.AddLayer("Extra IK", 1f, ikPass: true).stateMachine.AddState("Hold");
        c.AddLayer("Plain").stateMachine.AddState("Hold");
        return c;
    }

    [Fact]
    public void IK_pass_runs_for_IK_layers_only_after_the_state_update_with_the_layer_index()
    {
        var world = new World().MakeCurrent();
        var hero = new TestCharacter("ik hero", ThreeLayers(), withRig: false);
        var recorder = hero.Root.AddComponent<IKRecorder>();
        recorder.Animator = hero.Animator;
        // This recorder refers to the same animator but sits on another object. It shows that
        // passes go to behaviours on the animator's own object, not to whoever holds a reference.
        var elsewhere = new GameObject("elsewhere").AddComponent<IKRecorder>();
        elsewhere.Animator = hero.Animator;
        world.Step(0.1f);
        // The trigger set in OnUpdate has already moved layer 1 when its IK pass runs.
        Assert.Equal(new[] { "update", "ik1:shoot", "ik2:shoot", "late" }, recorder.Journal);
        Assert.DoesNotContain(elsewhere.Journal, e => e.StartsWith("ik"));

        // A disabled behaviour gets no IK pass, just as it gets no update or late update, so the
        // journal stays empty.
        recorder.enabled = false;
        recorder.Journal.Clear();
        world.Step(0.1f);
        Assert.Empty(recorder.Journal);
    }

    [Fact]
    public void Exception_in_an_IK_pass_is_reported_and_the_frame_goes_on()
    {
        var world = new World().MakeCurrent();
        using var log = new LogCapture();
        var hero = new TestCharacter("IKThrowerHero", TestCharacter.PlayerController(), withRig: false);
        // The thrower shares the object with the recorder, whose later entries show that one
        // failing pass stops neither the other behaviour's pass nor the late update. One IK layer
        // means one throw, hence the count of 1.
        hero.Root.AddComponent<Thrower>();
        var recorder = hero.Root.AddComponent<IKRecorder>();
        recorder.Animator = hero.Animator;
        world.Step(0.1f);
        Assert.Equal(1, world.ExceptionCount);
        Assert.Contains("ik1:shoot", recorder.Journal);
        Assert.Contains("late", recorder.Journal);
        Assert.True(log.Contains(LogLevel.Error, "IK boom"));
    }

    [Fact]
    public void Goals_set_in_the_pass_read_back_and_each_frame_starts_without_weights()
    {
        var world = new World().MakeCurrent();
        var hero = new TestCharacter("goal hero", TestCharacter.PlayerController());
        var setter = hero.Root.AddComponent<GoalSetter>();
        world.Step(0.1f);
        var a = hero.Animator;
        Assert.Equal(0.5f, a.GetIKPositionWeight(AvatarIKGoal.RightHand));
        Assert.Equal(new Vector3(1, 2, 3), a.GetIKPosition(AvatarIKGoal.RightHand));
        Assert.Equal(1f, a.GetIKPositionWeight(AvatarIKGoal.LeftHand)); // clamped from 3
        // With the setter off, nothing writes weights in the next frame. They read 0 instead of
        // the earlier 0.5 and 1, which shows that the animator clears them itself.
        setter.enabled = false;
        world.Step(0.1f);
        Assert.Equal(0f, a.GetIKPositionWeight(AvatarIKGoal.RightHand));
        Assert.Equal(0f, a.GetLookAtWeight());
        // With nobody setting it, a goal sits on the limb's end where the rig put it.
        Assert.True(Vector3.Distance(hero.Bone("RightHand").position, a.GetIKPosition(AvatarIKGoal.RightHand)) < 1e-4f);
    }

    /// <summary>
    /// Sets one goal with plain values and the other with values out of range, so a single pass
    /// covers both the accepted and the rejected input.
    /// </summary>
    sealed class GoalSetter : Behaviour
    {
        protected override void OnIKPass(int layerIndex)
        {
            var a = GetComponent<Animator>()!;
            a.SetIKPositionWeight(AvatarIKGoal.RightHand, 0.5f);
            a.SetIKPosition(AvatarIKGoal.RightHand, new Vector3(1, 2, 3));
            a.SetIKPositionWeight(AvatarIKGoal.LeftHand, 3f);
            a.SetIKPosition(AvatarIKGoal.LeftHand, new Vector3(float.NaN, 0, 0)); // refused, keeps the rig's point
            a.SetLookAtWeight(1f, 0f, 1f);
            a.SetLookAtPosition(new Vector3(0, 2, 5));
        }
    }
}
