/*
 * Checks the vector helpers of VectorMath in three ways: against numbers worked by hand, against
 * System.Numerics, and against identities that CsCheck samples over generated vectors. The fixed
 * cases pin the edges, such as zero vectors, thresholds and factors outside 0 to 1, which random
 * sampling would rarely hit. Assert.Equal is used where the result must be exact, and Near.Equal
 * where rounding has to be allowed for. The tests share no state, so they can run in any order.
 */
using System.Numerics;
using CsCheck;
using Engine.Mathematics;

namespace Engine.Tests.Mathematics;

public class VectorMathTests
{
    [Theory]
    [InlineData(0f, false)]
    [InlineData(0.000009f, false)]
    [InlineData(0.00001f, false)]
    [InlineData(0.000011f, true)]
    [InlineData(1f, true)]
    [InlineData(12345f, true)]
    public void Normalize_gives_zero_at_or_below_the_threshold(float length, bool unit)
    {
        // The vector (1, -2, 2) has length 3, so this is a unit direction with mixed signs, and
        // multiplying it by the length gives an input of that length up to rounding.
        var direction = Vector3.Normalize(new Vector3(1f, -2f, 2f));
        var v3 = VectorMath.Normalize(direction * length);
        var v2 = VectorMath.Normalize(new Vector2(0f, -length));

        if (unit)
        {
            Near.Equal(direction, v3);
            Assert.Equal(new Vector2(0f, -1f), v2);
        }
        else
        {
            // Exact equality matters here: a tiny leftover vector would not do, because callers
            // can compare the result with zero. The row at 0.00001 shows that the threshold itself
            // still counts as zero.
            Assert.Equal(Vector3.Zero, v3);
            Assert.Equal(Vector2.Zero, v2);
        }
    }

    /// <summary>
    /// The default quaternion has w = 0 as well, so it is not the identity. The sampled lambda
    /// returns a bool, and one false fails the test, so each vector must come back bit for bit
    /// equal in value.
    /// </summary>
    [Fact]
    public void Rotate_by_the_zero_quaternion_leaves_vectors_unchanged() =>
        Generators.Vector.Sample(v => VectorMath.Rotate(default, v) == v);

    /// <summary>
    /// Vector3.Transform takes the vector first and Rotate takes the quaternion first. The
    /// tolerance covers the different rounding of two ways to compute the same rotation.
    /// </summary>
    [Fact]
    public void Rotate_matches_the_library_for_unit_quaternions() =>
        Gen.Select(Generators.Rotation, Generators.Vector).Sample((q, v) =>
            Near.Equal(Vector3.Transform(v, q), VectorMath.Rotate(q, v), 1e-4f));

    [Fact]
    public void Rotate_does_not_normalise_the_quaternion()
    {
        // With u zero the formula gives v back, whatever w is.
        Assert.Equal(new Vector3(1f, 2f, 3f), VectorMath.Rotate(new Quaternion(0f, 0f, 0f, 2f), new Vector3(1f, 2f, 3f)));
        // (0, 2, 0, 0) is not unit: v + 2u×(u×v) with u = (0, 2, 0) maps +Z to (0, 0, 1 − 8).
        Assert.Equal(new Vector3(0f, 0f, -7f), VectorMath.Rotate(new Quaternion(0f, 2f, 0f, 0f), Vector3.UnitZ));
    }

    [Fact]
    public void Projections_split_a_vector_into_along_and_across_parts() =>
        Gen.Select(Generators.Vector, Generators.NonZero).Sample((v, n) =>
        {
            // The normal comes from the NonZero generator because a zero normal has no direction
            // to split along; that case has its own test.
            var across = VectorMath.ProjectOnPlane(v, n);
            var along = VectorMath.Project(v, n);
            Near.Equal(v, across + along, 1e-4f);
            // The sum alone would also hold for a wrong split, so the across part must be
            // perpendicular to n (dot product zero) and the along part parallel to it (cross
            // product zero). Both products grow with the length of n, hence the looser tolerance.
            Near.Equal(0f, Vector3.Dot(across, n), 1e-3f);
            Near.Equal(0f, Vector3.Cross(along, n).Length(), 1e-3f);
        });

