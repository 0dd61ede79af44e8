/*
 * Pins the linear maps from one number range to another: a direct form, a form that goes through a
 * percentage, and a clamped version of the latter. Tables give worked values, including reversed
 * ranges and inputs outside the source. Separate tests fix the zero-width case and the exact
 * rounding. Random inputs then check that mapping there and back restores the value and that
 * clamping changes nothing inside the target.
 */
using CsCheck;
using Quillmere.Tools;

namespace Vornkit.Tests.Tools;

public class RangeMappingTests
{
    [Theory]
    [InlineData(0.5f, 0f, 1f, 10f, 20f, 15f)]
    [InlineData(2f, 0f, 1f, 10f, 20f, 30f)]      // extrapolates above
    [InlineData(-1f, 0f, 1f, 10f, 20f, 0f)]      // and below
    [InlineData(0.25f, 1f, 0f, 5f, 10f, 8.75f)]  // descending source
    [InlineData(0.25f, 0f, 1f, 10f, 5f, 8.75f)]  // descending target
    [InlineData(1f, 1f, 10f, 1f, 0.2f, 1f)]      // the kiss cadence line: value 1 -> 1 s
    [InlineData(10f, 1f, 10f, 1f, 0.2f, 0.2f)]   // value 10 -> 0.2 s
    public void ConvertRange_is_an_unclamped_linear_map(float value, float s0, float s1, float t0, float t1, float expected)
    {
        // The result is t0 + (value - s0) / (s1 - s0) x (t1 - t0). For the descending source,
        // (0.25 - 1) / (0 - 1) = 0.75 and 5 + 0.75 x 5 = 8.75.
        Assert.Equal(expected, Helpers.ConvertRange(value, s0, s1, t0, t1), 5);
    }

    [Theory]
    [InlineData(0.5f, 1f, 0f, 2f, 6f, 4f)]
    [InlineData(0.5f, 0f, 1f, 0f, 10f, 5f)]
    [InlineData(3f, 0f, 1f, 0f, 10f, 30f)]       // not clamped
    [InlineData(0f, 1f, 0.05f, 0f, 1f, 1.0526316f)]
    public void ToAnotherSystemValue_maps_through_a_percentage_without_clamping(float v, float f0, float f1, float t0, float t1, float expected)
    {
        // In the last row (0 - 1) / (0.05 - 1) is about 105.26 percent, which is why the result
        // passes the upper target bound.
        Assert.Equal(expected, Helpers.ToAnotherSystemValue(v, f0, f1, t0, t1), 5);
    }

    [Theory]
    [InlineData(0f, 1f, 0.05f, 0f, 1f, 1f)]      // 1 / 0.95 lies above 1
    [InlineData(-5f, 0f, 1f, 2f, 4f, 2f)]
    [InlineData(0.5f, 0f, 1f, 2f, 4f, 3f)]
    // minTo > maxTo: every result is one of the bounds, minTo only when r < minTo.
    [InlineData(0.5f, 0f, 1f, 4f, 2f, 4f)]       // r = 3
    [InlineData(0f, 0f, 1f, 4f, 2f, 2f)]         // r = 4, not below minTo, above maxTo
    [InlineData(-1f, 0f, 1f, 4f, 2f, 2f)]        // r = 6
    public void ToAnotherSystemValueClamp_clamps_low_bound_first(float v, float f0, float f1, float t0, float t1, float expected)
    {
        // The fourth row gives r = 4 + 0.5 x (2 - 4) = 3, which is below minTo = 4 and returns 4
        // before the upper bound is looked at.
        Assert.Equal(expected, Helpers.ToAnotherSystemValueClamp(v, f0, f1, t0, t1), 5);
    }

