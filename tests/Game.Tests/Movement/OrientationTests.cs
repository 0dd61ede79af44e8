/*
 * Checks where the controller turns the character: towards its movement, a target or the camera,
 * and back to upright. A test builds a MovementScene, picks a method or starting rotation, then
 * runs frames of 0.02 s, so 80 frames are 1.6 s. The result is read from the motor's forward or up
 * direction, not from the controller's inputs.
 */
using System.Numerics;
using Engine.Mathematics;
using Quillmere.Core;

namespace Game.Tests.Movement;

public class OrientationTests
{
    /// <summary>
    /// Signed angle in degrees about world up, measured from +Z: facing +X gives 90 and facing -X
    /// gives -90.
    /// </summary>
    static float Heading(MovementScene scene) =>
        VectorMath.SignedAngle(Vector3.UnitZ, scene.Motor.CharacterForward, Vector3.UnitY);

    [Fact]
    public void Under_TowardsMovement_the_character_turns_to_its_movement_and_keeps_that_facing_when_the_stick_is_released()
    {
        var scene = new MovementScene();
        scene.Controller.OrientationMethod = OrientationMethod.TowardsMovement;
        scene.Frames(80, right: 1f);
        Assert.Equal(90f, Heading(scene), 1);

        // With the stick at zero the look input drops to zero too, so the facing can only hold if
        // a zero look direction causes no turn.
        scene.Frames(40);
        Assert.Equal(Vector3.Zero, scene.Controller.LookInputVector);
        Assert.Equal(90f, Heading(scene), 1);
    }

    [Fact]
    public void Under_TowardsTarget_the_character_keeps_turning_to_the_target_with_the_stick_released()
    {
        var scene = new MovementScene();
        scene.Controller.OrientationMethod = OrientationMethod.TowardsTarget;
        scene.Controller.TargetPosition = MovementScene.OnFloor + new Vector3(-5f, 3f, 0f); // height does not matter
        scene.Frame();
        var early = Heading(scene);
        scene.Frames(80);
        // After a single frame the heading must still be short of -89, which shows a gradual turn
        // rather than a snap.
        Assert.True(early > -90f + 1f);
        Assert.Equal(-90f, Heading(scene), 1);
    }

    [Fact]
    public void A_target_straight_above_keeps_the_current_facing()
    {
        var scene = new MovementScene();
        scene.Controller.OrientationMethod = OrientationMethod.TowardsMovement;
        scene.Frames(80, right: 1f);
        scene.Frames(100); // come to rest, so the point above stays above
        scene.Controller.OrientationMethod = OrientationMethod.TowardsTarget;
        // The offset is purely vertical, so its horizontal part is zero and gives no direction to
        // turn to.
        scene.Controller.TargetPosition = scene.Motor.TransientPosition + new Vector3(0f, 4f, 0f);
        scene.Frames(40);
        Assert.Equal(90f, Heading(scene), 1);
    }

    [Fact]
    public void Under_TowardsCamera_the_all_zero_camera_rotation_faces_world_forward()
    {
        var scene = new MovementScene();
        // Starts 120 degrees off, so ending at 0 takes a real turn.
        scene.Controller.SetRotation(QuaternionMath.Euler(0f, 120f, 0f));
        scene.Frames(80, right: 1f);
        Assert.Equal(0f, Heading(scene), 1);
    }

    [Fact]
    public void With_OrientationSharpness_0_the_character_never_turns_from_input()
    {
        var scene = new MovementScene();
        scene.Controller.OrientationMethod = OrientationMethod.TowardsMovement;
        scene.Controller.OrientationSharpness = 0f;
        scene.Frames(80, right: 1f);
        Assert.Equal(0f, Heading(scene), 3);
        Assert.True(scene.Motor.TransientPosition.X > 5f); // it still moves
    }

    [Fact]
    public void A_tilted_character_is_brought_back_upright()
    {
        var scene = new MovementScene(new Vector3(0f, MovementScene.FloorTop + 30f, 0f));
        scene.Controller.SetRotation(QuaternionMath.Euler(30f, 0f, 0f));
        scene.Frames(60);
        Assert.True(VectorMath.Angle(Vector3.UnitY, scene.Motor.CharacterUp) < 0.5f);
    }
}
