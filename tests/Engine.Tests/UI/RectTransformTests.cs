/*
 * Checks how a RectTransform derives its rectangle and world position from anchors, pivot,
 * anchored position and size, and how its other setters translate back into those values. Most
 * tests place a child under a 400 x 200 parent whose lower-left corner is at the world origin, so
 * the parent's local places and world places have the same numbers. No test calls Step: the values
 * must be right as soon as they are read after a change, also when the change was made to a
 * parent.
 */
using System.Numerics;
using Engine.Mathematics;
using Engine.UI;
using static Engine.UI.UI;

namespace Engine.Tests.UserInterface;

public class RectTransformTests
{
    // Parent: 400 x 200 with its pivot at the lower-left, at the canvas origin.
    static RectTransform Parent(UITestWorld w) => UITestWorld.Box("parent", w.Root, 0, 0, 400, 200);

    /// <summary>
    /// The size is the anchor span times the parent's size plus sizeDelta, and the local rect
    /// starts at minus pivot times size. In the last row the span is half of 400 x 200, so the size
    /// is 200 x 100, the rect starts at (-200, -100) and the pivot lies at 0.75 of the parent,
    /// (300, 150).
    /// </summary>
    public static TheoryData<Vector2, Vector2, Vector2, Vector2, Vector2, Rect, Vector2> Setups => new()
    {
        // anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta -> local rect, world position of the pivot
        { new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(100, 50), new Rect(-50, -25, 100, 50), new(200, 100) },
        { new(0, 0), new(0, 0), new(0, 0), new(10, 20), new(100, 50), new Rect(0, 0, 100, 50), new(10, 20) },
        { new(1, 1), new(1, 1), new(1, 1), new(-10, -5), new(100, 50), new Rect(-100, -50, 100, 50), new(390, 195) },
        { new(0, 1), new(0, 1), new(0, 1), new(5, -5), new(60, 30), new Rect(0, -30, 60, 30), new(5, 195) },
        // stretched over the parent, inset by 10 on every side
        { new(0, 0), new(1, 1), new(0.5f, 0.5f), Vector2.Zero, new(-20, -20), new Rect(-190, -90, 380, 180), new(200, 100) },
        // stretched horizontally along the bottom, 40 high
        { new(0, 0), new(1, 0), new(0.5f, 0), new(0, 8), new(0, 40), new Rect(-200, 0, 400, 40), new(200, 8) },
        // anchors spanning the middle half, pivot at the top-right corner
        { new(0.25f, 0.25f), new(0.75f, 0.75f), new(1, 1), Vector2.Zero, Vector2.Zero, new Rect(-200, -100, 200, 100), new(300, 150) },
    };

    [Theory, MemberData(nameof(Setups))]
    public void Rect_and_position_follow_anchors_pivot_and_size(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot,
        Vector2 anchoredPosition, Vector2 sizeDelta, Rect expectedRect, Vector2 expectedPivotPosition)
    {
        var w = new UITestWorld();
        var child = CreateUIObject("child", Parent(w));
        child.anchorMin = anchorMin;
        child.anchorMax = anchorMax;
        child.pivot = pivot;
        child.anchoredPosition = anchoredPosition;
        child.sizeDelta = sizeDelta;

        // The rect is relative to the child's own pivot, so it does not change with
        // anchoredPosition. That value shows only in the world position below.
        Assert.Equal(expectedRect, child.rect);
        Assert.Equal(expectedPivotPosition, new Vector2(child.position.X, child.position.Y));
    }

    [Fact]
    public void Offsets_move_the_edges_relative_to_the_anchors()
    {
        var w = new UITestWorld();
        var child = CreateUIObject("child", Parent(w));
        child.anchorMin = Vector2.Zero;
        child.anchorMax = Vector2.One;
        // The anchors are set first because offsets are measured from them: offsetMin from the
        // lower-left anchor, offsetMax from the upper-right one.
        child.offsetMin = new Vector2(10, 20);
        child.offsetMax = new Vector2(-30, -40);

        Span<Vector3> c = stackalloc Vector3[4];
        child.GetWorldCorners(c);
        // Corners come clockwise from the lower left: lower left, upper left, upper right, lower
        // right. The far ones are at 400 - 30 = 370 and 200 - 40 = 160.
        Assert.Equal(new Vector3(10, 20, 0), c[0]);
        Assert.Equal(new Vector3(10, 160, 0), c[1]);
        Assert.Equal(new Vector3(370, 160, 0), c[2]);
        Assert.Equal(new Vector3(370, 20, 0), c[3]);
        Assert.Equal(new Vector2(10, 20), child.offsetMin);
        Assert.Equal(new Vector2(-30, -40), child.offsetMax);
        // sizeDelta is offsetMax minus offsetMin: -30 - 10 = -40 and -40 - 20 = -60.
        Assert.Equal(new Vector2(-40, -60), child.sizeDelta);
    }

