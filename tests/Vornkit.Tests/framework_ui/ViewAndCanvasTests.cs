/*
 * Checks the order of view events and how views, canvases and the manager affect each other. Each
 * test builds a UITree, starts it, then calls Show or Hide and compares the journal and the active
 * flags. Most views here have no transition, so their whole sequence runs inside the call and no
 * frames are needed. Where a transition is added, the point is what happens before it starts or
 * while it still runs.
 */
using Engine;
using Engine.UI;
using Quillmere.FrameworkUI;

namespace Vornkit.Tests.FrameworkUI;

public class ViewAndCanvasTests
{
    [Fact]
    public void A_view_without_transition_raises_its_events_in_order_within_the_call()
    {
        var tree = new UITree();
        var canvas = tree.AddCanvas("Menu");
        var view = tree.AddView<UIBaseView>(canvas, "Main");
        // Starts as true, so the check for false also proves that the handler ran.
        var activeAtEndHiding = true;
        view.OnEndHidingEvent += (_, _) => activeAtEndHiding = view.gameObject.activeSelf;
        tree.Start();

        view.Show();
        // Checked without stepping a frame, so both events must have been raised inside Show.
        Assert.Equal(["Main:startShowing", "Main:endShowing"], tree.Journal);
        Assert.True(view.Displayed);
        Assert.True(view.gameObject.activeSelf);

        tree.Journal.Clear();
        view.Hide();
        Assert.Equal(["Main:startHiding", "Main:endHiding"], tree.Journal);
        Assert.False(activeAtEndHiding); // the object goes inactive before the end-of-hiding event
        Assert.False(view.Displayed);
    }

    [Fact]
    public void Showing_a_view_of_an_inactive_canvas_activates_the_canvas_during_its_start_event()
    {
        var tree = new UITree();
        var canvas = tree.AddCanvas("Gameplay", active: false);
        var view = tree.AddPopup(canvas, "Popup");
        // With a transition attached, Show has a tween to start, which lets the handler below see
        // whether it started too early.
        view.gameObject.AddComponent<Vornkit.FrameworkUI.UIPopupSimpleScaling>();
        tree.Start();
        Assert.False(canvas.gameObject.activeSelf);
        // Subscribed after the canvas's own handler, which runs first.
        var canvasActiveAtStart = false;
        // Both flags start at the opposite of what is expected, so a handler that never ran would
        // fail the test.
        var sequenceRunningAtStart = true;
        view.OnStartShowingEvent += (_, _) =>
        {
            canvasActiveAtStart = canvas.gameObject.activeSelf;
            sequenceRunningAtStart = Tweening.ActiveCount(tree.World) > 0;
        };

        view.Show();
        Assert.True(canvasActiveAtStart);
        Assert.False(sequenceRunningAtStart); // the transition starts after the event
        Assert.True(view.gameObject.activeInHierarchy);
    }

    [Fact]
    public void The_canvas_goes_inactive_when_the_last_displayed_view_ends_a_hide_even_if_another_still_animates()
    {
        var tree = new UITree();
        var canvas = tree.AddCanvas("Menu");
        var slow = tree.AddView<UIPanelView>(canvas, "A", active: true);
        slow.gameObject.AddComponent<CanvasGroup>();
        // The long fade keeps this view hiding while the other one, which has no transition,
        // finishes its hide within the call.
        slow.gameObject.AddComponent<UIPanelSimpleFading>().duration = 1f;
        var quick = tree.AddView<UIPanelView>(canvas, "B", active: true);
        tree.Start();

        slow.Hide();
        // The slow view has only started to hide, and the other is still displayed, so nothing may
        // switch the canvas off yet.
        Assert.True(canvas.gameObject.activeSelf);
        quick.Hide();
        // The slow view no longer counts as displayed once its hide has begun, so the end of this
        // hide finds no displayed view and deactivates the canvas.
        Assert.False(canvas.gameObject.activeSelf);
        Assert.DoesNotContain("A:endHiding", tree.Journal);

        // The fade runs to its end and reports it although the canvas is already inactive.
        tree.Run(1f);
        Assert.Contains("A:endHiding", tree.Journal);
        Assert.False(slow.gameObject.activeSelf);
    }

    [Fact]
    public void A_canvas_whose_root_holds_no_views_does_nothing_and_counts_as_everyone_hidden()
    {
        var tree = new UITree();
        var canvas = tree.AddCanvas("Empty");
        tree.Start();
        canvas.Show();
        canvas.Hide();
        Assert.Empty(canvas.Views);
        Assert.True(canvas.IsEveryoneHidden());
        Assert.True(canvas.gameObject.activeSelf); // nothing ended a hide, so nothing deactivated it
    }