    [Fact]
    public void Projections_on_a_zero_normal()
    {
        var v = new Vector3(1f, 2f, 3f);
        // With no direction to project on, the whole vector counts as across and nothing as along,
        // so the two parts still add up to v.
        Assert.Equal(v, VectorMath.ProjectOnPlane(v, Vector3.Zero));
        Assert.Equal(Vector3.Zero, VectorMath.Project(v, Vector3.Zero));
    }

    /// <summary>
    /// The vector (3, 0, 4) has length 5, so a limit of 1 scales it by 1/5 to (0.6, 0, 0.8). The
    /// vector (0.3, 0, 0.4) has length 0.5 and is left alone by the same limit.
    /// </summary>
    [Theory]
    [InlineData(3f, 4f, 1f, 0.6f, 0.8f)]   // longer: rescaled to the limit
    [InlineData(3f, 4f, 5f, 3f, 4f)]       // exactly at the limit: unchanged
    [InlineData(0.3f, 0.4f, 1f, 0.3f, 0.4f)] // shorter: unchanged
    [InlineData(3f, 4f, -1f, 0f, 0f)]      // a negative limit counts as zero
    public void ClampMagnitude_shortens_only_longer_vectors(float x, float z, float max, float ex, float ez) =>
        Near.Equal(new Vector3(ex, 0f, ez), VectorMath.ClampMagnitude(new Vector3(x, 0f, z), max));

    [Fact]
    public void Slerp_interpolates_direction_on_the_great_circle_and_length_linearly()
    {
        // The ends are at right angles with lengths 2 and 4, so halfway is 45° round with length
        // 3. A straight blend would give (1, 0, 2), which is only about 2.24 long and leans
        // towards the longer end.
        var halfway = VectorMath.Slerp(new Vector3(2f, 0f, 0f), new Vector3(0f, 0f, 4f), 0.5f);
        Near.Equal(3f, halfway.Length());
        Near.Equal(Vector3.Normalize(new Vector3(1f, 0f, 1f)), Vector3.Normalize(halfway));
    }

    /// <summary>
    /// Factors -1 and 7 must give the same results as 0 and 1, the start (2, 0, 0) and the end (0,
    /// 0, 5), with the lengths held at the ends too.
    /// </summary>
    [Theory]
    [InlineData(-1f, 2f, 0f, 0f)]
    [InlineData(0f, 2f, 0f, 0f)]
    [InlineData(1f, 0f, 0f, 5f)]
    [InlineData(7f, 0f, 0f, 5f)]
    public void Slerp_clamps_the_factor(float t, float ex, float ey, float ez) =>
        Near.Equal(new Vector3(ex, ey, ez), VectorMath.Slerp(new Vector3(2f, 0f, 0f), new Vector3(0f, 0f, 5f), t));

    [Fact]
    public void SlerpUnclamped_extrapolates_along_the_circle()
    {
        // The two axes are 90° apart, so factor 2 turns 180° to -X and factor -1 turns 90°
        // backwards to -Z.
        Near.Equal(-Vector3.UnitX, VectorMath.SlerpUnclamped(Vector3.UnitX, Vector3.UnitZ, 2f));
        Near.Equal(-Vector3.UnitZ, VectorMath.SlerpUnclamped(Vector3.UnitX, Vector3.UnitZ, -1f));
    }

