/*
 * Exercises the animator's state machine through stepped frames: triggers, transitions, clip
 * events, playback speed, direct state switches and faulty controllers. Each test builds a small
 * controller in code, puts it on an object in a fresh world, steps that world by fixed amounts and
 * then reads the state info or the counts kept by receiver behaviours. Timings rest on one rule:
 * in the frame where an instant transition fires, the new state stands at time 0, and it advances
 * from the next frame on.
 */
using Engine.Animation;

namespace Engine.Tests.Animation;

public class AnimatorStateTests
{
    /// <summary>
    /// Frame length in seconds, so with one-second clips and normal speed ten frames are one loop.
    /// </summary>
    const float Dt = 0.1f;

    /// <summary>
    /// Notes the world time of the frame in which an event arrived, not the event's own time in the
    /// clip. Footstep is private, and the fan-out test relies on events reaching it all the same.
    /// </summary>
    sealed class ShotReceiver : Behaviour
    {
        public readonly List<float> ShotTimes = new();
        public readonly List<float> Values = new();
        public void OnShotLeftWeaponAnimationEventHandler() => ShotTimes.Add(Time.time);
        void Footstep(float size) => Values.Add(size);
    }

    /// <summary>
    /// Has the same event method as ShotReceiver, so one event can be seen to reach two different
    /// behaviour types on one object.
    /// </summary>
    sealed class OtherReceiver : Behaviour
    {
        public int Calls;
        public void OnShotLeftWeaponAnimationEventHandler() => Calls++;
    }

    /// <summary>
    /// Builds a looping Idle and a one-second ShootLeft that the trigger enters from any state
    /// without a fade. The event sits at 0.35, halfway between frame ends at 0.3 and 0.4, so float
    /// rounding cannot move it into a neighbouring frame.
    /// </summary>
    static (World world, Animator animator, ShotReceiver receiver) ShootingRig(bool looping, string name = "shooter")
    {
        var world = new World().MakeCurrent();
        var c = new AnimatorController();
        c.AddTrigger("ShootingLeft");
        var layer = c.AddLayer("Base Layer");
        layer.stateMachine.AddState("Idle", new AnimationClip("Idle", 1f, true));
        var clip = new AnimationClip("ShootLeft", 1f, looping);
        clip.AddEvent(0.35f, "OnShotLeftWeaponAnimationEventHandler");
        var shoot = layer.stateMachine.AddState("ShootLeft", clip);
        layer.stateMachine.AddAnyStateTransition(shoot).WithDuration(0).AddCondition(AnimatorConditionMode.If, 0, "ShootingLeft");
        var go = new GameObject(name);
        var animator = go.AddComponent<Animator>();
        animator.runtimeAnimatorController = c;
        var receiver = go.AddComponent<ShotReceiver>();
        return (world, animator, receiver);
    }

    static void Steps(World world, int frames)
    {
        for (var i = 0; i < frames; i++) world.Step(Dt);
    }