    [Fact]
    public void Zero_width_source_range_follows_ieee_division()
    {
        Assert.True(float.IsNaN(Helpers.ConvertRange(1f, 1f, 1f, 0f, 10f)));               // 0 x inf
        Assert.Equal(float.PositiveInfinity, Helpers.ConvertRange(2f, 1f, 1f, 0f, 10f));
        Assert.Equal(float.NegativeInfinity, Helpers.ToAnotherSystemValue(0f, 1f, 1f, 0f, 10f));
        // Comparisons with NaN are false, so neither bound applies and NaN comes out; a caller
        // cannot rely on the clamp to catch an empty source range.
        Assert.True(float.IsNaN(Helpers.ToAnotherSystemValueClamp(1f, 1f, 1f, 0f, 10f)));   // NaN passes the clamp
        Assert.Equal(10f, Helpers.ToAnotherSystemValueClamp(2f, 1f, 1f, 0f, 10f));          // +inf -> maxTo
        Assert.Equal(0f, Helpers.ToAnotherSystemValueClamp(0f, 1f, 1f, 0f, 10f));           // -inf -> minTo
    }

    [Fact]
    public void Percentage_form_keeps_its_own_rounding()
    {
        // The x100 / /100 steps are part of the formula: the result is exactly what those steps give.
        float v = 0.3f, f0 = 0.1f, f1 = 0.7f, t0 = -2f, t1 = 13f;
        // With these numbers p goes through about 20, 33.3, 500 and 5, and the result is about 3.
        // The assert has no tolerance, so a shorter formula that is equal on paper could differ in
        // the last bits and fail.
        float p = (v - f0) * 100f;
        p /= f1 - f0;
        p *= t1 - t0;
        p /= 100f;
        Assert.Equal(p + t0, Helpers.ToAnotherSystemValue(v, f0, f1, t0, t1));
    }

    /// <summary>
    /// Finite bounds keep infinities and NaN out of the generated inputs.
    /// </summary>
    static readonly Gen<float> Coordinate = Gen.Float[-1000f, 1000f];

    [Fact]
    public void Mapping_there_and_back_returns_the_value()
    {
        // Widths of 1 or less are filtered out because the way back divides by the target width,
        // which would magnify the rounding error in the mapped value.
        Gen.Select(Coordinate, Coordinate, Coordinate, Coordinate, Coordinate)
            .Where((_, s0, s1, t0, t1) => MathF.Abs(s1 - s0) > 1f && MathF.Abs(t1 - t0) > 1f)
            .Sample((v, s0, s1, t0, t1) =>
            {
                var there = Helpers.ConvertRange(v, s0, s1, t0, t1);
                var back = Helpers.ConvertRange(there, t0, t1, s0, s1);
                Assert.True(MathF.Abs(back - v) <= 0.01f, $"{v} -> {there} -> {back}");

                // The percentage form must undo the direct form too, which ties the two to the
                // same line.
                var viaPercent = Helpers.ToAnotherSystemValue(there, t0, t1, s0, s1);
                Assert.True(MathF.Abs(viaPercent - v) <= 0.01f, $"{v} -> {there} -> {viaPercent}");
            });
    }

    [Fact]
    public void Clamped_mapping_stays_within_an_ascending_target_and_agrees_inside_it()
    {
        // Equal source ends could give NaN, which passes the clamp, and a reversed target has no
        // values between its bounds, so both are excluded.
        Gen.Select(Coordinate, Coordinate, Coordinate, Coordinate, Coordinate)
            .Where((_, s0, s1, t0, t1) => s0 != s1 && t0 < t1)
            .Sample((v, s0, s1, t0, t1) =>
            {
                var clamped = Helpers.ToAnotherSystemValueClamp(v, s0, s1, t0, t1);
                var free = Helpers.ToAnotherSystemValue(v, s0, s1, t0, t1);
                Assert.InRange(clamped, t0, t1);
                // Exact equality is right here: inside the bounds the clamp has to hand back the
                // unclamped result untouched.
                if (free >= t0 && free <= t1) Assert.Equal(free, clamped);
            });
    }
}
