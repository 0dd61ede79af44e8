/*
 * Checks how the character motor meets solid boxes: sliding along walls, stopping in corners,
 * being pushed out of overlaps, refusing steep slopes and changing capsule size. Each test builds
 * a MotorScene with boxes at known faces, gives the controller a desired velocity or calls the
 * motor directly, and compares the resulting pose with the geometry. TransientPosition is the
 * point at the character's feet, so wall distances are measured from the capsule's axis and
 * heights from its bottom.
 */
using System.Numerics;
using Engine.Mathematics;
using Engine.Physics;

namespace Engine.Tests.Motor;

public class MotorCollisionTests
{
    /// <summary>
    /// The capsule radius the expected positions rely on: a character touching a wall stands this
    /// far from its face.
    /// </summary>
    const float Radius = 0.5f;

    [Fact]
    public void Walking_diagonally_into_a_wall_slides_along_it_and_never_enters_it()
    {
        var scene = new MotorScene();
        scene.Floor();
        scene.Box(new Vector3(2.5f, 1f, 0f), new Vector3(1f, 2f, 40f), name: "wall"); // face at x = 2
        var (motor, controller) = scene.Character(new Vector3(0f, 0.01f, 0f));
        controller.DesiredVelocity = new Vector3(4f, 0f, 4f);

        var deepest = float.MinValue;
        // The callback samples the position after each step, so a brief dip into the wall counts
        // even if the motor recovers from it later.
        scene.Run(100, () => deepest = MathF.Max(deepest, motor.TransientPosition.X));

        Assert.InRange(deepest, 2f - Radius - 0.05f, 2f - Radius); // reached the wall, never past its face
        // 100 steps of 0.02 s at 4 units/s would cover 8 units along z, so 6 allows for some loss
        // at the wall but not for sticking to it.
        Assert.True(motor.TransientPosition.Z > 6f, $"slid along the wall to z {motor.TransientPosition.Z}");
        Assert.InRange(motor.BaseVelocity.X, -0.01f, 0.01f); // the part into the wall is gone
        Assert.True(motor.GroundingStatus.IsStableOnGround);
        Assert.True(controller.MovementHits > 0);
        Assert.InRange(motor.TransientPosition.Y, 0f, 0.05f);
    }

    [Fact]
    public void Running_into_a_corner_stops_at_both_walls()
    {
        var scene = new MotorScene();
        scene.Floor();
        scene.Box(new Vector3(2.5f, 1f, 0f), new Vector3(1f, 2f, 10f));   // face at x = 2
        scene.Box(new Vector3(0f, 1f, 2.5f), new Vector3(10f, 2f, 1f));   // face at z = 2
        var (motor, controller) = scene.Character(new Vector3(0f, 0.01f, 0f));
        // Both gaps are 1.5 units, so the wall at z is reached after about 0.3 s and the one at x
        // after about 0.5 s. The second is therefore met while already sliding along the first.
        controller.DesiredVelocity = new Vector3(3f, 0f, 5f);

        scene.Run(100);

        Assert.InRange(motor.TransientPosition.X, 2f - Radius - 0.05f, 2f - Radius);
        Assert.InRange(motor.TransientPosition.Z, 2f - Radius - 0.05f, 2f - Radius);
    }

    [Fact]
    public void A_collider_the_controller_rejects_does_not_block()
    {
        var scene = new MotorScene();
        scene.Floor();
        var wall = scene.Box(new Vector3(2.5f, 1f, 0f), new Vector3(1f, 2f, 10f), name: "wall");
        var (motor, controller) = scene.Character(new Vector3(0f, 0.01f, 0f));
        // The controller turns down colliders in this set when the motor asks about them, so the
        // wall stays in the physics world but does not block.
        controller.Ignored.Add(wall);
        controller.DesiredVelocity = new Vector3(5f, 0f, 0f);

        scene.Run(60);

        // The wall ends at x = 3, and 60 steps of 0.1 units reach about 6, so passing 5 means it
        // was crossed without being held up.
        Assert.True(motor.TransientPosition.X > 5f, $"passed the wall, at x {motor.TransientPosition.X}");
        Assert.True(motor.GroundingStatus.IsStableOnGround); // the floor still counts
    }

    [Fact]
    public void A_capsule_placed_inside_a_box_is_pushed_out_and_the_overlap_is_reported()
    {
        var scene = new MotorScene();
        scene.Floor();
        var box = scene.Box(new Vector3(0.3f, 1f, 0f), new Vector3(1f, 2f, 1f)); // face at x = -0.2: 0.3 deep
        var (motor, controller) = scene.Character(new Vector3(0f, 0.01f, 0f));

        scene.Run(1);

        Assert.Contains(box, controller.DiscreteCollisions);
        // The box face is at -0.2 and the capsule needs its radius of 0.5 in front of it, which
        // puts the axis at -0.7 or beyond.
        Assert.True(motor.TransientPosition.X <= -0.2f - Radius + 1e-3f, $"pushed out to x {motor.TransientPosition.X}");
        Assert.InRange(motor.TransientPosition.Y, 0f, 0.05f);
        var found = new Collider[4];
        // The query fills the array and returns how many colliders it found; zero at the final
        // pose shows the push cleared the box without pressing the capsule into the floor.
        Assert.Equal(0, motor.CharacterOverlap(motor.TransientPosition, motor.TransientRotation, found, motor.CollidableLayers));
        Assert.Equal(0, scene.World.ExceptionCount);
    }

