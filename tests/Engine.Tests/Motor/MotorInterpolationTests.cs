/*
 * Checks the difference between the motor's simulated pose, which changes once per physics step,
 * and the pose its transform shows between steps. Most tests start from a walking character and
 * then advance the world by a time that is not a whole step, or move the character by hand.
 * InitialTickPosition and TransientPosition are the ends of the last step, and the transform
 * should lie between them unless a teleport skips the blend. The second class checks that other
 * behaviours read that same drawn pose whether they were added before or after the character.
 */
using System.Numerics;
using Engine.Mathematics;

namespace Engine.Tests.Motor;

public class MotorInterpolationTests
{
    /// <summary>
    /// Returns the scene with a character already walking along +X at 5 units/s, about 0.1 units
    /// per step. The desired velocity stays set, so later steps keep moving it.
    /// </summary>
    static (MotorScene, Engine.Motor.KinematicCharacterMotor) WalkingCharacter()
    {
        var scene = new MotorScene();
        scene.Floor();
        var (motor, controller) = scene.Character(new Vector3(0f, 0.01f, 0f));
        controller.DesiredVelocity = new Vector3(5f, 0f, 0f);
        scene.Run(5);
        return (scene, motor);
    }

    [Fact]
    public void Between_steps_the_transform_shows_the_pose_interpolated_between_the_last_two_steps()
    {
        var (scene, motor) = WalkingCharacter();

        scene.World.Step(0.03f); // one step, and half a step left over

        // Of the 0.03 s, 0.02 s go into the step and 0.01 s remain, which is half a step.
        Assert.Equal(0.5f, Time.physicsInterpolation, 3);
        var expected = Vector3.Lerp(motor.InitialTickPosition, motor.TransientPosition, 0.5f);
        // Guards the test itself: if the two poses were equal, each blend factor would give the
        // same drawn position.
        Assert.True(Vector3.Distance(motor.InitialTickPosition, motor.TransientPosition) > 0.09f);
        Assert.True(Vector3.Distance(expected, motor.transform.position) < 1e-4f, $"drawn at {motor.transform.position}, expected {expected}");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_teleport_bypasses_interpolation_unless_asked_not_to(bool bypassInterpolation)
    {
        var (scene, motor) = WalkingCharacter();
        // Read before the move, since the case without bypass expects the transform to be still
        // here right afterwards.
        var start = motor.transform.position;
        var target = new Vector3(10f, 0.01f, 10f);

        motor.SetPosition(target, bypassInterpolation);
        if (bypassInterpolation) Assert.Equal(target, motor.transform.position);
        else Assert.Equal(start, motor.transform.position);

        scene.World.Step(0.005f); // no physics step: only the drawn pose moves

        Assert.Equal(target, motor.TransientPosition);
        // A time of 0.005 s is a quarter of a step, so without bypass the drawn pose is still far
        // from a target some 10 units away on both axes.
        float fromTarget = Vector3.Distance(target, motor.transform.position);
        if (bypassInterpolation) Assert.True(fromTarget < 1e-5f, $"drawn {fromTarget} from the teleport target");
        else Assert.True(fromTarget > 1f, "a plain move glides from the old pose");
    }

    [Fact]
    public void Set_rotation_turns_the_character_at_once()
    {
        var (scene, motor) = WalkingCharacter();
        var turned = QuaternionMath.Euler(0f, 90f, 0f);

        motor.SetRotation(turned);
        scene.World.Step(0.005f);

        Assert.True(QuaternionMath.Angle(turned, motor.transform.rotation) < 0.01f);
        // Turning 90° about Y takes forward from +Z to +X, so the motor's cached direction must
        // follow the rotation without a physics step.
        Assert.True(Vector3.Distance(Vector3.UnitX, motor.CharacterForward) < 1e-4f);
    }

    [Fact]
    public void Moving_the_transform_from_outside_counts_as_a_teleport()
    {
        var (scene, motor) = WalkingCharacter();
        var target = new Vector3(-6f, 0.01f, 3f);

        motor.transform.position = target;
        scene.World.Step(MotorScene.Step);

        // The step must begin at the new place; otherwise the motor would overwrite the outside
        // move with its own remembered pose.
        Assert.True(Vector3.Distance(target, motor.InitialTickPosition) < 1e-5f);
        Assert.True(motor.TransientPosition.X > target.X + 0.09f); // and walked one step on from there
    }
}

public class MotorPoseReadingTests
{
    /// <summary>
    /// Records where the target appears to be at the moment this behaviour is updated. The target
    /// must be set before the world first runs, as OnUpdate reads it without a null check.
    /// </summary>
    sealed class PoseReader : Behaviour
    {
        public Transform? target;
        public Vector3 seen;
        protected override void OnUpdate() => seen = target!.position;
    }

    [Fact]
    public void Behaviours_updated_before_and_after_the_motor_read_the_same_drawn_pose()
    {
        var scene = new MotorScene();
        scene.Floor();
        // Added before the character, with its counterpart added after it, so that the two readers
        // update on either side of the motor.
        var early = new GameObject("early").AddComponent<PoseReader>();
        var (motor, controller) = scene.Character(new Vector3(0f, 0.01f, 0f));
        var late = new GameObject("late").AddComponent<PoseReader>();
        early.target = late.target = motor.transform;
        controller.DesiredVelocity = new Vector3(3f, 0f, 0f);
        scene.Run(5);

        scene.World.Step(0.03f); // one step and half a step left over: the drawn pose lies between two steps

        // Worked out from the step poses and not read from the transform, so both readers are
        // compared with a value that does not depend on when the transform was written.
        var drawn = Vector3.Lerp(motor.InitialTickPosition, motor.TransientPosition, 0.5f);
        Assert.True(Vector3.Distance(drawn, early.seen) < 1e-4f, $"early saw {early.seen}, drawn {drawn}");
        Assert.True(Vector3.Distance(drawn, late.seen) < 1e-4f, $"late saw {late.seen}, drawn {drawn}");
    }
}
