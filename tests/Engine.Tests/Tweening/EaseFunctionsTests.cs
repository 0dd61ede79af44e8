/*
 * Pins the easing curves as pure functions from progress to eased progress, without a world or a
 * tween. One theory runs through the whole enum for the end points, another compares chosen curves
 * with values worked out by hand, and two facts cover the curves that leave the range 0 to 1.
 */
using Engine.Tweening;

namespace Engine.Tests.Tweening;

public class EaseFunctionsTests
{
    /// <summary>
    /// Reads the enum itself, so a newly added ease, and Unset as well, must meet the end point
    /// rules without an edit here.
    /// </summary>
    public static TheoryData<Ease> AllEases()
    {
        var data = new TheoryData<Ease>();
        foreach (var ease in Enum.GetValues<Ease>()) data.Add(ease);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_curve_is_exact_at_both_ends(Ease ease)
    {
        // Compared without a tolerance, because a finished tween has to land on its end value and
        // not just near it. Progress outside 0 to 1 is clamped, and NaN counts as the start.
        Assert.Equal(0f, EaseFunctions.Evaluate(ease, 0f));
        Assert.Equal(1f, EaseFunctions.Evaluate(ease, 1f));
        Assert.Equal(0f, EaseFunctions.Evaluate(ease, -0.5f));
        Assert.Equal(1f, EaseFunctions.Evaluate(ease, 1.5f));
        Assert.Equal(0f, EaseFunctions.Evaluate(ease, float.NaN));
    }

    /// <summary>
    /// InBounce mirrors OutBounce: 1 - 0.765625 = 0.234375 at the middle. OutQuart at 0.5 is 1 -
    /// 0.5^4 = 0.9375.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.25f, 0.25f)]
    [InlineData(Ease.InSine, 0.5f, 0.2928932f)]       // 1 - cos(pi/4)
    [InlineData(Ease.OutSine, 0.5f, 0.7071068f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutQuart, 0.5f, 0.9375f)]
    [InlineData(Ease.InQuint, 0.5f, 0.03125f)]
    [InlineData(Ease.InExpo, 0.5f, 0.03125f)]         // 2^-5
    [InlineData(Ease.OutCirc, 0.5f, 0.8660254f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    [InlineData(Ease.OutBounce, 0.2f, 0.3025f)]       // first arc: 7.5625 t^2
    [InlineData(Ease.InBounce, 0.5f, 0.234375f)]
    [InlineData(Ease.InOutElastic, 0.5f, 0.5f)]
    [InlineData(Ease.InOutSine, 0.5f, 0.5f)]
    [InlineData(Ease.InOutBack, 0.5f, 0.5f)]
    public void Curves_pass_through_known_values(Ease ease, float t, float expected)
    {
        Assert.Equal(expected, EaseFunctions.Evaluate(ease, t), 5);
    }

    [Fact]
    public void Back_overshoots_by_the_standard_amount()
    {
        // OutBack peaks where its derivative is 0: t = 1 - 2s / (3(s + 1)); the peak is about 1.1 for s = 1.70158.
        const float s = 1.70158f;
        // With s = 1.70158 this gives t of about 0.58.
        var tPeak = 1f - 2f * s / (3f * (s + 1f));
        var peak = EaseFunctions.Evaluate(Ease.OutBack, tPeak);
        Assert.Equal(1.0997f, peak, 3);
        Assert.True(EaseFunctions.Evaluate(Ease.OutBack, 0.9f) > 1f);
        Assert.True(EaseFunctions.Evaluate(Ease.InBack, 0.2f) < 0f);
    }

    [Fact]
    public void Elastic_swings_past_its_end_before_settling()
    {
        Assert.Equal(1.1174f, EaseFunctions.Evaluate(Ease.InOutElastic, 0.6f), 3);
        // At 0.1 the decay 2^-1 is multiplied by a sine of 0.5, which adds 0.25 to the end value
        // 1.
        Assert.Equal(1.25f, EaseFunctions.Evaluate(Ease.OutElastic, 0.1f), 4);
        Assert.Equal(1f, EaseFunctions.Evaluate(Ease.OutElastic, 0.999f), 2);
    }
}
