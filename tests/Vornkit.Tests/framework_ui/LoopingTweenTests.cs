/*
 * Steps three looping UI tweens in fixed frames and checks the animated value at known points of
 * the cycle, including after a disable or a hide. Each test gets its component from Element, which
 * builds a fresh UITree and leaves it in the static field that the test then steps. Time moves
 * only through tree.Run, so every expected value follows from the seconds run so far.
 */
using System.Numerics;
using Engine;
using Engine.Mathematics;
using Quillmere.FrameworkUI;
using static Engine.UI.UI;

namespace Vornkit.Tests.FrameworkUI;

public class LoopingTweenTests
{
    /// <summary>
    /// Element replaces this on each call, so a test must call Element before it steps the tree.
    /// </summary>
    static UITree tree = null!;

    static T Element<T>(Action<Engine.UI.RectTransform> pose) where T : Behaviour, new()
    {
        tree = new UITree();
        tree.RootObject.SetActive(true);
        var rt = CreateUIObject("Element");
        // The root is already active, so the pose must be in place before the tween is added and
        // can take it as its start.
        pose(rt);
        return rt.gameObject.AddComponent<T>();
    }

    [Fact]
    public void The_scale_pulse_goes_to_1_1_with_an_out_quad_curve_and_back_each_half_second()
    {
        var pulse = Element<UIScaleTween>(_ => { });
        var t = pulse.transform;
        tree.Run(0.25f);
        Assert.Equal(1.075f, t.localScale.X, 4); // out-quad at half time: three quarters of the way
        tree.Run(0.25f);
        Assert.Equal(1.1f, t.localScale.X, 4);
        tree.Run(0.25f);
        Assert.InRange(t.localScale.X, 1.001f, 1.099f);
        tree.Run(0.25f);
        Assert.Equal(1f, t.localScale.X, 4);
    }

    [Fact]
    public void Disabling_a_spinner_mid_turn_snaps_it_back_and_enabling_starts_the_turn_afresh()
    {
        var spin = Element<UIRotateTween>(rt => rt.localEulerAngles = new Vector3(0, 0, 30));
        var t = spin.transform;
        tree.Run(0.25f);
        AssertAngle(-165f, t); // 30 + half of the whole -390 difference, not the short way
        spin.enabled = false;
        AssertAngle(30f, t);
        tree.Run(0.1f);
        AssertAngle(30f, t);
        spin.enabled = true;
        tree.Run(0.1f);
        // The turn takes 0.5 s, so 0.1 s is a fifth of it: 30 - 78 = -48. Carrying on from the
        // interrupted turn would give -243.
        AssertAngle(30f - 390f * 0.2f, t);
    }

    [Fact]
    public void Hiding_and_showing_a_drifting_element_restarts_it_from_its_recorded_position()
    {
        var drift = Element<UIAnchorPositionTween>(rt => rt.anchoredPosition = new Vector2(100, 40));
        var rt = (Engine.UI.RectTransform)drift.transform;
        tree.Run(0.25f);
        Assert.Equal(new Vector2(50, 20), rt.anchoredPosition);
        drift.gameObject.SetActive(false);
        Assert.Equal(new Vector2(100, 40), rt.anchoredPosition);
        drift.gameObject.SetActive(true);
        Assert.Equal(new Vector2(100, 40), rt.anchoredPosition);
        tree.Run(0.45f);
        Assert.Equal(10f, rt.anchoredPosition.X, 3);
        tree.Run(0.1f); // restart loop: back at the start and on again
        // The first 0.05 s finishes the loop and the other 0.05 s is a tenth of the next one, so x
        // is 100 - 10.
        Assert.Equal(90f, rt.anchoredPosition.X, 3);
    }

    /// <summary>
    /// Compares rotations, not Euler numbers, so -165 and 195 count as equal. A quaternion and its
    /// negative are the same rotation, hence the absolute value; 0.9999 allows about 1.6 degrees of
    /// error.
    /// </summary>
    static void AssertAngle(float zDegrees, Transform t)
    {
        var expected = QuaternionMath.Euler(new Vector3(0, 0, zDegrees));
        Assert.True(MathF.Abs(Quaternion.Dot(expected, t.localRotation)) > 0.9999f,
            $"expected {zDegrees} degrees about z, got {t.localEulerAngles}");
    }
}
