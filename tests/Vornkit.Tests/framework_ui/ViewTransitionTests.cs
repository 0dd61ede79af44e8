/*
 * Follows popup and panel transitions through time, with interruptions, repeated calls, odd
 * durations and a stopped time scale. Popup and Panel build a started tree with one view and its
 * transition; the tests then call Show or Hide, run a number of frames, and read scale, alpha and
 * journal. A new show begins by jumping to the hidden look, a hide begins from the current look,
 * and a sequence that gets replaced never reports its end.
 */
using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.UI;
using Quillmere.FrameworkUI;
using Vornkit.FrameworkUI;

namespace Vornkit.Tests.FrameworkUI;

public class ViewTransitionTests
{
    /// <summary>
    /// Must equal the default frame length of UITree.Run, because the duration test stops exactly
    /// one frame short of the end.
    /// </summary>
    const float Dt = 0.05f;

    /// <summary>
    /// The popup starts hidden on an inactive canvas, and the duration is set before the tree
    /// starts.
    /// </summary>
    static (UITree tree, UIPopupView popup, UIPopupSimpleScaling scaling) Popup(float duration = 0.6f)
    {
        var tree = new UITree();
        var popup = tree.AddPopup(tree.AddCanvas("Gameplay", active: false), "Upgrades");
        var scaling = popup.gameObject.AddComponent<UIPopupSimpleScaling>();
        scaling.duration = duration;
        tree.Start();
        return (tree, popup, scaling);
    }

    /// <summary>
    /// Starts active and therefore displayed, so a test can begin with Hide.
    /// </summary>
    static (UITree tree, UIPanelView panel, CanvasGroup group) Panel()
    {
        var tree = new UITree();
        var panel = tree.AddView<UIPanelView>(tree.AddCanvas("Menu"), "Failed", active: true);
        var group = panel.gameObject.AddComponent<CanvasGroup>();
        panel.gameObject.AddComponent<UIPanelSimpleFading>();
        tree.Start();
        return (tree, panel, group);
    }

    static float Alpha(RectTransform? rt) => rt!.GetComponent<CanvasGroup>()!.alpha;

    [Fact]
    public void Showing_a_panel_during_its_fade_out_jumps_to_hidden_and_fades_in_with_only_the_showing_callback()
    {
        var (tree, panel, group) = Panel();
        panel.Hide();
        tree.Run(0.3f);
        // Wide bounds: they prove only that the fade is under way and do not fix its curve.
        Assert.InRange(group.alpha, 0.05f, 0.95f);

        panel.Show();
        // The jump happens inside Show, before any frame is stepped.
        Assert.Equal(0f, group.alpha);
        tree.Run(0.3f);
        Assert.InRange(group.alpha, 0.05f, 0.95f);
        tree.Run(0.4f);
        Assert.Equal(1f, group.alpha);
        // There is no "Failed:endHiding", since the interrupted fade-out must drop its callback.
        Assert.Equal(["Failed:startHiding", "Failed:startShowing", "Failed:endShowing"], tree.Journal);
        Assert.True(panel.gameObject.activeSelf);
    }

    [Fact]
    public void Hiding_a_popup_during_its_show_animates_from_where_it_stopped_and_reports_only_the_hide()
    {
        var (tree, popup, _) = Popup();
        popup.Show();
        tree.Run(0.2f);
        var midScale = popup.Content!.localScale.X;
        // 0.31 rules out a popup still at its starting scale of 0.3; the upper bound leaves room
        // for a scale above 1 on the way.
        Assert.InRange(midScale, 0.31f, 1.2f);

        popup.Hide();
        Assert.Equal(midScale, popup.Content.localScale.X); // no jump to the shown look
        tree.Step(Dt);
        Assert.NotEqual(1f, popup.Content.localScale.X);
        tree.Run(0.6f);
        Assert.Equal(0.3f, popup.Content.localScale.X, 4);
        Assert.Equal(0f, Alpha(popup.Content));
        Assert.Equal(["Upgrades:startShowing", "Upgrades:startHiding", "Upgrades:endHiding"], tree.Journal);
        Assert.False(popup.gameObject.activeSelf);
    }

    [Fact]
    public void A_second_show_while_showing_changes_nothing_and_calls_back_once()
    {
        var (tree, popup, _) = Popup();
        popup.Show();
        tree.Run(0.3f);
        var scale = popup.Content!.localScale;
        popup.Show();
        Assert.Equal(scale, popup.Content.localScale);
        // This completes the 0.6 s of the first show. The further 0.5 s would expose a restarted
        // show as well, which would end 0.9 s after the first call.
        tree.Run(0.3f);
        tree.Run(0.5f);
        Assert.Equal(1, tree.Journal.Count(e => e == "Upgrades:endShowing"));
        Assert.Equal(Vector3.One, popup.Content.localScale);
    }

