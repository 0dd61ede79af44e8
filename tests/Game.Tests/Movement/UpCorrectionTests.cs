/*
 * Checks how the controller picks the character's up direction: square to a slope, upright, or
 * opposite to gravity. The slope tests share one 20 degree ramp and differ only in the bonus
 * orientation method, so a different result comes from that method. Each test runs 60 frames, 1.2
 * s, before measuring the angle to the expected up.
 */
using System.Numerics;
using Engine.Mathematics;
using Quillmere.Core;

namespace Game.Tests.Movement;

public class UpCorrectionTests
{
    static readonly Quaternion Tilt = QuaternionMath.Euler(0f, 0f, 20f);

    // A ramp tilted 20° about Z whose top surface passes through (0, 10, 0).
    static MovementScene OnRamp(BonusOrientationMethod method)
    {
        // The flat floor is left out because it would cut through the ramp at the point where the
        // character stands.
        var scene = new MovementScene(new Vector3(0f, MovementScene.FloorTop + 0.03f, 0f), floor: false);
        var rampNormal = VectorMath.Rotate(Tilt, Vector3.UnitY);
        // The box is 1 thick, so its centre goes half a unit below the surface along the normal,
        // not straight down.
        var ramp = scene.Box(new Vector3(0f, MovementScene.FloorTop, 0f) - rampNormal * 0.5f, new Vector3(30f, 1f, 30f), "ramp");
        ramp.transform.rotation = Tilt;
        scene.Controller.BonusOrientationMethod = method;
        return scene;
    }

    [Fact]
    public void TowardsGroundSlopeAndGravity_stands_the_character_square_on_a_walkable_slope()
    {
        var scene = OnRamp(BonusOrientationMethod.TowardsGroundSlopeAndGravity);
        scene.Frames(60);
        Assert.True(scene.Motor.GroundingStatus.IsStableOnGround);
        Assert.True(VectorMath.Angle(VectorMath.Rotate(Tilt, Vector3.UnitY), scene.Motor.CharacterUp) < 1f);
    }

    [Fact]
    public void Without_a_bonus_orientation_the_character_stays_upright_on_the_same_slope()
    {
        var scene = OnRamp(BonusOrientationMethod.None);
        scene.Frames(60);
        Assert.True(VectorMath.Angle(Vector3.UnitY, scene.Motor.CharacterUp) < 0.1f);
    }

    [Fact]
    public void TowardsGravity_turns_the_up_direction_against_the_gravity()
    {
        // 200 units up, the character is still in the air after 1.2 s, so no ground slope affects
        // the result. Gravity (-30, -30, 0) should give up as (0.707, 0.707, 0), 45 degrees from
        // vertical.
        var scene = new MovementScene(new Vector3(0f, MovementScene.FloorTop + 200f, 0f));
        scene.Controller.BonusOrientationMethod = BonusOrientationMethod.TowardsGravity;
        scene.Controller.Gravity = new Vector3(-30f, -30f, 0f);
        scene.Frames(60);
        Assert.True(VectorMath.Angle(Vector3.Normalize(new Vector3(1f, 1f, 0f)), scene.Motor.CharacterUp) < 1f);
    }
}
