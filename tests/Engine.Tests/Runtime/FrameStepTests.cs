/*
 * Covers how World.Step divides a frame: how many fixed physics steps it runs, which delta time
 * each callback sees, and how leftover time carries over. Small probe behaviours count or record
 * inside their callbacks, and the tests read those fields after stepping. The other tests show
 * that behaviours can be disabled during the update pass and that physics code sees the motor's
 * simulated pose.
 */
using System.Numerics;
using Engine.Tests.Motor;

namespace Engine.Tests.Runtime;

public class FrameStepTests
{
    sealed class Counter : Behaviour
    {
        public int physicsSteps, updates;
        /// <summary>
        /// Starts at -1, a value no frame here produces, so a callback that did not run cannot pass
        /// for one that saw a zero delta.
        /// </summary>
        public float deltaInStep = -1, deltaInUpdate = -1;
        protected override void OnPhysicsStep() { physicsSteps++; deltaInStep = Time.deltaTime; }
        protected override void OnUpdate() { updates++; deltaInUpdate = Time.deltaTime; }
    }

    // Frames shorter than, equal to and longer than the fixed step: none, one or several physics steps.
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(0.01f, 0)]
    [InlineData(0.02f, 1)]
    [InlineData(0.03f, 1)]
    [InlineData(0.05f, 2)]
    [InlineData(0.1f, 5)]
    public void A_frame_runs_as_many_physics_steps_as_its_scaled_time_holds(float frame, int steps)
    {
        var world = new World().MakeCurrent();
        var counter = new GameObject("counter").AddComponent<Counter>();

        world.Step(frame);

        Assert.Equal(steps, counter.physicsSteps);
        Assert.Equal(1, counter.updates);
        Assert.Equal(frame, counter.deltaInUpdate, 5);
        // With no physics step deltaInStep is still -1, so there is nothing to compare.
        if (steps > 0) Assert.Equal(Time.fixedDeltaTime, counter.deltaInStep, 5);
    }

    [Fact]
    public void Short_frames_carry_their_time_over_into_a_later_physics_step()
    {
        var world = new World().MakeCurrent();
        var counter = new GameObject("counter").AddComponent<Counter>();

        // Four frames of 0.01 add up to 0.04, which holds two fixed steps of 0.02, although no
        // single frame is long enough for one.
        for (var i = 0; i < 4; i++) world.Step(0.01f);

        Assert.Equal(2, counter.physicsSteps);
        Assert.Equal(0.04f, Time.fixedTime, 5);
    }

    sealed class Disabler : Behaviour
    {
        /// <summary>
        /// Empty at first, so the first frame disables nothing and every counter gets one update.
        /// </summary>
        public Behaviour[] targets = [];
        protected override void OnUpdate()
        {
            foreach (var t in targets) t.enabled = false;
        }
    }

    [Fact]
    public void Disabling_one_behaviour_then_another_in_the_same_frame_skips_only_those()
    {
        var world = new World().MakeCurrent();
        var before = new GameObject("before").AddComponent<Counter>();
        var disabler = new GameObject("disabler").AddComponent<Disabler>();
        var first = new GameObject("first").AddComponent<Counter>();
        var between = new GameObject("between").AddComponent<Counter>();
        var second = new GameObject("second").AddComponent<Counter>();
        var after = new GameObject("after").AddComponent<Counter>();
        world.Step(0.02f);
        // The targets lie on both sides of the disabler in creation order. first and second lose
        // their update in this very frame and stay at 1, while before has already run and reaches
        // 2.
        disabler.targets = [first, second, before];

        world.Step(0.02f);
        world.Step(0.02f);

        Assert.Equal(2, before.updates); // it ran before the disabler in the second frame, not in the third
        Assert.Equal(1, first.updates);
        Assert.Equal(1, second.updates);
        Assert.Equal(3, between.updates);
        Assert.Equal(3, after.updates);
        Assert.Equal(3, after.physicsSteps);
    }

    sealed class StepReader : Behaviour
    {
        public Engine.Motor.KinematicCharacterMotor? motor;
        public Vector3 seenInStep, simulatedAtStep;
        protected override void OnPhysicsStep()
        {
            // Both positions are sampled inside the step, because the transform is moved to the
            // drawn pose again before the frame ends.
            seenInStep = motor!.transform.position;
            simulatedAtStep = motor.TransientPosition;
        }
    }

    [Fact]
    public void Physics_stage_code_reads_the_motor_on_its_simulated_pose_not_the_drawn_one()
    {
        var scene = new MotorScene();
        scene.Floor();
        var (motor, controller) = scene.Character(new Vector3(0f, 0.01f, 0f));
        var reader = new GameObject("reader").AddComponent<StepReader>();
        reader.motor = motor;
        controller.DesiredVelocity = new Vector3(3f, 0f, 0f);
        scene.Run(3);
        scene.World.Step(0.03f); // leaves the drawn pose half a step behind

        scene.World.Step(0.02f);

        Assert.Equal(reader.simulatedAtStep, reader.seenInStep);
        // The frames of 0.03 and 0.02 leave 0.01 unsimulated, so the drawn pose of the moving
        // character differs from its simulated one. Without that gap the equality above would
        // prove nothing.
        Assert.NotEqual(motor.TransientPosition, motor.transform.position);
    }
}