    [Fact]
    public void Nested_stretched_children_follow_a_resized_parent()
    {
        var w = new UITestWorld();
        var parent = Parent(w);
        var middle = CreateUIObject("middle", parent);
        Stretch(middle);
        middle.offsetMin = new Vector2(10, 10);
        middle.offsetMax = new Vector2(-10, -10);
        var leaf = CreateUIObject("leaf", middle);
        leaf.anchorMin = new Vector2(1, 1);
        leaf.anchorMax = new Vector2(1, 1);
        leaf.pivot = new Vector2(1, 1);
        leaf.sizeDelta = new Vector2(20, 20);

        // The middle box spans (10, 10) to (390, 190), and the leaf's pivot sits on its
        // upper-right corner.
        Assert.Equal(new Vector3(390, 190, 0), leaf.position);

        parent.sizeDelta = new Vector2(800, 600);
        // Only the outermost size was changed. The middle box becomes 800 - 20 by 600 - 20 and its
        // rect starts at minus half of that, since its pivot is central.
        Assert.Equal(new Rect(-390, -290, 780, 580), middle.rect);
        Assert.Equal(new Vector3(790, 590, 0), leaf.position);
    }

    [Fact]
    public void Inset_from_an_edge_and_size_with_current_anchors()
    {
        var w = new UITestWorld();
        var child = CreateUIObject("child", Parent(w));
        // Each call settles one axis and leaves the other alone, so two calls fix the whole
        // rectangle.
        child.SetInsetAndSizeFromParentEdge(RectEdge.Top, 15, 50);
        child.SetInsetAndSizeFromParentEdge(RectEdge.Right, 5, 120);
        // From the top: 200 - 15 - 50 = 135. From the right: 400 - 5 - 120 = 275.
        Assert.Equal(new Rect(275, 135, 120, 50), Shift(child.rect, child.position));

        var stretched = CreateUIObject("stretched", Parent(w));
        stretched.anchorMin = Vector2.Zero;
        stretched.anchorMax = new Vector2(0.5f, 1);
        // The anchors already span half the parent, 200 wide, so reaching 300 takes a sizeDelta of
        // 100 across.
        stretched.SetSizeWithCurrentAnchors(RectAxis.Horizontal, 300);
        Assert.Equal(300, stretched.rect.width);
        Assert.Equal(new Vector2(100, 100), stretched.sizeDelta); // the height keeps its default delta
    }

    [Fact]
    public void A_position_set_through_the_plain_transform_becomes_the_anchored_position()
    {
        var w = new UITestWorld();
        var child = CreateUIObject("child", Parent(w)); // anchors at the parent's centre (200, 100)
        child.position = new Vector3(250, 130, 0);
        Assert.Equal(new Vector2(50, 30), child.anchoredPosition);

        // The new place survives later layout: the parent grows and the child keeps its offset from the anchors.
        child.parent!.GetComponent<RectTransform>()!.sizeDelta = new Vector2(600, 200);
        // The parent grows to the right from its lower-left pivot, which moves the centre anchor
        // from 200 to 300. Adding the kept offset of 50 gives 350.
        Assert.Equal(new Vector3(350, 130, 0), child.position);
    }

    [Fact]
    public void Reparenting_keeps_the_world_place_and_a_copy_keeps_the_anchored_layout()
    {
        var w = new UITestWorld();
        var a = UITestWorld.Box("a", w.Root, 100, 100, 200, 200);
        var b = UITestWorld.Box("b", w.Root, 500, 500, 200, 200);
        var child = UITestWorld.Box("child", a, 10, 10, 20, 20);
        Assert.Equal(new Vector3(110, 110, 0), child.position);

        child.SetParent(b, worldPositionStays: true);
        Assert.Equal(new Vector3(110, 110, 0), child.position);
        // The world place is unchanged, so the anchored position has to absorb the new parent's
        // origin: 110 - 500 = -390.
        Assert.Equal(new Vector2(-390, -390), child.anchoredPosition);

        var template = GameObject.CreateTemplate("template");
        var trt = template.AddComponent<RectTransform>();
        trt.anchorMin = trt.anchorMax = trt.pivot = Vector2.One;
        trt.anchoredPosition = new Vector2(-5, -5);
        trt.sizeDelta = new Vector2(40, 40);
        var copy = Object.Instantiate(template, b).GetComponent<RectTransform>()!;
        // Unlike SetParent above, instantiating under a parent keeps the anchored values and lets
        // the world place follow from them.
        Assert.Equal(new Vector2(-5, -5), copy.anchoredPosition);
        // The upper-right corner of b is at 500 + 200 = 700, and the anchored position takes off
        // 5.
        Assert.Equal(new Vector3(695, 695, 0), copy.position);
    }

    [Fact]
    public void Non_finite_values_are_refused()
    {
        var w = new UITestWorld();
        // The capture must be open before the bad value is set, or the error would be missed.
        using var log = new LogCapture();
        var child = CreateUIObject("refusing", Parent(w));
        child.sizeDelta = new Vector2(float.NaN, 3);
        // The assignment is refused as a whole: the valid 3 is dropped together with the NaN and
        // the default size stays.
        Assert.Equal(new Vector2(100, 100), child.sizeDelta);
        Assert.True(log.Contains(LogLevel.Error, "sizeDelta for 'refusing'"));
    }

    /// <summary>
    /// Moves a pivot-relative rect to its world place. This holds only without rotation or scale,
    /// as in the test that uses it.
    /// </summary>
    static Rect Shift(Rect r, Vector3 by) => new(r.x + by.X, r.y + by.Y, r.width, r.height);
}
