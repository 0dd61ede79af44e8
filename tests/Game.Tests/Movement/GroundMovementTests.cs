/*
 * Checks the character controller and its motor on the ground, one fixed step at a time. Each test
 * builds a MovementScene, feeds stick, jump or state changes through Frame or Frames, and reads
 * the motor's velocity, position and grounding. Expected speeds come from an exponential approach
 * to the target speed, so most can be worked out by hand from the step length. Walls, jumps, the
 * ground probe and a non-default state cover the cases where plain walking stops.
 */
using System.Numerics;
using Engine.Mathematics;
using Quillmere.Core;

namespace Game.Tests.Movement;

public class GroundMovementTests
{
    const float Tolerance = 1e-4f;

    /// <summary>
    /// Each step closes the share 1 - e^(-15 × Step) of the gap to the target speed. The exponent
    /// is 0.3, so the share is about 0.259, and 0.259 of 10 gives 2.59.
    /// </summary>
    static float OneStepFromRest => 10f * (1f - MathF.Exp(-15f * MovementScene.Step)); // ≈ 2.59

    [Fact]
    public void Stick_right_from_rest_gives_2_59_after_one_step_and_converges_to_the_full_ground_speed()
    {
        var scene = new MovementScene();
        scene.Frame(right: 1f);

        Assert.True(scene.Motor.GroundingStatus.IsStableOnGround);
        Assert.Equal(2.59f, scene.Motor.Velocity.X, 2);
        Assert.Equal(OneStepFromRest, scene.Motor.Velocity.X, Tolerance);
        Assert.Equal(0f, scene.Motor.Velocity.Y, Tolerance);
        Assert.Equal(0f, scene.Motor.Velocity.Z, Tolerance);

        // After 100 more steps the remaining gap has shrunk by e^(-30), so the speed equals 10
        // within the tested precision.
        scene.Frames(100, right: 1f);
        Assert.Equal(10f, scene.Motor.Velocity.X, 3);
        Assert.True(scene.Motor.TransientPosition.X > 15f);
        Assert.Equal(MovementScene.FloorTop, scene.Motor.TransientPosition.Y, 1);
    }

    [Theory]
    [InlineData(1f, 0f, 1f, 0f)]   // right: +X
    [InlineData(-1f, 0f, -1f, 0f)] // left: −X
    [InlineData(0f, 1f, 0f, 1f)]   // up: +Z
    [InlineData(0f, -1f, 0f, -1f)] // down: −Z
    public void With_the_all_zero_camera_rotation_the_stick_maps_onto_world_axes(float right, float forward, float x, float z)
    {
        var scene = new MovementScene();
        scene.Frame(right, forward);

        Assert.Equal(new Vector3(x, 0f, z), scene.Controller.MoveInputVector);
        var v = scene.Motor.Velocity;
        Assert.Equal(x * OneStepFromRest, v.X, Tolerance);
        Assert.Equal(z * OneStepFromRest, v.Z, Tolerance);
    }

    [Fact]
    public void A_diagonal_stick_is_clamped_to_length_1_before_it_becomes_the_move_input()
    {
        var scene = new MovementScene();
        scene.Frame(right: 1f, forward: 1f);

        var move = scene.Controller.MoveInputVector;
        // The raw input (1, 1) has length √2; clamping leaves about 0.707 on each axis, so
        // diagonal walking is no faster than straight walking.
        Assert.Equal(1f, move.Length(), Tolerance);
        Assert.Equal(move.X, move.Z, Tolerance);
        Assert.Equal(OneStepFromRest, scene.Motor.Velocity.Length(), Tolerance); // not √2 × 2.59
    }

    [Fact]
    public void A_half_stick_aims_at_half_the_ground_speed()
    {
        var scene = new MovementScene();
        // Stick length scales the target speed, not just the acceleration: even after 150 steps
        // the speed stays at 5.
        scene.Frames(150, right: 0.5f);
        Assert.Equal(5f, scene.Motor.Velocity.X, 3);
    }

    [Fact]
    public void Released_stick_slows_the_character_to_rest_on_the_ground()
    {
        var scene = new MovementScene();
        scene.Frames(50, forward: 1f);
        // Must be computed before the next frame changes the velocity. With a target of zero, one
        // step keeps e^(-0.3), about 74 percent, of the current speed.
        var afterRelease = scene.Motor.Velocity.Z * MathF.Exp(-15f * MovementScene.Step);
        scene.Frame();
        Assert.Equal(afterRelease, scene.Motor.Velocity.Z, 3);

        scene.Frames(100);
        Assert.True(scene.Motor.Velocity.Length() < 1e-3f);
    }

    [Fact]
    public void The_body_size_speed_written_each_frame_is_the_new_target()
    {
        var scene = new MovementScene();
        scene.Controller.MaxStableMoveSpeed = 4f;
        scene.Frame(right: 1f);
        // The same 0.3 exponent with a target of 4 gives about 1.04 after one step.
        Assert.Equal(4f * (1f - MathF.Exp(-0.3f)), scene.Motor.Velocity.X, Tolerance);
    }

