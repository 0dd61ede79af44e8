/*
 * Checks how the motor finds, keeps and leaves the ground: landing, slope limits, snapping down
 * small steps, forced ungrounding and falling off ledges. Each test places a character slightly
 * above or well over known boxes, runs the scene and reads GroundingStatus, often in a callback
 * after each step so that one wrong step is enough to fail. Most tests hand the controller gravity
 * and then a desired velocity; the steps are 0.02 s long.
 */
using System.Numerics;
using Engine.Mathematics;

namespace Engine.Tests.Motor;

public class MotorGroundingTests
{
    const float Radius = 0.5f;
    static readonly Vector3 Gravity = new(0f, -30f, 0f);

    [Fact]
    public void A_falling_character_lands_and_becomes_stable_on_the_ground()
    {
        var scene = new MotorScene();
        var floor = scene.Floor();
        var (motor, controller) = scene.Character(new Vector3(0f, 3f, 0f));
        controller.Gravity = Gravity;

        var landedAtStep = -1;
        var step = 0;
        // The callback runs after each step, so the counter is 1 after the first one. Only the
        // first stable step is recorded.
        scene.Run(60, () =>
        {
            step++;
            if (landedAtStep < 0 && motor.GroundingStatus.IsStableOnGround)
            {
                landedAtStep = step;
                // LastGroundingStatus holds the result of the step before, so on the landing step
                // it must still say airborne. Code that detects landings can compare the two.
                Assert.False(motor.LastGroundingStatus.IsStableOnGround);
            }
            Assert.True(motor.TransientPosition.Y >= 0f, $"fell into the floor at step {step}: y {motor.TransientPosition.Y}");
        });

        Assert.InRange(landedAtStep, 15, 30); // 3 units under 30 u/s² take about 0.45 s
        Assert.True(motor.GroundingStatus.FoundAnyGround);
        Assert.Same(floor, motor.GroundingStatus.GroundCollider);
        AssertNear(Vector3.UnitY, motor.GroundingStatus.GroundNormal);
        Assert.InRange(motor.TransientPosition.Y, 0f, 0.02f);
        // Exact zero: landing removes the whole falling velocity, and gravity does not build up
        // again while the character stands.
        Assert.Equal(Vector3.Zero, motor.BaseVelocity);
    }

    /// <summary>
    /// Pairs of slope angle in degrees and whether the character should stand on it. The rows
    /// enclose a stability limit somewhere between 55° and 65°.
    /// </summary>
    public static TheoryData<float, bool> Slopes => new()
    {
        { 30f, true },
        { 55f, true },
        { 65f, false },
        { 75f, false },
    };

    [Theory]
    [MemberData(nameof(Slopes))]
    public void Slopes_below_the_limit_hold_the_character_still_and_steeper_ones_let_it_slide_down(float angle, bool stable)
    {
        var scene = new MotorScene();
        var tilt = QuaternionMath.Euler(0f, 0f, angle); // the top faces −X and rises towards +X
        var normal = MotorScene.TopNormal(tilt);
        var ramp = scene.Box(Vector3.Zero, new Vector3(30f, 1f, 10f), tilt, "ramp");
        // The ramp is centred on the origin and 1 thick, so the middle of its top is (0, 0.5, 0)
        // before the tilt. This point serves both as the spawn reference and as a point on the
        // face for distance checks.
        var topPoint = VectorMath.Rotate(tilt, new Vector3(0f, 0.5f, 0f));
        var (motor, controller) = scene.Character(topPoint + new Vector3(0f, 1.5f, 0f));
        controller.Gravity = Gravity;

        scene.Run(25); // fall and land (the landing step slides a little along the slope)
        Assert.True(motor.GroundingStatus.FoundAnyGround);
        Assert.Equal(stable, motor.GroundingStatus.IsStableOnGround);
        // Taken only after landing, so the slide of the landing step is not mistaken for drift.
        var settled = motor.TransientPosition;

        // Straight down with its part along the normal removed points down the steepest line of
        // the face. The tilted ramps never make this zero, so it can be normalised.
        var downhill = VectorMath.Normalize(VectorMath.ProjectOnPlane(-Vector3.UnitY, normal));
        scene.Run(15, () =>
        {
            // The lower sphere's centre never comes nearer the ramp's face than the radius.
            var bottomCentre = motor.TransientPosition + Vector3.UnitY * Radius;
            Assert.True(MotorScene.PlaneDistance(bottomCentre, topPoint, normal) >= Radius - 1e-3f);
            Assert.Equal(stable, motor.GroundingStatus.IsStableOnGround);
        });

        var moved = motor.TransientPosition - settled;
        if (stable)
        {
            Assert.True(moved.Length() < 1e-3f, $"drifted {moved} on a {angle}° slope");
        }
        else
        {
            // Sliding freely from rest, 30 · sin 65° over 15 steps (0.3 s) already covers about
            // 1.2 units, so more than 1 rules out a ramp that holds the character back.
            Assert.True(Vector3.Dot(moved, downhill) > 1f, $"slid only {moved} down a {angle}° slope");
            // A dot product above 0.95 keeps the movement within about 18° of straight downhill.
            Assert.True(Vector3.Dot(VectorMath.Normalize(moved), downhill) > 0.95f, $"slid along {moved}, not down the slope");
        }
        _ = ramp;
    }