    [Fact]
    public void Character_overlap_finds_what_the_capsule_would_touch_there_but_not_itself_or_rejected_colliders()
    {
        var scene = new MotorScene();
        var a = scene.Box(new Vector3(5f, 1f, 0f), Vector3.One);
        var b = scene.Box(new Vector3(5f, 1f, 1f), Vector3.One);
        // The boxes meet at z = 0.5, so a character there overlaps both. Only the rejected one and
        // the character's own capsule can then be missing from the result.
        var (motor, controller) = scene.Character(new Vector3(5f, 0.5f, 0.5f));
        controller.Ignored.Add(b);
        var results = new Collider[4];

        int count = motor.CharacterOverlap(new Vector3(5f, 0.5f, 0.5f), Quaternion.Identity, results, motor.CollidableLayers);

        Assert.Equal(1, count);
        Assert.Same(a, results[0]);
        // The character has not moved, so an empty result here shows that the query uses the pose
        // it is given and not the current one.
        Assert.Equal(0, motor.CharacterOverlap(new Vector3(-5f, 0.5f, 0f), Quaternion.Identity, results, motor.CollidableLayers));
    }

    [Fact]
    public void A_grounded_character_walking_into_a_slope_steeper_than_the_limit_does_not_climb_it()
    {
        var scene = new MotorScene();
        scene.Floor();
        var tilt = QuaternionMath.Euler(0f, 0f, 70f); // the face looks towards −X and rises towards +X
        var normal = MotorScene.TopNormal(tilt);
        var foot = new Vector3(2f, 0f, 0f);
        // The box is 1 thick, so moving its centre half a unit back along the normal makes the
        // tilted face pass through the foot point on the floor.
        scene.Box(foot - normal * 0.5f, new Vector3(20f, 1f, 10f), tilt, "steep slope");
        var (motor, controller) = scene.Character(new Vector3(0f, 0.01f, 0f));
        controller.DesiredVelocity = new Vector3(5f, 0f, 0f);

        var highest = float.MinValue;
        scene.Run(60, () => highest = MathF.Max(highest, motor.TransientPosition.Y));

        Assert.True(highest < 0.05f, $"climbed to {highest}");
        // Stopped where the lower sphere touches the face.
        var bottomCentre = motor.TransientPosition + Vector3.UnitY * Radius;
        // The lower sphere touches the face when its centre is one radius away, measured along the
        // normal. The upper bound allows a small gap but proves that the character did reach the
        // slope.
        Assert.InRange(MotorScene.PlaneDistance(bottomCentre, foot, normal), Radius, Radius + 0.03f);
        Assert.True(motor.GroundingStatus.IsStableOnGround);
    }

    [Fact]
    public void Capsule_dimensions_change_what_the_character_overlaps_and_the_collider_follows_them()
    {
        var scene = new MotorScene();
        scene.Floor();
        var ceiling = scene.Box(new Vector3(0f, 2f, 0f), new Vector3(4f, 1f, 4f), name: "low ceiling"); // underside at 1.5
        var (motor, _) = scene.Character(new Vector3(0f, 0.01f, 0f));
        var found = new Collider[4];

        // The arguments are radius, height and centre height. Crouched, the capsule's top is at
        // 1.01, below the ceiling at 1.5; standing, it is at 2.01 and overlaps. No step runs in
        // between, so the change must take effect at once.
        motor.SetCapsuleDimensions(0.5f, 1f, 0.5f); // crouched
        Assert.Equal(0, motor.CharacterOverlap(motor.TransientPosition, motor.TransientRotation, found, motor.CollidableLayers));
        Assert.Equal((0.5f, 1f, 0.5f), (motor.Capsule.radius, motor.Capsule.height, motor.Capsule.center.Y));

        motor.SetCapsuleDimensions(0.5f, 2f, 1f); // standing
        Assert.Equal(1, motor.CharacterOverlap(motor.TransientPosition, motor.TransientRotation, found, motor.CollidableLayers));
        Assert.Same(ceiling, found[0]);

        // A negative radius must leave the earlier dimensions in force.
        motor.SetCapsuleDimensions(-1f, 2f, 1f); // refused
        Assert.Equal(0.5f, motor.CapsuleRadius);
    }
}
