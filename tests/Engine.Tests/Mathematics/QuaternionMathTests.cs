/*
 * Pins the rotation helpers against fixed cases and random samples. Angles are in degrees, forward
 * is +Z, up is +Y and right is +X. Most checks compare rotations or rotated vectors, not
 * quaternion components, because q and -q describe the same rotation; exact equality is kept for
 * cases that must return the identity or the same bits. Degenerate input such as zero vectors,
 * parallel directions and straight-up pitch has its own tests.
 */
using System.Numerics;
using CsCheck;
using Engine.Mathematics;

namespace Engine.Tests.Mathematics;

public class QuaternionMathTests
{
    // Left-handed, Y up: yaw +90 turns forward to the right, pitch +90 looks down, roll +90 tips up to the left.
    [Theory]
    [InlineData(0f, 90f, 0f, 0f, 0f, 1f, 1f, 0f, 0f)]
    [InlineData(0f, -90f, 0f, 0f, 0f, 1f, -1f, 0f, 0f)]
    [InlineData(90f, 0f, 0f, 0f, 0f, 1f, 0f, -1f, 0f)]
    [InlineData(-90f, 0f, 0f, 0f, 0f, 1f, 0f, 1f, 0f)]
    [InlineData(0f, 0f, 90f, 0f, 1f, 0f, -1f, 0f, 0f)]
    [InlineData(0f, 180f, 0f, 1f, 0f, 0f, -1f, 0f, 0f)]
    public void Euler_handedness(float x, float y, float z, float vx, float vy, float vz, float ex, float ey, float ez) =>
        Near.Equal(new Vector3(ex, ey, ez), VectorMath.Rotate(QuaternionMath.Euler(x, y, z), new Vector3(vx, vy, vz)));

    [Fact]
    public void Euler_applies_roll_then_pitch_then_yaw()
    {
        // Pitch down 90 then yaw 90: forward first points down, and yaw about world up keeps it down.
        Near.Equal(-Vector3.UnitY, QuaternionMath.Forward(QuaternionMath.Euler(90f, 90f, 0f)));
        // Roll 90 then yaw 90: up tips to −X, then yaw turns −X to +Z.
        Near.Equal(Vector3.UnitZ, QuaternionMath.Up(QuaternionMath.Euler(0f, 90f, 90f)));

        // Goes past a half turn in both directions, so angles that need wrapping are sampled too.
        var angles = Gen.Float[-360f, 360f];
        Gen.Select(angles, angles, angles).Sample((x, y, z) =>
        {
            // In System.Numerics the right-hand factor of a product is applied first, so this
            // rolls about Z, then pitches about X, then yaws about Y.
            var composed = QuaternionMath.AngleAxis(y, Vector3.UnitY)
                * QuaternionMath.AngleAxis(x, Vector3.UnitX)
                * QuaternionMath.AngleAxis(z, Vector3.UnitZ);
            Near.SameRotation(composed, QuaternionMath.Euler(x, y, z));
            Assert.Equal(QuaternionMath.Euler(x, y, z), QuaternionMath.Euler(new Vector3(x, y, z)));
        });
    }

