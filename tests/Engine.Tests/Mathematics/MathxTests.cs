/*
 * Pins the scalar helpers: clamping, interpolation, wrapping, angles, smoothing and rounding. Most
 * tests are tables of inputs with hand-worked results, using exact equality where the result must
 * match to the bit and Near where rounding error is expected. The edge rows matter most: NaN, zero
 * lengths, equal ends, halves and integer limits.
 */
using Engine.Mathematics;

namespace Engine.Tests.Mathematics;

public class MathxTests
{
    [Theory]
    [InlineData(-0.5f, 0f)]
    [InlineData(0.25f, 0.25f)]
    [InlineData(1.5f, 1f)]
    [InlineData(float.NaN, 0f)]
    public void Clamp01(float value, float expected) => Assert.Equal(expected, Mathx.Clamp01(value));

    /// <summary>
    /// Computes (value - a) / (b - a), clamped. Reversed ends work: (3.5 - 4) / (2 - 4) = 0.25.
    /// Equal ends give 0 where the division would be 0 / 0.
    /// </summary>
    [Theory]
    [InlineData(2f, 4f, 3f, 0.5f)]
    [InlineData(2f, 4f, 5f, 1f)]
    [InlineData(4f, 2f, 3.5f, 0.25f)]
    [InlineData(2f, 2f, 2f, 0f)]
    public void InverseLerp(float a, float b, float value, float expected) =>
        Assert.Equal(expected, Mathx.InverseLerp(a, b, value));

    [Fact]
    public void Lerp_clamps_and_LerpUnclamped_extrapolates()
    {
        Assert.Equal(4f, Mathx.Lerp(2f, 4f, 1.5f));
        Assert.Equal(5f, Mathx.LerpUnclamped(2f, 4f, 1.5f));
    }

    /// <summary>
    /// The step is a distance whose sign follows the target, so 5 towards 1 by 3 gives 2, and a
    /// step of 10 stops at the target.
    /// </summary>
    [Theory]
    [InlineData(1f, 5f, 3f, 4f)]
    [InlineData(1f, 5f, 10f, 5f)]
    [InlineData(5f, 1f, 3f, 2f)]
    public void MoveTowards(float current, float target, float delta, float expected) =>
        Assert.Equal(expected, Mathx.MoveTowards(current, target, delta));

    /// <summary>
    /// The result lies in 0 up to but not including the length: -1 wraps to 4 and 10 to 0. A zero
    /// length gives 0, not NaN.
    /// </summary>
    [Theory]
    [InlineData(7f, 5f, 2f)]
    [InlineData(-1f, 5f, 4f)]
    [InlineData(10f, 5f, 0f)]
    [InlineData(3f, 0f, 0f)]
    public void Repeat(float t, float length, float expected) => Near.Equal(expected, Mathx.Repeat(t, length));

    /// <summary>
    /// Rises and falls with a period of twice the length: for length 2, 3 is on the way back at 1
    /// and 4 is at 0 again.
    /// </summary>
    [Theory]
    [InlineData(0f, 2f, 0f)]
    [InlineData(1.5f, 2f, 1.5f)]
    [InlineData(3f, 2f, 1f)]
    [InlineData(4f, 2f, 0f)]
    [InlineData(-1f, 2f, 1f)]
    public void PingPong(float t, float length, float expected) => Near.Equal(expected, Mathx.PingPong(t, length));

    /// <summary>
    /// The difference is wrapped to within half a turn: 350 - 10 = 340 becomes -20. An exact half
    /// turn comes out as +180, also for 540.
    /// </summary>
    [Theory]
    [InlineData(10f, 350f, -20f)]
    [InlineData(350f, 10f, 20f)]
    [InlineData(0f, 180f, 180f)]
    [InlineData(0f, 540f, 180f)]
    [InlineData(-720f, 90f, 90f)]
    public void DeltaAngle_takes_the_short_way(float current, float target, float expected) =>
        Near.Equal(expected, Mathx.DeltaAngle(current, target), 1e-4f);