    [Fact]
    public void A_character_whose_feet_stand_exactly_on_the_floor_top_walks()
    {
        // Starts with no gap between feet and floor, where the contact could be mistaken for an
        // obstacle and hold the character in place.
        var scene = new MovementScene(new Vector3(0f, MovementScene.FloorTop, 0f));
        scene.Frames(10, right: 1f);
        Assert.True(scene.Motor.TransientPosition.X > 0.5f, $"moved to {scene.Motor.TransientPosition}");
    }

    [Fact]
    public void An_ignored_collider_does_not_block_the_character_and_others_do()
    {
        var blocked = new MovementScene();
        blocked.Box(new Vector3(3f, MovementScene.FloorTop + 1f, 0f), new Vector3(1f, 2f, 10f), "wall");
        blocked.Frames(100, right: 1f);
        // The wall's near face is at 3 - 0.5 = 2.5. Subtracting the capsule's radius of 0.5 puts
        // the stopping point at 2, with 0.05 of slack.
        Assert.True(blocked.Motor.TransientPosition.X < 2.5f - 0.5f + 0.05f, $"stopped at {blocked.Motor.TransientPosition}");

        // A second scene with the same wall, so the IgnoredColliders entry is the only difference
        // between the two runs.
        var passing = new MovementScene();
        var wall = passing.Box(new Vector3(3f, MovementScene.FloorTop + 1f, 0f), new Vector3(1f, 2f, 10f), "wall");
        passing.Controller.IgnoredColliders.Add(wall);
        passing.Frames(100, right: 1f);
        // The far face is at 3.5, so a position beyond 5 means the character went right through.
        Assert.True(passing.Motor.TransientPosition.X > 5f, $"stopped at {passing.Motor.TransientPosition}");
        Assert.False(passing.Controller.IsColliderValidForCollisions(wall));
    }

    [Fact]
    public void A_jump_sets_the_vertical_speed_once_and_needs_a_landing_before_the_next()
    {
        var scene = new MovementScene();
        // Gives the motor one step to find the ground before the jump is asked for.
        scene.Frame();
        scene.Frame(jump: true);
        // The speed is exactly 10, so gravity takes nothing off it in the step of the jump itself.
        Assert.Equal(10f, scene.Motor.Velocity.Y, Tolerance);

        scene.Frame(jump: true); // in the air, the jump is consumed: gravity only
        Assert.True(scene.Motor.Velocity.Y < 10f);
        Assert.True(scene.Motor.TransientPosition.Y > MovementScene.FloorTop + 0.1f);

        // Rising at 10 against a gravity of 30 keeps the character in the air for about two thirds
        // of a second, so 60 steps are enough to land.
        scene.Frames(60);
        Assert.True(scene.Motor.GroundingStatus.IsStableOnGround);
        scene.Frame(jump: true);
        Assert.Equal(10f, scene.Motor.Velocity.Y, Tolerance);
    }

    [Theory]
    [InlineData(0f, true)]    // floor ahead
    [InlineData(39.5f, false)] // at the floor's edge, facing off it
    public void The_forward_ground_probe_finds_the_floor_ahead_and_nothing_past_an_edge(float x, bool expected)
    {
        var scene = new MovementScene(new Vector3(x, MovementScene.FloorTop + 0.02f, 0f));
        // A yaw of 90 degrees turns the character toward +X, so the larger starting x places the
        // probe beyond the floor.
        scene.Controller.SetRotation(QuaternionMath.Euler(0f, 90f, 0f)); // facing +X
        scene.Frame();
        Assert.Equal(expected, scene.Controller.ProbeGroundAhead(out var hit));
        // The hit is read only when the probe succeeds, since it describes no ground otherwise.
        if (expected) Assert.Equal(MovementScene.FloorTop, hit.point.Y, 3);
    }

    [Fact]
    public void Outside_the_default_state_the_callbacks_and_inputs_do_nothing()
    {
        var scene = new MovementScene();
        scene.Frames(20, right: 1f);
        var velocity = scene.Motor.Velocity;
        var move = scene.Controller.MoveInputVector;
        // The cast gives a state value other than Default, which is enough to switch the default
        // handling off.
        scene.Controller.TransitionToState((CharacterState)1);
        scene.Frames(5, forward: 1f);
        // The stick now points forward, yet the stored input still points right and the velocity
        // is unchanged: both are left as they were, not cleared.
        Assert.Equal(move, scene.Controller.MoveInputVector);
        Assert.Equal(velocity, scene.Motor.Velocity);

        scene.Controller.TransitionToState(CharacterState.Default);
        // Back in the default state the same forward stick takes effect within one step.
        scene.Frame(forward: 1f);
        Assert.True(scene.Motor.Velocity.Z > 0f);
    }
}