    /// <summary>
    /// Pairs at 179° or more are filtered out: nearly opposite directions hardly define a plane to
    /// turn in, so rounding would dominate the angles. Exactly opposite vectors are covered by the
    /// degenerate cases.
    /// </summary>
    [Fact]
    public void Slerp_property_angle_and_length_move_in_proportion() =>
        Gen.Select(Generators.NonZero, Generators.NonZero, Gen.Float[0f, 1f])
            .Where((a, b, _) => VectorMath.Angle(a, b) < 179f)
            .Sample((a, b, t) =>
            {
                var result = VectorMath.Slerp(a, b, t);
                Near.Equal(a.Length() + (b.Length() - a.Length()) * t, result.Length(), 1e-3f);
                // The angle from a and the angle left to b add up to the whole angle, which places
                // the result on the arc between them and not merely at the right distance from one
                // end.
                Near.Equal(VectorMath.Angle(a, b) * t, VectorMath.Angle(a, result), 0.05f);
                Near.Equal(VectorMath.Angle(a, b) * (1f - t), VectorMath.Angle(result, b), 0.05f);
            });

    [Fact]
    public void Slerp_of_degenerate_pairs()
    {
        // Same direction: only the length changes.
        Near.Equal(new Vector3(0f, 0f, 2f), VectorMath.Slerp(Vector3.UnitZ, new Vector3(0f, 0f, 3f), 0.5f));
        // A zero end: the other's direction, length still linear.
        Near.Equal(new Vector3(0f, 0f, 1f), VectorMath.Slerp(Vector3.Zero, new Vector3(0f, 0f, 2f), 0.5f));
        Near.Equal(new Vector3(0f, 0f, 1f), VectorMath.Slerp(new Vector3(0f, 0f, 2f), Vector3.Zero, 0.5f));
        // Opposite horizontal directions turn level, through the right of the start (+Z then +X).
        Near.Equal(new Vector3(2f, 0f, 0f), VectorMath.Slerp(Vector3.UnitZ, new Vector3(0f, 0f, -3f), 0.5f));
        // Opposite vertical directions still turn through a perpendicular.
        var flip = VectorMath.Slerp(Vector3.UnitY, -Vector3.UnitY, 0.5f);
        // Only length and height are checked because each horizontal direction is perpendicular to
        // Y, and the test leaves open which of them the turn passes through.
        Near.Equal(1f, flip.Length());
        Near.Equal(0f, flip.Y);
    }

    /// <summary>
    /// A row holds from, to and axis as three floats each, then the expected angle in degrees. The
    /// row with (1, 0, 1) and the one with (0, 0, 2) show that neither vector needs to be unit
    /// length, and opposite vectors give +180.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1f, 1f, 0f, 0f, 0f, 1f, 0f, 90f)]    // forward to right about up: clockwise from above
    [InlineData(1f, 0f, 0f, 0f, 0f, 1f, 0f, 1f, 0f, -90f)]   // right to forward: counter-clockwise
    [InlineData(0f, 0f, 1f, 1f, 0f, 0f, 0f, -1f, 0f, -90f)]  // seen from below the sign flips
    [InlineData(0f, 0f, 1f, 1f, 0f, 1f, 0f, 1f, 0f, 45f)]
    [InlineData(0f, 0f, 1f, 0f, 0f, -1f, 0f, 1f, 0f, 180f)]
    [InlineData(0f, 0f, 1f, 0f, 0f, 2f, 0f, 1f, 0f, 0f)]
    [InlineData(0f, 0f, 0f, 1f, 0f, 0f, 0f, 1f, 0f, 0f)]     // a zero vector has no angle
    public void SignedAngle_is_positive_clockwise_seen_from_the_axis(
        float fx, float fy, float fz, float tx, float ty, float tz, float ax, float ay, float az, float expected)
    {
        var from = new Vector3(fx, fy, fz);
        var to = new Vector3(tx, ty, tz);
        Near.Equal(expected, VectorMath.SignedAngle(from, to, new Vector3(ax, ay, az)), 1e-4f);
        // The unsigned angle knows no axis, so it must equal the size of the signed one whichever
        // side the axis points to.
        Near.Equal(MathF.Abs(expected), VectorMath.Angle(from, to), 1e-4f);
    }