    [Fact]
    public void Walking_off_a_small_step_snaps_down_and_stays_on_stable_ground()
    {
        var scene = new MotorScene();
        scene.Box(new Vector3(-5f, -0.4f, 0f), new Vector3(10f, 1.2f, 10f), name: "upper"); // top at 0.2, edge at x = 0
        scene.Box(new Vector3(5f, -0.5f, 0f), new Vector3(10f, 1f, 10f), name: "lower");     // top at 0
        var (motor, controller) = scene.Character(new Vector3(-2f, 0.21f, 0f));
        controller.Gravity = Gravity;
        scene.Run(3);
        // 80 steps at 3 units/s cover 4.8 units, which takes the character from x = -2 over the
        // edge at 0 to about 2.8.
        controller.DesiredVelocity = new Vector3(3f, 0f, 0f);

        var lowest = float.MaxValue;
        scene.Run(80, () =>
        {
            // Checked after each step, so even one airborne step while crossing the edge fails the
            // test. The drop of 0.2 has to be closed by snapping, not by falling.
            Assert.True(motor.GroundingStatus.IsStableOnGround, $"lost the ground at x {motor.TransientPosition.X}");
            lowest = MathF.Min(lowest, motor.TransientPosition.Y);
        });

        Assert.True(motor.TransientPosition.X > 2f);
        Assert.InRange(motor.TransientPosition.Y, 0f, 0.02f);
        Assert.True(lowest >= 0f);
    }

    /// <summary>
    /// The false row is the control: it shows that a character at 0.2 would snap down, so staying
    /// up in the true row is the effect of ForceUnground.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Force_unground_skips_ground_probing_and_snapping_for_its_time(bool forceUnground)
    {
        var scene = new MotorScene();
        scene.Floor();
        var (motor, _) = scene.Character(new Vector3(0f, 0.01f, 0f));
        scene.Run(3);
        Assert.True(motor.GroundingStatus.IsStableOnGround);

        motor.SetPosition(new Vector3(0f, 0.2f, 0f)); // within the probing distance: grounded characters snap back
        if (forceUnground) motor.ForceUnground(0.1f);
        scene.Run(1);

        if (forceUnground)
        {
            Assert.False(motor.GroundingStatus.FoundAnyGround);
            Assert.Equal(0.2f, motor.TransientPosition.Y, 4);
            // The time of 0.1 s equals 5 steps. After 4 steps it is still running and after 6 it
            // has passed, so the checks avoid the exact boundary, where rounding would decide.
            scene.Run(3);
            Assert.True(motor.MustUnground);
            scene.Run(2);
            Assert.False(motor.MustUnground);
            // Once ungrounded, only ground the capsule touches counts: no snap from 0.2 up.
            Assert.False(motor.GroundingStatus.IsStableOnGround);
            Assert.Equal(0.2f, motor.TransientPosition.Y, 4);
        }
        else
        {
            Assert.True(motor.GroundingStatus.IsStableOnGround);
            Assert.InRange(motor.TransientPosition.Y, 0f, 0.02f);
        }
    }

    [Fact]
    public void Walking_off_a_high_ledge_leaves_the_ground_and_falls()
    {
        var scene = new MotorScene();
        scene.Box(new Vector3(-5f, 0.5f, 0f), new Vector3(10f, 3f, 10f), name: "cliff"); // top at 2, edge at x = 0
        scene.Box(new Vector3(5f, -0.5f, 0f), new Vector3(10f, 1f, 10f), name: "below");  // top at 0
        var (motor, controller) = scene.Character(new Vector3(-2f, 2.01f, 0f));
        controller.Gravity = Gravity;
        scene.Run(3);
        controller.DesiredVelocity = new Vector3(3f, 0f, 0f);

        var sawLedge = false;
        var wasAirborne = false;
        // The flags are latched with |= because the ledge and the fall each last only some of the
        // steps. The edge is crossed after about 34 steps, and falling 2 units takes about 0.37 s,
        // so the character has landed before the run ends.
        scene.Run(80, () =>
        {
            sawLedge |= motor.GroundingStatus.SnappingPrevented;
            wasAirborne |= !motor.GroundingStatus.FoundAnyGround;
        });

        Assert.True(sawLedge);
        Assert.True(wasAirborne);
        Assert.True(motor.GroundingStatus.IsStableOnGround);
        Assert.InRange(motor.TransientPosition.Y, 0f, 0.02f);
    }

    /// <summary>
    /// Compares by distance between the two points, so the tolerance covers the error of the
    /// components together.
    /// </summary>
    static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
