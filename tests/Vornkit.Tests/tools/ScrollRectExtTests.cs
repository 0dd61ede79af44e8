/*
 * Checks how a nested scroll view shares drags with the objects above it: a drag mostly along an
 * axis it cannot scroll goes to its ancestors, any other stays with it. Nest builds a small
 * hierarchy with recorders and Gesture calls the drag handlers directly, so those tests compare
 * the exact order of events. Screen2 lays out a page with a row inside and moves a pointer through
 * the event system, so its tests compare where the contents end up.
 */
using Engine.Hosting;
using System.Numerics;
using Engine;
using Engine.UI;
using static Engine.UI.UI;

namespace Vornkit.Tests.Tools;

public class ScrollRectExtTests
{
    /// <summary>Writes every drag event it gets into a shared list, as "name:event".</summary>
    sealed class DragRecorder : Behaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        /// <summary>
        /// Has to be set right after AddComponent, which takes no constructor arguments. The
        /// recorders share one list, so the order between objects shows as well.
        /// </summary>
        public List<string>? log;
        public void OnInitializePotentialDrag(PointerEventData e) => log!.Add($"{name}:potential");
        public void OnBeginDrag(PointerEventData e) => log!.Add($"{name}:begin");
        public void OnDrag(PointerEventData e) => log!.Add($"{name}:drag");
        public void OnEndDrag(PointerEventData e) => log!.Add($"{name}:end");
    }

    // page > section > list: the list is the nested view; both ancestors record what reaches them.
    static (ScrollRectExt list, List<string> log) Nest(bool horizontal, bool vertical)
    {
        new World(2).MakeCurrent();
        var log = new List<string>();
        var page = new GameObject("page");
        page.AddComponent<DragRecorder>().log = log;
        var section = new GameObject("section", page.transform);
        section.AddComponent<DragRecorder>().log = log;
        // This disabled recorder has the same object name as the enabled one, so an event sent to
        // it would appear as a second "section:" entry and break the exact comparison.
        var switchedOff = section.AddComponent<DragRecorder>();
        switchedOff.log = log;
        switchedOff.enabled = false;
        var list = new GameObject("list", section.transform).AddComponent<ScrollRectExt>();
        list.gameObject.AddComponent<DragRecorder>().log = log; // its own object is not an ancestor
        list.horizontal = horizontal;
        list.vertical = vertical;
        log.Clear();
        return (list, log);
    }

    /// <summary>
    /// Plays one whole drag with a single event object. The move is filled in only after the
    /// potential-drag call, so what that call does cannot depend on the direction.
    /// </summary>
    static void Gesture(ScrollRectExt list, Vector2 firstMove)
    {
        var e = new PointerEventData();
        list.OnInitializePotentialDrag(e);
        e.delta = firstMove;
        list.OnBeginDrag(e);
        list.OnDrag(e);
        // The move is turned by ninety degrees: (2, 30) becomes (-30, 2), which would reverse the
        // decision if it were read again.
        e.delta = new Vector2(-firstMove.Y, firstMove.X); // later moves do not change the decision
        list.OnDrag(e);
        list.OnEndDrag(e);
    }

    /// <summary>
    /// The potential drag reaches the ancestors whoever ends up with the gesture, because it comes
    /// before there is a direction to judge. The nearest ancestor is told first.
    /// </summary>
    const string OnlyPotential = "section:potential page:potential";
    const string Forwarded = "section:potential page:potential section:begin page:begin section:drag page:drag section:drag page:drag section:end page:end";

    /// <summary>
    /// The larger of |dx| and |dy| gives the axis: (2, 30) is vertical, so a list that scrolls only
    /// sideways passes it on. A tie such as (-20, 20) stays with the list even if it cannot scroll
    /// at all.
    /// </summary>
    [Theory]
    [InlineData(true, false, 2f, 30f, true)]    // sideways list, dragged up: the page's
    [InlineData(true, false, 30f, 2f, false)]   // sideways list, dragged sideways: its own
    [InlineData(true, false, -20f, 20f, false)] // a perfect diagonal stays
    [InlineData(false, true, 30f, -2f, true)]   // upright list, dragged sideways: the page's
    [InlineData(false, true, 2f, -30f, false)]
    [InlineData(true, true, 30f, 0f, false)]    // scrolls both ways: never hands anything on
    [InlineData(true, true, 0f, 30f, false)]
    [InlineData(false, false, 30f, 0f, true)]   // scrolls neither way: every straight drag goes up
    [InlineData(false, false, 0f, -30f, true)]
    [InlineData(false, false, 10f, 10f, false)]
    public void A_drag_along_an_axis_the_list_cannot_scroll_goes_to_every_ancestor(bool horizontal, bool vertical, float dx, float dy, bool routed)
    {
        var (list, log) = Nest(horizontal, vertical);
        Gesture(list, new Vector2(dx, dy));
        Assert.Equal(routed ? Forwarded : OnlyPotential, string.Join(" ", log));
    }

    [Fact]
    public void After_a_handed_on_gesture_ends_the_next_one_is_decided_afresh()
    {
        var (list, log) = Nest(horizontal: true, vertical: false);
        Gesture(list, new Vector2(0, 40));
        // Leaves only the second gesture in the log; begin and drag entries would turn up there if
        // the first decision outlived its end.
        log.Clear();
        Gesture(list, new Vector2(40, 0));
        Assert.Equal(OnlyPotential, string.Join(" ", log));
    }

    // Through the event system: a 1080 x 1920 page scrolling vertically over a 4000-tall content, and inside it
    // a 400-tall row scrolling sideways over a 4000-wide strip.
    sealed class Screen2
    {
        public readonly World World = new World(4).MakeCurrent();
        public readonly ScrollRect Page;
        public readonly ScrollRectExt Row;

        public Screen2()
        {
            WorldHost.For(World).SetScreenSize(1080, 1920);
            var canvas = CreateCanvas("canvas");
            Page = View("page", canvas.transform, 0, 0, 1080, 1920).gameObject.AddComponent<ScrollRect>();
            Page.horizontal = false;
            // Hangs from the page's top edge at the page's width, so the bottom of the content
            // lies at 1920 - 4000 = -2080 on the screen.
            Page.content = Strip("page content", Page.transform, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, 4000));
            // 3500 above the content's bottom edge puts the row between 1420 and 1820 on the
            // screen, so the drags that begin at y = 1500 start inside it.
            Row = View("row", Page.content.transform, 0, 3500, 1080, 400).gameObject.AddComponent<ScrollRectExt>();
            Row.vertical = false;
            // Pinned to the row's left edge at the row's height, so it can move left by 4000 -
            // 1080 = 2920 before it is clamped.
            Row.content = Strip("row content", Row.transform, new Vector2(0, 0), new Vector2(0, 1), new Vector2(0, 0.5f), new Vector2(4000, 0));
            // Without inertia or elastic overshoot the contents stop where the pointer leaves
            // them, so their positions can be compared with plain numbers.
            foreach (var view in new ScrollRect[] { Page, Row }) { view.movementType = MovementType.Clamped; view.inertia = false; }
        }

        static RectTransform View(string name, Transform parent, float x, float y, float w, float h)
        {
            var rt = CreateUIObject(name, parent);
            rt.anchorMin = rt.anchorMax = rt.pivot = Vector2.Zero;
            rt.anchoredPosition = new Vector2(x, y);
            rt.sizeDelta = new Vector2(w, h);
            rt.gameObject.AddComponent<Image>();
            rt.gameObject.AddComponent<RectMask2D>();
            return rt;
        }

        static RectTransform Strip(string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 size)
        {
            var rt = CreateUIObject(name, parent);
            rt.anchorMin = anchorMin;
            rt.anchorMax = anchorMax;
            rt.pivot = pivot;
            rt.sizeDelta = size;
            rt.anchoredPosition = Vector2.Zero;
            return rt;
        }

        /// <summary>
        /// Presses, moves in four equal parts and lets go at the last point, with a world step
        /// after each change so that the event system sees them one by one.
        /// </summary>
        public void Drag(Vector2 from, Vector2 by)
        {
            WorldHost.For(World).SetPointer(0, from, true); World.Step(1f / 60f);
            for (var i = 1; i <= 4; i++) { WorldHost.For(World).SetPointer(0, from + by * (i / 4f), true); World.Step(1f / 60f); }
            WorldHost.For(World).SetPointer(0, from + by, false); World.Step(1f / 60f);
        }
    }

    [Fact]
    public void Dragging_the_row_upwards_scrolls_the_page_and_leaves_the_row_still()
    {
        var s = new Screen2();
        s.Drag(new Vector2(540, 1500), new Vector2(20, 400));

        Assert.Equal(Vector2.Zero, s.Row.content!.anchoredPosition);
        Assert.Equal(300f, s.Page.content!.anchoredPosition.Y, 3); // followed from where the drag began (first move: 100)
        // The end of the drag must be handed on too, or the page would still count as being
        // dragged.
        Assert.False(s.Page.dragging);
    }

    [Fact]
    public void Dragging_the_row_sideways_scrolls_only_the_row()
    {
        var s = new Screen2();
        s.Drag(new Vector2(900, 1500), new Vector2(-400, 20));

        // The parts are (-100, 5): the first begins the drag, and the other three move the strip
        // by 300.
        Assert.Equal(-300f, s.Row.content!.anchoredPosition.X, 3);
        Assert.Equal(Vector2.Zero, s.Page.content!.anchoredPosition);
        Assert.False(s.Row.dragging);
    }
}