    /// <summary>
    /// Negative angles come back with 360 added, so -10 reads as 350, and 400 reads as 40.
    /// </summary>
    [Theory]
    [InlineData(10f, 20f, 30f, 10f, 20f, 30f)]
    [InlineData(-10f, -20f, -30f, 350f, 340f, 330f)]
    [InlineData(0f, 400f, 0f, 0f, 40f, 0f)]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f)]
    [InlineData(45f, 180f, 0f, 45f, 180f, 0f)]
    public void ToEuler_reads_angles_in_0_to_360(float x, float y, float z, float ex, float ey, float ez) =>
        Near.Equal(new Vector3(ex, ey, ez), QuaternionMath.ToEuler(QuaternionMath.Euler(x, y, z)), 2e-3f);

    [Fact]
    public void ToEuler_round_trips_any_rotation() =>
        Generators.Rotation.Sample(q =>
        {
            var angles = QuaternionMath.ToEuler(q);
            foreach (float angle in new[] { angles.X, angles.Y, angles.Z })
                Assert.True(angle >= 0f && angle < 360f, $"{angle}");
            // Compares the rotations and not the angles, since different angles can describe one
            // rotation: (100, 0, 0) and (80, 180, 180) are the same.
            Near.SameRotation(q, QuaternionMath.Euler(angles), 0.1f);
        });

    /// <summary>
    /// At a pitch of 90 or -90, yaw and roll turn about the same line, so they cannot be told
    /// apart. At 90 only yaw minus roll counts: (90, -70, 45) equals (90, -115, 0). The test
    /// therefore asks for the same rotation back, not the same angles.
    /// </summary>
    [Theory]
    [InlineData(90f, 30f, 0f)]
    [InlineData(-90f, 30f, 20f)]
    [InlineData(90f, -70f, 45f)]
    public void ToEuler_at_straight_up_or_down_still_round_trips(float x, float y, float z)
    {
        var q = QuaternionMath.Euler(x, y, z);
        Near.SameRotation(q, QuaternionMath.Euler(QuaternionMath.ToEuler(q)), 0.1f);
    }

    [Fact]
    public void LookRotation_of_the_world_axes()
    {
        Near.SameRotation(Quaternion.Identity, QuaternionMath.LookRotation(Vector3.UnitZ, Vector3.UnitY));
        Near.SameRotation(QuaternionMath.Euler(0f, 90f, 0f), QuaternionMath.LookRotation(Vector3.UnitX, Vector3.UnitY));
        // Without an up argument the result must match a plain yaw of 180, which keeps +Y up.
        Near.SameRotation(QuaternionMath.Euler(0f, 180f, 0f), QuaternionMath.LookRotation(-Vector3.UnitZ));
        // Looking straight down leaves +Y useless as an up hint, so +Z is given; a pitch of 90
        // carries up to +Z.
        Near.SameRotation(QuaternionMath.Euler(90f, 0f, 0f), QuaternionMath.LookRotation(-Vector3.UnitY, Vector3.UnitZ));
    }

    /// <summary>
    /// Pairs within 1 degree of parallel or opposite are left out, because the part of up
    /// perpendicular to forward then nearly vanishes and no longer fixes the roll.
    /// </summary>
    [Fact]
    public void LookRotation_maps_forward_and_keeps_up_as_close_as_possible() =>
        Gen.Select(Generators.NonZero, Generators.NonZero)
            .Where((f, u) => VectorMath.Angle(f, u) is > 1f and < 179f)
            .Sample((forward, up) =>
            {
                var q = QuaternionMath.LookRotation(forward, up);
                Near.Equal(1f, q.Length(), 1e-5f);
                Near.Equal(Vector3.Normalize(forward), QuaternionMath.Forward(q), 1e-4f);
                // Up can only be met as far as it is perpendicular to forward, so the expected
                // value is its projection, normalised.
                Near.Equal(Vector3.Normalize(VectorMath.ProjectOnPlane(up, forward)), QuaternionMath.Up(q), 1e-3f);
                // Right completes the basis the same way +X does for +Y and +Z.
                Near.Equal(Vector3.Cross(QuaternionMath.Up(q), QuaternionMath.Forward(q)), QuaternionMath.Right(q), 1e-3f);
            });

    [Fact]
    public void LookRotation_of_degenerate_input()
    {
        Assert.Equal(Quaternion.Identity, QuaternionMath.LookRotation(Vector3.Zero, Vector3.UnitY));
        // A forward of length 1e-6 counts as having no direction and gives the identity, like
        // zero.
        Assert.Equal(Quaternion.Identity, QuaternionMath.LookRotation(new Vector3(0f, 0f, 0.000001f), Vector3.UnitY));
        // With forward along the up hint, the roll is left open. Only the forward direction and
        // the unit length are checked.
        foreach (var forward in new[] { Vector3.UnitY, -Vector3.UnitY, new Vector3(0f, 5f, 0f) })
        {
            var q = QuaternionMath.LookRotation(forward, Vector3.UnitY);
            Near.Equal(Vector3.Normalize(forward), QuaternionMath.Forward(q));
            Near.Equal(1f, q.Length());
        }
        // A zero up still looks along forward.
        Near.Equal(Vector3.UnitX, QuaternionMath.Forward(QuaternionMath.LookRotation(Vector3.UnitX, Vector3.Zero)));
    }

    [Fact]
    public void FromToRotation_takes_a_to_b_by_the_shortest_turn() =>
        Gen.Select(Generators.NonZero, Generators.NonZero).Sample((a, b) =>
        {
            var q = QuaternionMath.FromToRotation(a, b);
            // Both sides are normalised because a rotation keeps the length of a, which differs
            // from that of b.
            Near.Equal(Vector3.Normalize(b), Vector3.Normalize(VectorMath.Rotate(q, a)), 1e-3f);
            // Reaching b is not enough, since an added twist about b would reach it too. Requiring
            // the turn to equal the angle between the vectors rules that out.
            Near.Equal(VectorMath.Angle(a, b), QuaternionMath.Angle(Quaternion.Identity, q), 0.05f);
        });

    [Fact]
    public void FromToRotation_of_opposite_and_zero_vectors()
    {
        // Opposite vectors have a zero cross product and so give no axis; one has to be chosen.
        // Here it is up, which cannot serve for the Y pair below because it lies along the vectors
        // themselves.
        var turn = QuaternionMath.FromToRotation(Vector3.UnitZ, -Vector3.UnitZ);
        Near.Equal(-Vector3.UnitZ, QuaternionMath.Forward(turn));
        Near.Equal(Vector3.UnitY, QuaternionMath.Up(turn)); // turns about up, stays upright

        Near.Equal(-Vector3.UnitY, VectorMath.Rotate(QuaternionMath.FromToRotation(Vector3.UnitY, -Vector3.UnitY), Vector3.UnitY));
        Assert.Equal(Quaternion.Identity, QuaternionMath.FromToRotation(Vector3.Zero, Vector3.UnitX));
        // Only direction matters: a vector three times as long needs no turn, and the result is
        // exactly the identity.
        Assert.Equal(Quaternion.Identity, QuaternionMath.FromToRotation(Vector3.UnitX, Vector3.UnitX * 3f));
    }

    [Fact]
    public void AngleAxis_turns_clockwise_about_up_and_ignores_a_zero_axis()
    {
        // The axis has length 2, so the angle must not depend on the axis length.
        Near.Equal(Vector3.UnitX, QuaternionMath.Forward(QuaternionMath.AngleAxis(90f, new Vector3(0f, 2f, 0f))));
        Assert.Equal(Quaternion.Identity, QuaternionMath.AngleAxis(90f, Vector3.Zero));
    }

    [Fact]
    public void Angle_between_rotations_ignores_the_sign_of_the_quaternion()
    {
        var q = QuaternionMath.Euler(0f, 30f, 0f);
        Near.Equal(30f, QuaternionMath.Angle(Quaternion.Identity, q), 0.01f);
        // The negated quaternion is the same rotation, so the angle must be exactly 0 and not a
        // full turn.
        Assert.Equal(0f, QuaternionMath.Angle(q, -q));
    }

    [Fact]
    public void RotateTowards_steps_by_at_most_the_limit_and_lands_on_target()
    {
        var from = Quaternion.Identity;
        var to = QuaternionMath.Euler(0f, 90f, 0f);
        // The gap is 90 degrees: a limit of 30 stops a third of the way, 200 stops at the target,
        // and a negative limit stays at the start instead of backing away.
        var step = QuaternionMath.RotateTowards(from, to, 30f);
        Near.SameRotation(QuaternionMath.Euler(0f, 30f, 0f), step);
        Near.SameRotation(to, QuaternionMath.RotateTowards(from, to, 200f));
        Near.SameRotation(from, QuaternionMath.RotateTowards(from, to, -10f));
    }

    [Fact]
    public void Slerp_clamps_and_takes_the_short_way()
    {
        // Yaws of 10 and 350 are 20 degrees apart through 0, so the midpoint is the identity; the
        // long way round would give 180. A factor of 4 is clamped to the end.
        var a = QuaternionMath.Euler(0f, 10f, 0f);
        var b = QuaternionMath.Euler(0f, 350f, 0f);
        Near.SameRotation(Quaternion.Identity, QuaternionMath.Slerp(a, b, 0.5f));
        Near.SameRotation(b, QuaternionMath.Slerp(a, b, 4f));
    }

    [Fact]
    public void Inverse_undoes_a_rotation_and_keeps_the_zero_quaternion() =>
        Gen.Select(Generators.Rotation, Generators.Vector).Sample((q, v) =>
        {
            Near.Equal(v, VectorMath.Rotate(QuaternionMath.Inverse(q), VectorMath.Rotate(q, v)), 1e-3f);
            // The default quaternion is all zeros and has no inverse; it must come back unchanged,
            // where dividing by its squared length would give NaN.
            Assert.Equal(default, QuaternionMath.Inverse(default));
        });

    [Fact]
    public void Direction_readouts_of_a_yaw()
    {
        var q = QuaternionMath.Euler(0f, 90f, 0f);
        Near.Equal(Vector3.UnitX, QuaternionMath.Forward(q));
        Near.Equal(Vector3.UnitY, QuaternionMath.Up(q));
        // Turning forward to +X carries right from +X round to -Z.
        Near.Equal(-Vector3.UnitZ, QuaternionMath.Right(q));
    }
}