    [Fact]
    public void Canvas_show_and_hide_reach_every_view_in_hierarchy_order_nested_ones_too()
    {
        var tree = new UITree();
        var canvas = tree.AddCanvas("Menu");
        var outer = tree.AddView<UIBaseView>(canvas, "Outer");
        // Nested under Outer but added before Second: a depth-first walk gives Outer, Inner,
        // Second, whereas level by level Inner would come last.
        tree.AddView<UIBaseView>(canvas, "Inner", parent: outer.transform);
        tree.AddView<UIBaseView>(canvas, "Second");
        tree.Start();

        Assert.Equal(["Outer", "Inner", "Second"], canvas.Views.Select(v => v.name));
        canvas.Show();
        // Each view finishes before the next one starts, because none of them has a transition to
        // wait for.
        Assert.Equal(["Outer:startShowing", "Outer:endShowing", "Inner:startShowing", "Inner:endShowing",
            "Second:startShowing", "Second:endShowing"], tree.Journal);
        Assert.False(canvas.IsEveryoneHidden());
        canvas.Hide();
        Assert.True(canvas.IsEveryoneHidden());
        // The canvas switches off only once the last of the three views has ended its hide.
        Assert.False(canvas.gameObject.activeSelf);
    }

    [Fact]
    public void GetScreenByName_returns_the_first_exact_match_in_hierarchy_order_or_none()
    {
        var tree = new UITree();
        var first = tree.AddCanvas("Gameplay");
        var inactive = tree.AddCanvas("Settings", active: false);
        var second = tree.AddCanvas("Gameplay");
        var manager = tree.Start();

        // Inactive canvases are listed too, and two canvases may share a name.
        Assert.Equal([first, inactive, second], manager.Screens);
        Assert.Same(first, manager.GetScreenByName("Gameplay"));
        Assert.Same(inactive, manager.GetScreenByName("Settings"));
        // The comparison is case-sensitive, and an unknown name gives null instead of an
        // exception.
        Assert.Null(manager.GetScreenByName("gameplay"));
        Assert.Null(manager.GetScreenByName("Debug"));
        Assert.Same(manager, inactive.BaseManager);
        Assert.Same(inactive.GetComponent<Canvas>(), inactive.Canvas);
    }

    [Fact]
    public void Initialisation_takes_displayed_from_the_views_own_flag_and_the_popups_last_named_parts()
    {
        var tree = new UITree();
        var canvas = tree.AddCanvas("Menu", active: false);
        var shown = tree.AddView<UIBaseView>(canvas, "Shown", active: true);
        var hidden = tree.AddView<UIBaseView>(canvas, "Hidden");
        var popup = tree.AddPopup(canvas, "Popup");
        // AddPopup has already made a child with this name, so the popup now has two and the later
        // one must win.
        var laterContent = Engine.UI.UI.CreateUIObject(UIPopupView.ContentName, popup.transform);
        tree.Start();

        Assert.True(shown.Displayed); // own flag, although its canvas is inactive
        Assert.False(hidden.Displayed);
        // Taking the first match would return the child made by AddPopup.
        Assert.Same(laterContent, popup.Content);
        Assert.Equal(UIPopupView.BackgroundName, popup.Background!.name);
        Assert.Same(canvas, popup.UIBaseCanvas);
        Assert.Same(popup.transform, popup.RectTr);
    }

    [Fact]
    public void A_canvas_without_a_root_child_is_reported_and_has_no_views()
    {
        // Capturing starts before the tree is started, since the error is logged during discovery.
        using var log = new LogCapture();
        var tree = new UITree();
        // Built directly because AddCanvas would add the root child that must be absent here.
        var bare = Engine.UI.UI.CreateCanvas("Bare", tree.RootObject.transform).gameObject.AddComponent<UIBaseCanvas>();
        tree.Start();
        Assert.Empty(bare.Views);
        Assert.True(log.Contains(LogLevel.Error, "'Bare' has no direct child named \"Root\""));
    }

    [Fact]
    public void Showing_again_repeats_the_whole_sequence_of_events()
    {
        var tree = new UITree();
        var view = tree.AddView<UIBaseView>(tree.AddCanvas("Menu"), "Main");
        tree.Start();
        view.Show();
        // Nothing is left running after the first Show, so the second is not ignored although the
        // view is already displayed.
        view.Show();
        Assert.Equal(["Main:startShowing", "Main:endShowing", "Main:startShowing", "Main:endShowing"], tree.Journal);
    }
}