    [Fact]
    public void Trigger_enters_the_state_and_its_event_calls_the_named_method_once_at_its_time()
    {
        var (world, animator, receiver) = ShootingRig(looping: false);
        Steps(world, 3);
        animator.SetTrigger("ShootingLeft");
        world.Step(Dt); // frame 4: the transition fires, the state starts at 0 (world time 0.4)
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("ShootLeft"));
        // A state answers to its short name and also to its name with the layer in front.
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Base Layer.ShootLeft"));
        Assert.False(animator.GetBool("ShootingLeft"));
        Steps(world, 3); // state time 0.3: not yet
        Assert.Empty(receiver.ShotTimes);
        world.Step(Dt); // passes 0.35
        Assert.Single(receiver.ShotTimes);
        // The state began at world time 0.4. Its step from 0.3 to 0.4 passes 0.35 and ends at
        // world time 0.8, which is the time the receiver sees.
        Assert.Equal(0.8f, receiver.ShotTimes[0], 3);
        Steps(world, 20); // a clip that does not loop never passes it again
        Assert.Single(receiver.ShotTimes);
    }

    [Fact]
    public void Looping_state_fires_its_event_once_per_loop_even_when_a_frame_spans_loops()
    {
        var (world, animator, receiver) = ShootingRig(looping: true);
        animator.SetTrigger("ShootingLeft");
        world.Step(Dt);
        // The step before this one only entered the state, so these four bring it to 0.4 and past
        // the first event.
        Steps(world, 4);
        Assert.Single(receiver.ShotTimes);
        Steps(world, 10); // state time 1.4: second pass
        Assert.Equal(2, receiver.ShotTimes.Count);
        Assert.Equal(receiver.ShotTimes[0] + 1f, receiver.ShotTimes[1], 3);

        world.Step(0.3f);           // state time 1.7
        // The frame-time cap has to lie above 2.5 s, or the next step would be shortened and would
        // not span two loops.
        Time.maximumDeltaTime = 5f;
        world.Step(2.5f);           // 1.7 -> 4.2 passes 2.35 and 3.35 in one frame
        Assert.Equal(4, receiver.ShotTimes.Count);
    }

    /// <summary>
    /// Counts events at the two ends and the middle of a clip separately, so a boundary event that
    /// is lost or doubled shows in its own counter.
    /// </summary>
    sealed class BoundaryCounter : Behaviour
    {
        public int Start, Middle, End;
        void AtStart() => Start++;
        void AtMiddle() => Middle++;
        void AtEnd() => End++;
    }

    [Fact]
    public void Events_on_frame_boundaries_and_at_the_clip_ends_fire_once_per_loop()
    {
        var world = new World().MakeCurrent();
        var c = new AnimatorController();
        var clip = new AnimationClip("Loop", 1f, isLooping: true).AddEvent(0f, "AtStart").AddEvent(0.5f, "AtMiddle").AddEvent(1f, "AtEnd");
        c.AddLayer("Base Layer").stateMachine.AddState("Loop", clip);
        var go = new GameObject("boundaries");
        go.AddComponent<Animator>().runtimeAnimatorController = c;
        var counter = go.AddComponent<BoundaryCounter>();
        // Steps of 0.25 are exact in binary, so frames end precisely on the event times. The frame
        // that ends on 2.0 fires AtEnd but leaves the AtStart of the third loop to the next frame,
        // which is why the start count goes from 2 to 3 only after the ninth step.
        for (var i = 0; i < 8; i++) world.Step(0.25f); // exactly two loops, frames end on 0.5 and 1.0
        Assert.Equal((2, 2, 2), (counter.Start, counter.Middle, counter.End));
        world.Step(0.25f);
        Assert.Equal((3, 2, 2), (counter.Start, counter.Middle, counter.End));
    }

    [Fact]
    public void Event_reaches_every_enabled_behaviour_that_has_the_method_and_passes_its_parameter()
    {
        var (world, animator, receiver) = ShootingRig(looping: false, name: "EventFanOutHero");
        var other = animator.gameObject.AddComponent<OtherReceiver>();
        var disabled = animator.gameObject.AddComponent<OtherReceiver>();
        disabled.enabled = false;
        var step = new AnimationEvent(0.5f, "Footstep") { floatParameter = 0.625f };
        // The events are added after the controller was assigned, so the animator has to pick up
        // changes made to a clip after binding.
        animator.runtimeAnimatorController!.layers[0].stateMachine.FindState("ShootLeft")!.motion!.AddEvent(step);
        using var log = new LogCapture();
        animator.runtimeAnimatorController.layers[0].stateMachine.FindState("ShootLeft")!.motion!.AddEvent(0.6f, "NobodyListens");
        animator.SetTrigger("ShootingLeft");
        // One frame enters the state and eleven play it to 1.1, past the events at 0.35, 0.5 and
        // 0.6. The clip does not loop, so each fires once.
        Steps(world, 12);
        Assert.Single(receiver.ShotTimes);
        Assert.Equal(1, other.Calls);
        Assert.Equal(0, disabled.Calls);
        Assert.Equal(new[] { 0.625f }, receiver.Values);
        // An event without a receiver is reported in a warning that names both the object and the
        // missing method.
        Assert.Equal(1, log.Entries.Count(e => e.Message.Contains("'EventFanOutHero'") && e.Message.Contains("'NobodyListens'")));
    }

    [Fact]
    public void A_trigger_is_consumed_by_exactly_one_transition()
    {
        var world = new World().MakeCurrent();
        var c = new AnimatorController();
        c.AddTrigger("ShootingRight");
        // Both layers get two routes into Shoot for the same trigger, one from any state and one
        // from the default state. Four transitions could therefore claim a single SetTrigger.
        for (var l = 0; l < 2; l++)
        {
            var m = c.AddLayer("Layer" + l).stateMachine;
            m.AddState("Idle");
            var shoot = m.AddState("Shoot", new AnimationClip("Shoot", 0.3f));
            m.AddAnyStateTransition(shoot).WithDuration(0).AddCondition(AnimatorConditionMode.If, 0, "ShootingRight");
            m.defaultState!.AddTransition(shoot).WithDuration(0).AddCondition(AnimatorConditionMode.If, 0, "ShootingRight");
        }
        var a = new GameObject("two layers").AddComponent<Animator>();
        a.runtimeAnimatorController = c;
        a.SetTrigger("ShootingRight");
        world.Step(Dt);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Shoot"));
        // Layer 0 is evaluated first and uses up the trigger, so layer 1 finds it cleared and
        // stays in Idle.
        Assert.True(a.GetCurrentAnimatorStateInfo(1).IsName("Idle"));
        Assert.False(a.GetBool("ShootingRight"));
        world.Step(Dt);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Shoot"));
        // The second frame just plays on, 0.1 s into a 0.3 s clip. If the other route had still
        // seen the trigger, the state would be back at 0.
        Assert.Equal(0.1f / 0.3f, a.GetCurrentAnimatorStateInfo(0).normalizedTime, 3); // not restarted
        Assert.True(a.GetCurrentAnimatorStateInfo(1).IsName("Idle"));
    }

    [Fact]
    public void A_trigger_stays_set_until_a_transition_can_use_it()
    {
        var world = new World().MakeCurrent();
        var c = new AnimatorController();
        c.AddTrigger("Fire");
        var m = c.AddLayer("Base Layer").stateMachine;
        var warmup = m.AddState("Warmup", new AnimationClip("Warmup", 0.5f));
        var ready = m.AddState("Ready", new AnimationClip("Ready", 1f, true));
        var fire = m.AddState("Fire", new AnimationClip("Fire", 1f));
        // Without a condition this fires on exit time alone: 1 means the whole clip, 0.5 s or five
        // frames.
        warmup.AddTransition(ready).WithExitTime(1f).WithDuration(0);
        ready.AddTransition(fire).WithDuration(0).AddCondition(AnimatorConditionMode.If, 0, "Fire");
        var a = new GameObject("waiting").AddComponent<Animator>();
        a.runtimeAnimatorController = c;
        a.SetTrigger("Fire");
        Steps(world, 4); // warmup time 0.8 of 1
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Warmup"));
        Assert.True(a.GetBool("Fire"));
        world.Step(Dt); // exit time reached: into Ready
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Ready"));
        // Entering Ready and leaving it take separate frames, and the trigger, set before the
        // first step, is used up only by this second transition.
        world.Step(Dt);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Fire"));
        Assert.False(a.GetBool("Fire"));
    }

    [Fact]
    public void Speed_zero_freezes_state_time_and_events_and_speed_one_resumes()
    {
        var (world, animator, receiver) = ShootingRig(looping: true);
        animator.SetTrigger("ShootingLeft");
        // One frame to enter and two to play leave the state at 0.2, short of the event at 0.35.
        Steps(world, 3);
        var frozen = animator.GetCurrentAnimatorStateInfo(0).normalizedTime;
        animator.speed = 0f;
        Steps(world, 20);
        Assert.Equal(frozen, animator.GetCurrentAnimatorStateInfo(0).normalizedTime);
        Assert.Empty(receiver.ShotTimes);
        animator.speed = 1f;
        // Continuing from 0.2, two frames reach 0.4 and pass the event. Had the twenty frozen
        // frames counted, the position would be far beyond that.
        Steps(world, 2);
        Assert.Single(receiver.ShotTimes);
        Assert.Equal(frozen + 0.2f, animator.GetCurrentAnimatorStateInfo(0).normalizedTime, 4);

        Time.timeScale = 0f; // scaled time stops animators too
        var paused = animator.GetCurrentAnimatorStateInfo(0).normalizedTime;
        Steps(world, 5);
        Assert.Equal(paused, animator.GetCurrentAnimatorStateInfo(0).normalizedTime);
    }

    [Fact]
    public void State_speed_and_its_multiplier_parameter_scale_playback()
    {
        var world = new World().MakeCurrent();
        var c = new AnimatorController();
        c.AddFloat("VelocityMultiplier", 1f);
        var s = c.AddLayer("Base Layer").stateMachine.AddState("Walk", new AnimationClip("Walk", 2f, true));
        s.speed = 2f;
        s.speedParameter = "VelocityMultiplier";
        var a = new GameObject("walker").AddComponent<Animator>();
        a.runtimeAnimatorController = c;
        a.SetFloat("VelocityMultiplier", 0.65f);
        Steps(world, 10); // 1 s * 2 * 0.65 over a 2 s clip
        Assert.Equal(0.65f, a.GetCurrentAnimatorStateInfo(0).normalizedTime, 4);
        // The info reports the parameter's value by itself, without the state's own speed of 2.
        Assert.Equal(0.65f, a.GetCurrentAnimatorStateInfo(0).speedMultiplier);
        a.SetFloat("VelocityMultiplier", -3f); // a negative rate holds the state rather than running it back
        Steps(world, 3);
        Assert.Equal(0.65f, a.GetCurrentAnimatorStateInfo(0).normalizedTime, 4);
    }

    [Fact]
    public void Transitions_test_bools_and_floats_and_cross_fade_over_their_duration()
    {
        var world = new World().MakeCurrent();
        var c = new AnimatorController();
        c.AddFloat("InputMagnitude");
        c.AddBool("IsGrounded", true);
        var m = c.AddLayer("Base Layer").stateMachine;
        var idle = m.AddState("Idle", new AnimationClip("Idle", 1f, true));
        var walk = m.AddState("Walk", new AnimationClip("Walk", 1f, true));
        var fall = m.AddState("Fall", new AnimationClip("Fall", 1f, true));
        idle.AddTransition(walk).WithDuration(0.25f).AddCondition(AnimatorConditionMode.Greater, 0.1f, "InputMagnitude");
        walk.AddTransition(idle).WithDuration(0.25f).AddCondition(AnimatorConditionMode.Less, 0.1f, "InputMagnitude");
        m.AddAnyStateTransition(fall).WithDuration(0).AddCondition(AnimatorConditionMode.IfNot, 0, "IsGrounded");
        // Any-state transitions also apply to the state they lead to. IsGrounded stays false, so
        // without this Fall would be entered again each frame and its time would stay at 0.
        m.anyStateTransitions[0].canTransitionToSelf = false;
        var a = new GameObject("mover").AddComponent<Animator>();
        a.runtimeAnimatorController = c;

        a.SetFloat("InputMagnitude", 1f);
        world.Step(Dt);
        Assert.True(a.IsInTransition(0));
        // During a fade the state being left still counts as the current one, and the target is
        // found through the next-state info.
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
        Assert.True(a.GetNextAnimatorStateInfo(0).IsName("Walk"));
        // The first step started the fade at 0, so these three take it to 0.3 s, beyond its 0.25 s
        // length, and Walk becomes the current state.
        Steps(world, 3); // 0.3 s > 0.25 s
        Assert.False(a.IsInTransition(0));
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Walk"));
        Assert.Equal(0.3f, a.GetCurrentAnimatorStateInfo(0).normalizedTime, 4); // it played while fading in

        a.SetBool("IsGrounded", false);
        world.Step(Dt);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Fall"));
        world.Step(Dt);
        Assert.Equal(0.1f, a.GetCurrentAnimatorStateInfo(0).normalizedTime, 4); // not restarted while still falling
    }

    [Fact]
    public void Play_and_CrossFade_switch_states_and_unknown_states_are_logged_once()
    {
        var (world, animator, _) = ShootingRig(looping: true, name: "PlayHero");
        using var log = new LogCapture();
        // Play acts at once: the state and its start position, half of the clip, are read back
        // before any step.
        animator.Play("ShootLeft", 0, 0.5f);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("ShootLeft"));
        Assert.Equal(0.5f, animator.GetCurrentAnimatorStateInfo(0).normalizedTime);
        // CrossFade starts a fade of 0.2 s, which is still running after one step and over after
        // three.
        animator.CrossFade("Idle", 0.2f);
        world.Step(Dt);
        Assert.True(animator.IsInTransition(0));
        Steps(world, 2);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
        animator.Play("Dance");
        animator.Play("Dance");
        Assert.Equal(1, log.Entries.Count(e => e.Message.Contains("'PlayHero'") && e.Message.Contains("'Dance'")));
        // A request for an unknown state leaves the current one in place.
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
    }

    [Fact]
    public void Controller_faults_are_logged_at_binding_and_made_inert()
    {
        var world = new World().MakeCurrent();
        using var log = new LogCapture();
        var c = new AnimatorController();
        c.AddBool("IsAim");
        var m = c.AddLayer("Base Layer").stateMachine;
        var idle = m.AddState("Idle");
        var aim = m.AddState("Aim");
        idle.AddTransition(aim).AddCondition(AnimatorConditionMode.If, 0, "IsAiming"); // misspelt
        idle.AddTransition(aim);                                                      // would fire every frame
        var a = new GameObject("FaultyControllerHero").AddComponent<Animator>();
        // Assigning the controller binds it, and that is when faults are reported, so the log
        // capture has to be open before this line.
        a.runtimeAnimatorController = c;
        Steps(world, 3);
        // Neither transition fires: the one with an unknown parameter never counts as met, and the
        // one with no condition and no exit time is ignored.
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
        Assert.True(log.Contains(LogLevel.Warning, "'IsAiming'"));
        Assert.True(log.Contains(LogLevel.Warning, "neither conditions nor an exit time"));
    }
}
