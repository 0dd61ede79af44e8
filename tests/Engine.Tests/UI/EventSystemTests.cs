/*
 * Follows pointer input from a screen position to the component that handles it: which graphic is
 * hit, which ancestor takes the event, and when a press becomes a click or a drag. Most tests lay
 * out targets in a UITestWorld, attach small handler components and move the pointer, then read a
 * journal or a counter. Recorders in one test share a single journal list, so it shows the order
 * of events across objects as well as their number. Canvas groups, masks and throwing handlers are
 * tested for their effect on this path.
 */
using System.Numerics;
using Engine.UI;
using static Engine.UI.UI;

namespace Engine.Tests.UserInterface;

public class EventSystemTests
{
    // Records every pointer event it receives as "label:event".
    sealed class Recorder : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
        IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public List<string> Journal = new();
        public string Label = "";
        /// <summary>
        /// Appends to whatever list Journal refers to at that moment. Record swaps in the test's
        /// list right after adding the component, before any input is sent.
        /// </summary>
        void Note(string what) => Journal.Add($"{Label}:{what}");
        public void OnPointerDown(PointerEventData e) => Note("down");
        public void OnPointerUp(PointerEventData e) => Note("up");
        public void OnPointerClick(PointerEventData e) => Note("click");
        public void OnInitializePotentialDrag(PointerEventData e) => Note("potential");
        public void OnBeginDrag(PointerEventData e) => Note("begin");
        public void OnDrag(PointerEventData e) => Note("drag");
        public void OnEndDrag(PointerEventData e) => Note("end");
    }

    /// <summary>
    /// Has no pointer-down handler, so tests that use it also show that a press is remembered for
    /// an object that handles nothing but clicks.
    /// </summary>
    sealed class ClickOnly : Behaviour, IPointerClickHandler
    {
        public int Clicks;
        public void OnPointerClick(PointerEventData e) => Clicks++;
    }

    /// <summary>
    /// Can be called several times for one object. Each call adds another component, and the label
    /// tells their entries apart.
    /// </summary>
    static Recorder Record(GameObject go, List<string> journal, string label)
    {
        var r = go.AddComponent<Recorder>();
        r.Journal = journal;
        r.Label = label;
        return r;
    }

    [Fact]
    public void The_topmost_target_gets_the_press_across_canvases_and_siblings()
    {
        var w = new UITestWorld();
        var journal = new List<string>();
        var back = UITestWorld.Target("back", w.Root, 0, 0, 500, 500);
        var front = UITestWorld.Target("front", w.Root, 0, 0, 500, 500); // later sibling: drawn on top
        Record(back.gameObject, journal, "back");
        Record(front.gameObject, journal, "front");

        w.Tap(new Vector2(100, 100));
        // The potential-drag event comes with the press itself, even if no drag follows. The
        // absence of "back" entries shows that the covered sibling is not told about the tap.
        Assert.Equal(new[] { "front:down", "front:potential", "front:up", "front:click" }, journal);

        // A canvas with a higher sorting order covers the first one, whatever the hierarchy order.
        journal.Clear();
        var overlay = CreateCanvas("overlay");
        overlay.sortingOrder = 5;
        Record(UITestWorld.Target("popup", overlay.transform, 50, 50, 100, 100).gameObject, journal, "popup");
        // Moves the overlay ahead of the first canvas in the hierarchy, so its win can come from
        // the sorting order alone.
        overlay.transform.SetAsFirstSibling();
        w.Tap(new Vector2(100, 100));
        Assert.Equal(new[] { "popup:down", "popup:potential", "popup:up", "popup:click" }, journal);

        // Outside the popup the pointer reaches the first canvas again.
        journal.Clear();
        w.Tap(new Vector2(300, 300));
        Assert.Equal("front:down", journal[0]);
    }

    [Fact]
    public void Screen_pixels_are_converted_with_the_canvas_scale()
    {
        var w = new UITestWorld(540, 960); // half the reference resolution: scale 0.5
        var journal = new List<string>();
        // At scale 0.5 the target's canvas range of 200 to 300 covers screen pixels 100 to 150.
        // Without the conversion both taps would miss, as 120 and 80 are each below 200.
        Record(UITestWorld.Target("t", w.Root, 200, 200, 100, 100).gameObject, journal, "t");

        w.Tap(new Vector2(120, 120)); // canvas (240, 240): inside
        w.Tap(new Vector2(80, 80));   // canvas (160, 160): outside
        Assert.Equal(new[] { "t:down", "t:potential", "t:up", "t:click" }, journal);
    }

    [Fact]
    public void Events_bubble_to_the_nearest_handler_and_reach_all_its_handling_components()
    {
        var w = new UITestWorld();
        var journal = new List<string>();
        var outer = UITestWorld.Box("outer", w.Root, 0, 0, 400, 400);
        // This recorder must stay silent: bubbling stops at the nearest object with a handler,
        // which is the panel.
        Record(outer.gameObject, journal, "outer");
        var panel = UITestWorld.Box("panel", outer, 0, 0, 400, 400);
        Record(panel.gameObject, journal, "first");
        Record(panel.gameObject, journal, "second");
        var disabled = Record(panel.gameObject, journal, "disabled");
        // A disabled component is passed over, while the enabled ones beside it are still called
        // in the order they were added.
        disabled.enabled = false;
        var icon = UITestWorld.Target("icon", panel, 10, 10, 50, 50); // the hit graphic handles nothing itself

        w.Down(new Vector2(20, 20));
        Assert.Equal(new[] { "first:down", "second:down", "first:potential", "second:potential" }, journal);
        // The two fields differ on purpose: pointerPress holds the object whose handler took the
        // press, and the raycast result holds the graphic that was hit.
        Assert.Equal(panel.gameObject, EventSystem.current!.GetPointerEventData(0)!.pointerPress);
        Assert.Equal(icon.gameObject, EventSystem.current!.GetPointerEventData(0)!.pointerCurrentRaycast.gameObject);
    }

    [Fact]
    public void A_click_needs_the_release_over_the_object_that_took_the_press()
    {
        var w = new UITestWorld();
        var a = UITestWorld.Target("a", w.Root, 0, 0, 100, 100).gameObject.AddComponent<ClickOnly>();
        var b = UITestWorld.Target("b", w.Root, 200, 0, 100, 100).gameObject.AddComponent<ClickOnly>();

        w.Down(new Vector2(50, 50));
        w.Up(new Vector2(250, 50)); // released over b
        // Neither side counts a click, because a lost the release and b never took the press.
        Assert.Equal(0, a.Clicks);
        Assert.Equal(0, b.Clicks);

        // Leaving the object does not cancel the click by itself. What counts is where the release
        // lands, and no drag handler is on a to take the gesture over.
        w.Down(new Vector2(50, 50));
        w.MoveTo(new Vector2(250, 50));
        w.MoveTo(new Vector2(55, 50)); // back over a before the release
        w.Up(new Vector2(55, 50));
        Assert.Equal(1, a.Clicks);

        w.Tap(new Vector2(250, 50));
        Assert.Equal(1, b.Clicks);
    }

    [Fact]
    public void A_drag_begins_only_past_the_threshold_and_ends_on_release()
    {
        var w = new UITestWorld();
        var journal = new List<string>();
        Record(UITestWorld.Target("list", w.Root, 0, 0, 1000, 1000).gameObject, journal, "list");

        w.Down(new Vector2(100, 100));
        // The offset (6, 8) has length sqrt(36 + 64) = 10, and the comparison is strict.
        w.MoveTo(new Vector2(106, 108)); // exactly 10 pixels: not more than the threshold
        Assert.DoesNotContain("list:begin", journal);
        // At 11 pixels the drag begins, and the same move also delivers the first drag event. The
        // next move delivers the second.
        w.MoveTo(new Vector2(100, 111));
        w.MoveTo(new Vector2(100, 130));
        w.Up(new Vector2(100, 130));
        // The click still arrives because the object that was pressed is also the one being
        // dragged. The end of the drag comes last, after up and click.
        Assert.Equal(new[] { "list:down", "list:potential", "list:begin", "list:drag", "list:drag", "list:up", "list:click", "list:end" }, journal);
    }

    [Fact]
    public void A_drag_taken_by_a_parent_cancels_the_click_of_the_pressed_child()
    {
        var w = new UITestWorld();
        var journal = new List<string>();
        var list = UITestWorld.Target("list", w.Root, 0, 0, 1000, 1000);
        var draggable = list.gameObject.AddComponent<DragOnly>();
        // The button has no drag handler, so a drag that starts on it bubbles to the list. Press
        // and drag then belong to different objects, and that cancels the click.
        var button = UITestWorld.Target("button", list.transform, 100, 100, 200, 100).gameObject.AddComponent<ClickOnly>();

        w.Down(new Vector2(150, 150));
        w.MoveTo(new Vector2(150, 200));
        w.Up(new Vector2(150, 200));
        Assert.Equal(0, button.Clicks);
        Assert.Equal(1, draggable.Begins);

        // A tap without movement does click the button, so the zero above comes from the drag and
        // not from a missed hit.
        w.Tap(new Vector2(150, 150));
        Assert.Equal(1, button.Clicks);
    }

    /// <summary>
    /// Begins shows who took the drag, so OnDrag has nothing to do.
    /// </summary>
    sealed class DragOnly : Behaviour, IDragHandler, IBeginDragHandler
    {
        public int Begins;
        public void OnBeginDrag(PointerEventData e) => Begins++;
        public void OnDrag(PointerEventData e) { }
    }

    [Theory]
    [InlineData(true, true, "front")]   // an open group: the front graphic takes the press
    [InlineData(false, true, "back")]   // blocksRaycasts off: the pointer passes to what lies below
    [InlineData(true, false, "back")]   // interactable off: the same
    public void Canvas_groups_block_or_let_pointers_through(bool blocksRaycasts, bool interactable, string expected)
    {
        var w = new UITestWorld();
        var journal = new List<string>();
        Record(UITestWorld.Target("back", w.Root, 0, 0, 500, 500).gameObject, journal, "back");
        var group = UITestWorld.Box("group", w.Root, 0, 0, 500, 500);
        var g = group.gameObject.AddComponent<CanvasGroup>();
        g.blocksRaycasts = blocksRaycasts;
        g.interactable = interactable;
        // The front target sits below a plain holder inside the group, so the group's flags must
        // reach it through an ancestor and not just from its direct parent.
        Record(UITestWorld.Target("front", UITestWorld.Box("holder", group, 0, 0, 500, 500), 0, 0, 500, 500).gameObject, journal, "front");

        w.Down(new Vector2(100, 100));
        // The first entry is enough, since the press is noted by whichever target the raycast
        // chose.
        Assert.Equal($"{expected}:down", journal[0]);
    }

    [Fact]
    public void A_group_ignoring_its_parents_takes_pointers_again_and_alphas_multiply()
    {
        var w = new UITestWorld();
        var outer = UITestWorld.Box("outer", w.Root, 0, 0, 500, 500).gameObject.AddComponent<CanvasGroup>();
        outer.blocksRaycasts = false;
        outer.alpha = 0.5f;
        var innerRt = UITestWorld.Box("inner", outer.transform, 0, 0, 500, 500);
        var inner = innerRt.gameObject.AddComponent<CanvasGroup>();
        inner.alpha = 0.5f;
        var target = UITestWorld.Target("t", innerRt, 0, 0, 100, 100);
        var clicks = target.gameObject.AddComponent<ClickOnly>();

        // Alpha multiplies up the chain: 0.5 x 0.5 = 0.25. The outer group's blocksRaycasts also
        // applies here, so the tap that follows is not delivered to the target.
        Assert.Equal(0.25f, CanvasGroup.GetState(target.transform).alpha);
        w.Tap(new Vector2(50, 50));
        Assert.Equal(0, clicks.Clicks);

        // Cuts off everything above the inner group: the alpha is its own 0.5, and the outer group
        // no longer keeps pointers out. No world step is needed between the change and the reading
        // of the state.
        inner.ignoreParentGroups = true;
        Assert.Equal(0.5f, CanvasGroup.GetState(target.transform).alpha);
        w.Tap(new Vector2(50, 50));
        Assert.Equal(1, clicks.Clicks);
    }

    [Fact]
    public void Masks_clip_pointers_and_non_targets_are_skipped()
    {
        var w = new UITestWorld();
        var back = UITestWorld.Target("back", w.Root, 0, 0, 1000, 1000).gameObject.AddComponent<ClickOnly>();
        var viewport = UITestWorld.Box("viewport", w.Root, 0, 0, 200, 200);
        viewport.gameObject.AddComponent<RectMask2D>();
        var item = UITestWorld.Target("item", viewport, 0, 0, 600, 100).gameObject.AddComponent<ClickOnly>();
        var decoration = UITestWorld.Target("decoration", w.Root, 0, 0, 1000, 1000);
        // The decoration is the last sibling and covers both tap positions, so it would take both
        // taps if it were still a raycast target.
        decoration.raycastTarget = false;

        w.Tap(new Vector2(100, 50)); // inside the viewport
        // The item reaches x = 600 but the viewport ends at 200, so x = 400 falls through to back.
        // Each counter therefore ends at exactly 1.
        w.Tap(new Vector2(400, 50)); // on the item, but clipped away by the viewport
        Assert.Equal(1, item.Clicks);
        Assert.Equal(1, back.Clicks);
    }

    [Fact]
    public void Forwarding_helpers_deliver_to_every_handler_and_report_the_handler_object()
    {
        var w = new UITestWorld();
        var journal = new List<string>();
        var parent = UITestWorld.Box("parent", w.Root, 0, 0, 100, 100);
        Record(parent.gameObject, journal, "p");
        var child = UITestWorld.Box("child", parent, 0, 0, 100, 100);
        // The event data is built by hand because the helpers start from a given object and need
        // no raycast.
        var data = new PointerEventData();

        Assert.Equal(parent.gameObject, ExecuteEvents.GetEventHandler<IDragHandler>(child.gameObject));
        // Execute looks at the given object alone and returns false when it has no handler.
        // ExecuteHierarchy climbs and returns the object that handled the event. The single
        // journal entry shows that the first call did not reach the parent.
        Assert.False(ExecuteEvents.Execute(child.gameObject, data, ExecuteEvents.dragHandler));
        Assert.Equal(parent.gameObject, ExecuteEvents.ExecuteHierarchy(child.gameObject, data, ExecuteEvents.dragHandler));
        Assert.Equal(new[] { "p:drag" }, journal);
        // Recorder does not implement the pointer-enter interface, so the climb finds no handler
        // and returns null.
        Assert.Null(ExecuteEvents.ExecuteHierarchy(child.gameObject, data, ExecuteEvents.pointerEnterHandler));
    }

    sealed class Thrower : Behaviour, IPointerDownHandler
    {
        public void OnPointerDown(PointerEventData e) => throw new InvalidOperationException("handler broke");
    }

    [Fact]
    public void A_throwing_handler_is_counted_and_its_neighbours_still_run()
    {
        var w = new UITestWorld();
        using var log = new LogCapture();
        var journal = new List<string>();
        var go = UITestWorld.Target("t", w.Root, 0, 0, 100, 100).gameObject;
        // Added before the recorder, so the "after:down" entry shows that delivery goes on past
        // the exception. Thrower handles just the press, so a whole tap raises the world's count
        // by one.
        go.AddComponent<Thrower>();
        Record(go, journal, "after");

        w.Tap(new Vector2(50, 50));
        Assert.Equal(1, w.World.ExceptionCount);
        Assert.Contains("after:down", journal);
        Assert.True(log.Contains(LogLevel.Error, "handler broke"));
    }
}