    [Fact]
    public void A_show_after_a_finished_show_resets_to_the_hidden_look_and_animates_again()
    {
        var (tree, popup, _) = Popup();
        popup.Show();
        tree.Run(0.6f);
        Assert.Equal(0.6f, Alpha(popup.Background), 4);

        popup.Show();
        // Unlike a call during a running show, this one starts over, and the reset is visible
        // before any frame is stepped.
        Assert.Equal(new Vector3(0.3f), popup.Content!.localScale);
        Assert.Equal(0f, Alpha(popup.Content));
        Assert.Equal(0f, Alpha(popup.Background));
        tree.Run(0.6f);
        Assert.Equal(2, tree.Journal.Count(e => e == "Upgrades:endShowing"));
        Assert.Equal(1f, Alpha(popup.Content));
    }

    [Theory]
    [InlineData(true, 0.6f, 0.6f)]
    [InlineData(true, 0.1f, 0.2f)]   // the content fade-in is a fixed 0.2 s
    [InlineData(true, 1f, 1f)]
    [InlineData(false, 0.6f, 0.6f)]
    [InlineData(false, 0.1f, 0.5f)]  // the content fade-out starts at 0.3 s and lasts 0.2 s
    [InlineData(false, 0.45f, 0.5f)]
    [InlineData(false, 1f, 1f)]
    public void Popup_animations_last_their_duration_but_never_less_than_the_fixed_content_fade(bool show, float duration, float lasts)
    {
        var (tree, popup, _) = Popup(duration);
        // A hide needs a fully shown popup first. One second covers the longest duration in the
        // rows, and clearing the journal leaves only the hide to be checked.
        if (!show)
        {
            popup.Show();
            tree.Run(1f);
            tree.Journal.Clear();
        }
        var end = show ? "Upgrades:endShowing" : "Upgrades:endHiding";
        if (show) popup.Show(); else popup.Hide();
        // Stops one frame early to pin the length from both sides: a 0.1 s hide must still be
        // running at 0.45 s and be done at 0.5 s.
        tree.Run(lasts - Dt);
        Assert.DoesNotContain(end, tree.Journal);
        tree.Step(Dt);
        Assert.Contains(end, tree.Journal);
    }

    [Fact]
    public void A_hiding_popup_keeps_its_content_opaque_for_the_first_three_tenths()
    {
        var (tree, popup, _) = Popup();
        popup.Show();
        tree.Run(0.6f);
        popup.Hide();
        tree.Run(0.3f);
        Assert.Equal(1f, Alpha(popup.Content));
        tree.Run(0.1f);
        // The fade runs from 0.3 s to 0.5 s, so 0.4 s is its midpoint.
        Assert.Equal(0.5f, Alpha(popup.Content), 3);
        tree.Run(0.1f);
        Assert.Equal(0f, Alpha(popup.Content));
        Assert.True(popup.gameObject.activeSelf); // the scale still runs to 0.6 s
    }

    [Fact]
    public void A_transition_without_callbacks_animates_and_ends_without_notifying()
    {
        var (tree, popup, scaling) = Popup();
        using var log = new LogCapture();
        // Initialises the transition again with null for both callbacks, so it has nobody to
        // notify when it ends.
        scaling.Initialize(popup, null, null);
        // The transition is driven directly and not through the view's Show, so the test activates
        // the popup itself.
        popup.gameObject.SetActive(true);
        scaling.Show();
        tree.Run(0.6f);
        Assert.Equal(Vector3.One, popup.Content!.localScale);
        scaling.Hide();
        tree.Run(0.6f);
        Assert.Equal(0f, Alpha(popup.Content));
        Assert.Empty(tree.Journal);
        // No tween may stay behind in the world after both sequences have ended.
        Assert.Equal(0, Tweening.ActiveCount(tree.World));
    }

    [Theory]
    [InlineData(true, true)]    // the game's setting: UI on real time, so the paused game's popup still opens
    [InlineData(false, false)]  // the library's own default: scaled time, frozen at time scale 0
    public void At_time_scale_zero_a_popup_opens_only_when_the_tweening_default_is_real_time(bool realTimeDefault, bool opens)
    {
        var (tree, popup, _) = Popup();
        // Set before Show, so the default is in place when the show sequence is created.
        Tweens.DefaultIgnoreTimeScale = realTimeDefault;
        Time.timeScale = 0f;
        popup.Show();
        tree.Run(0.7f);
        Assert.Equal(opens, tree.Journal.Contains("Upgrades:endShowing"));
        // With time frozen the scale stays at 0.3, because Show applies the hidden look without
        // needing time to pass.
        Assert.Equal(opens ? 1f : 0.3f, popup.Content!.localScale.X, 4);
    }

    [Fact]
    public void The_base_transition_calls_back_at_once()
    {
        var tree = new UITree();
        var view = tree.AddView<UIBaseView>(tree.AddCanvas("Menu"), "Plain");
        view.gameObject.AddComponent<UIViewTransition>();
        tree.Start();
        // No frame is stepped in this test, so all four events must come from within the two
        // calls.
        view.Show();
        view.Hide();
        Assert.Equal(["Plain:startShowing", "Plain:endShowing", "Plain:startHiding", "Plain:endHiding"], tree.Journal);
    }
}