    /// <summary>
    /// The cosine of 0.001° differs from 1 by about 1.5e-10, which a float cannot hold, so an arc
    /// cosine of the dot product would return 0 and miss the tolerance.
    /// </summary>
    [Fact]
    public void Angle_is_accurate_for_tiny_angles() =>
        Near.Equal(0.001f, VectorMath.Angle(Vector3.UnitZ, QuaternionMath.Forward(QuaternionMath.Euler(0f, 0.001f, 0f))), 1e-5f);

    [Fact]
    public void SmoothingFactor_matches_the_exponential()
    {
        // The expected value is 1 - e^(-15 · 0.02) = 1 - e^(-0.3).
        Near.Equal(0.2591818f, VectorMath.SmoothingFactor(15f, 0.02f), 1e-6f);
        Assert.Equal(0f, VectorMath.SmoothingFactor(15f, 0f));
        // Two half steps close the same gap as one whole step.
        float half = VectorMath.SmoothingFactor(10f, 0.01f);
        // Each half step leaves the share 1 - half of the gap, so two leave its square: e^(-0.1)
        // squared is e^(-0.2). This is what keeps smoothing independent of the step length.
        Near.Equal(VectorMath.SmoothingFactor(10f, 0.02f), 1f - (1f - half) * (1f - half), 1e-6f);
    }

    [Fact]
    public void MoveTowards_steps_and_lands_without_overshoot()
    {
        // The target is 5 units away, so a step of 1 covers one fifth of the way. A step of 5.5
        // would overshoot and must land exactly on the target, and starting on the target must not
        // divide by the zero distance.
        var target = new Vector3(3f, 0f, 4f);
        Near.Equal(new Vector3(0.6f, 0f, 0.8f), VectorMath.MoveTowards(Vector3.Zero, target, 1f));
        Assert.Equal(target, VectorMath.MoveTowards(Vector3.Zero, target, 5.5f));
        Assert.Equal(target, VectorMath.MoveTowards(target, target, 1f));
    }

    [Fact]
    public void Lerp_clamps_the_factor()
    {
        // Without clamping, factor 3 would give (6, 0, 0) and factor -1 would give (-2, 0, 0).
        Assert.Equal(new Vector3(2f, 0f, 0f), VectorMath.Lerp(Vector3.Zero, new Vector3(2f, 0f, 0f), 3f));
        Assert.Equal(Vector3.Zero, VectorMath.Lerp(Vector3.Zero, new Vector3(2f, 0f, 0f), -1f));
    }

    [Fact]
    public void SmoothDamp_converges_without_overshoot_and_respects_max_speed()
    {
        var position = Vector3.Zero;
        var velocity = Vector3.Zero;
        var target = new Vector3(10f, 0f, 0f);
        float previous = 0f;
        // 300 steps of 0.02 s make 6 s, twenty times the smoothing time, which leaves ample time
        // to settle. The velocity is carried from call to call through the ref argument, so the
        // caller has to keep it.
        for (int frame = 0; frame < 300; frame++)
        {
            position = VectorMath.SmoothDamp(position, target, ref velocity, 0.3f, 0.02f, maxSpeed: 20f);
            Assert.True(position.X >= previous && position.X <= 10f, $"frame {frame}: {position.X}");
            // A speed of 20 allows at most 0.4 units in a step of 0.02 s; the small extra is for
            // rounding.
            Assert.True(position.X - previous <= 20f * 0.02f + 1e-4f, $"frame {frame} moved {position.X - previous}");
            previous = position.X;
        }
        Near.Equal(target, position, 1e-3f);
    }

    [Fact]
    public void SmoothDamp_with_no_time_changes_nothing()
    {
        var velocity = new Vector3(1f, 0f, 0f);
        // A zero time step must return the position as given and keep the velocity, where a speed
        // computed as distance over time would divide by zero.
        Assert.Equal(Vector3.Zero, VectorMath.SmoothDamp(Vector3.Zero, Vector3.One, ref velocity, 0.3f, 0f));
        Assert.Equal(new Vector3(1f, 0f, 0f), velocity);
    }
}