    [Fact]
    public void LerpAngle_and_MoveTowardsAngle_cross_zero()
    {
        // Results are not wrapped back below 360: 350 plus half of the 20 degree gap is 360. When
        // the step covers the whole gap, the target is returned as given, so 10 and not 370.
        Near.Equal(360f, Mathx.LerpAngle(350f, 10f, 0.5f));
        Near.Equal(355f, Mathx.MoveTowardsAngle(350f, 10f, 5f));
        Assert.Equal(10f, Mathx.MoveTowardsAngle(350f, 10f, 30f));
    }

    [Fact]
    public void Approximately_uses_a_relative_tolerance()
    {
        // A gap of 0.5 passes at a million while 0.001 fails at 1. Against 0 there is no size to
        // scale by, and even 1e-30 counts as different.
        Assert.True(Mathx.Approximately(1f, 1f + 1e-7f));
        Assert.True(Mathx.Approximately(1e6f, 1e6f + 0.5f));
        Assert.False(Mathx.Approximately(1f, 1.001f));
        Assert.False(Mathx.Approximately(0f, 1e-30f));
    }

    [Fact]
    public void SmoothStep_eases_and_clamps()
    {
        Assert.Equal(5f, Mathx.SmoothStep(0f, 10f, 0.5f));
        // The curve is 3t² - 2t³; at t = 0.2 that is 0.12 - 0.016 = 0.104.
        Near.Equal(10f * 0.104f, Mathx.SmoothStep(0f, 10f, 0.2f));
        Assert.Equal(10f, Mathx.SmoothStep(0f, 10f, 2f));
    }

    [Fact]
    public void SmoothDamp_reaches_the_target_from_either_side_without_overshoot()
    {
        foreach (float start in new[] { -5f, 5f })
        {
            float value = start, velocity = 0f;
            for (int frame = 0; frame < 200; frame++)
            {
                // The velocity must survive from frame to frame, so it is declared outside the
                // loop and passed by reference.
                value = Mathx.SmoothDamp(value, 0f, ref velocity, 0.2f, 0.02f);
                // Fails only if the value has the sign opposite to the start; landing exactly on 0
                // is allowed.
                Assert.True(MathF.Sign(value) != -MathF.Sign(start), $"overshot to {value}");
            }
            Near.Equal(0f, value, 1e-3f);
        }
    }

    /// <summary>
    /// Differs from MathF.Sign, which returns 0 for 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(3f, 1f)]
    [InlineData(-0.001f, -1f)]
    public void Sign_treats_zero_as_positive(float value, float expected) => Assert.Equal(expected, Mathx.Sign(value));

    /// <summary>
    /// Halves round to the even neighbour, so 2.5 gives 2 and 3.5 gives 4. Floor goes down and not
    /// towards zero, so -2.5 gives -3.
    /// </summary>
    [Theory]
    [InlineData(2.5f, 2, 2, 3)]
    [InlineData(3.5f, 4, 3, 4)]
    [InlineData(-2.5f, -2, -3, -2)]
    [InlineData(-2.6f, -3, -3, -2)]
    [InlineData(4f, 4, 4, 4)]
    public void Rounding(float value, int round, int floor, int ceil)
    {
        Assert.Equal(round, Mathx.RoundToInt(value));
        Assert.Equal(floor, Mathx.FloorToInt(value));
        Assert.Equal(ceil, Mathx.CeilToInt(value));
    }

    /// <summary>
    /// Ties go up: 3 gives 4 and 6 gives 8, while 5 is nearer to 4. Values below 1 give 1, and the
    /// largest int gives 2^30 because 2^31 does not fit.
    /// </summary>
    [Theory]
    [InlineData(-5, 1)]
    [InlineData(0, 1)]
    [InlineData(1, 1)]
    [InlineData(3, 4)]
    [InlineData(5, 4)]
    [InlineData(6, 8)]
    [InlineData(100, 128)]
    [InlineData(1024, 1024)]
    [InlineData(int.MaxValue, 1 << 30)]
    public void ClosestPowerOfTwo(int value, int expected) => Assert.Equal(expected, Mathx.ClosestPowerOfTwo(value));
}
