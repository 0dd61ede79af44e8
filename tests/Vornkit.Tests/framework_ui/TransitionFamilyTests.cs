/*
 * Runs five show/hide transitions through one shared scenario. Build makes a view with the
 * transition named by the test and returns a look function that prints the animated values as
 * text. The test shows the view, lets it finish, hides it and lets it finish again, comparing that
 * text at each stage. The tree's journal then proves that each of the four events came once and in
 * order.
 */
using System.Numerics;
using Engine.UI;
using Quillmere.FrameworkUI;
using static Engine.UI.UI;

namespace Vornkit.Tests.FrameworkUI;

public class TransitionFamilyTests
{
    /// <summary>A view carrying the named transition, and a reading of its look that names every animated value.</summary>
    static (UITree tree, UIBaseView view, Func<string> look) Build(string transition)
    {
        var tree = new UITree();
        var canvas = tree.AddCanvas("Screen");
        UIBaseView view;
        Func<string> look;
        // Each branch stores a closure in look, so every call reads the live values at that moment
        // and not those at build time.
        switch (transition)
        {
            case nameof(UIPanelSimpleMoving):
            {
                var panel = tree.AddView<UIPanelView>(canvas, "View");
                panel.gameObject.AddComponent<UIPanelSimpleMoving>();
                view = panel;
                look = () => $"pos {Pos(panel.Content!)}";
                break;
            }
            case nameof(UIPanelSimpleScaling):
            {
                var panel = tree.AddView<UIPanelView>(canvas, "View");
                panel.gameObject.AddComponent<UIPanelSimpleScaling>();
                view = panel;
                // No CanvasGroup is added in this branch, yet look reads one with a null-forgiving
                // operator, so one must exist by the time look is first called.
                look = () => $"alpha {A(panel.GetComponent<CanvasGroup>()!)} scale {S(panel.Content!)}";
                break;
            }
            case nameof(UIPopupSimpleMoving):
            {
                var popup = tree.AddPopup(canvas, "View");
                popup.gameObject.AddComponent<UIPopupSimpleMoving>();
                view = popup;
                // The position is the content's, while the two alphas are read separately because
                // content and background fade to different values, 1 and 0.6.
                look = () => $"pos {Pos(popup.Content!)} content {A(popup.Content!.GetComponent<CanvasGroup>()!)} back {A(popup.Background!.GetComponent<CanvasGroup>()!)}";
                break;
            }
            // Any name not matched above ends up here, and any name but the plain vertical one
            // gets the fading-centre transition. A new transition therefore needs its own case, or
            // it would be tested as the wrong type.
            default:
            {
                view = tree.AddView<UIBaseView>(canvas, "View");
                var top = CreateUIObject("Top", view.transform);
                var bottom = CreateUIObject("Bottom", view.transform);
                var background = CreateUIObject("Dim", view.transform).gameObject.AddComponent<CanvasGroup>();
                if (transition == nameof(UIVerticalMovementInDifferentDirections))
                {
                    var v = view.gameObject.AddComponent<UIVerticalMovementInDifferentDirections>();
                    (v.topContent, v.bottomContent, v.background) = (top, bottom, background);
                    look = () => $"top {Pos(top)} bottom {Pos(bottom)} back {A(background)}";
                }
                else
                {
                    var centre = CreateUIObject("Centre", view.transform).gameObject.AddComponent<CanvasGroup>();
                    var v = view.gameObject.AddComponent<UIVerticalMovementInDifferentDirectionsWithFadingCenter>();
                    (v.topContent, v.bottomContent, v.background, v.centerContent) = (top, bottom, background, centre);
                    look = () => $"top {Pos(top)} bottom {Pos(bottom)} back {A(background)} centre {A(centre)} {S(centre.transform)}";
                }
                break;
            }
        }
        // Comes last, because starting activates the tree and the transition with its parts must
        // be attached by then.
        tree.Start();
        return (tree, view, look);
    }

    /// <summary>
    /// Positions are rounded to whole units, so tiny float errors at the end of a tween do not
    /// break the text comparison.
    /// </summary>
    static string Pos(RectTransform rt) => $"{rt.anchoredPosition.X:0},{rt.anchoredPosition.Y:0}";
    static string A(CanvasGroup g) => g.alpha.ToString("0.##");
    /// <summary>
    /// Only X is read, so a scale that differed between axes would go unnoticed.
    /// </summary>
    static string S(Engine.Transform t) => t.localScale.X.ToString("0.##");

    [Theory]
    [InlineData(nameof(UIPanelSimpleMoving), "pos 0,2048", "pos 0,0")]
    [InlineData(nameof(UIPanelSimpleScaling), "alpha 1 scale 0.3", "alpha 1 scale 1")] // its states set only the scale
    [InlineData(nameof(UIPopupSimpleMoving), "pos 0,0 content 0 back 0", "pos 0,1200 content 1 back 0.6")]
    [InlineData(nameof(UIVerticalMovementInDifferentDirections), "top 0,1200 bottom 0,-1200 back 0", "top 0,0 bottom 0,0 back 1")]
    [InlineData(nameof(UIVerticalMovementInDifferentDirectionsWithFadingCenter),
        "top 0,1200 bottom 0,-1200 back 0 centre 0 0.3", "top 0,0 bottom 0,0 back 1 centre 1 1")]
    public void Each_transition_jumps_to_its_hidden_look_animates_to_the_shown_one_and_back_with_one_callback_each(
        string transition, string hidden, string shown)
    {
        var (tree, view, look) = Build(transition);
        view.Show();
        // No frame has been stepped yet, so the hidden look must be applied inside Show itself.
        Assert.Equal(hidden, look());
        // 0.6 s is 12 frames of 0.05 s, enough for each of these transitions to finish.
        tree.Run(0.6f);
        Assert.Equal(shown, look());
        view.Hide();
        Assert.Equal(shown, look()); // hiding starts from the current look
        tree.Run(0.6f);
        // Showing with UIPanelSimpleScaling leaves alpha at 1, but hiding also fades it to 0, so
        // the look after a hide differs from the one a show starts with.
        var expectedHidden = transition == nameof(UIPanelSimpleScaling) ? "alpha 0 scale 0.3" : hidden;
        Assert.Equal(expectedHidden, look());
        // Comparing the whole list also catches a callback that is raised twice.
        Assert.Equal(["View:startShowing", "View:endShowing", "View:startHiding", "View:endHiding"], tree.Journal);
        Assert.False(view.gameObject.activeSelf);
    }
}
