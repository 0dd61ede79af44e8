/*
 * Checks where layout groups place their children and how a content size fitter follows them. Each
 * test builds a small tree of boxes with fixed sizes, sets the group's options, runs a layout pass
 * with Step and compares the resulting rectangles or height. Without that Step after a change, the
 * asserts would read the places from before the pass. World y grows upwards, so the first child of
 * a vertical list has the largest y.
 */
using System.Numerics;
using Engine.Mathematics;
using Engine.UI;
using static Engine.UI.UI;

namespace Engine.Tests.UserInterface;

public class LayoutGroupTests
{
    static Rect WorldRect(RectTransform rt) => rt.GetWorldRect();

    [Fact]
    public void A_vertical_group_stacks_children_top_down_inside_its_padding()
    {
        var w = new UITestWorld();
        var list = UITestWorld.Box("list", w.Root, 0, 0, 300, 500);
        var group = list.gameObject.AddComponent<VerticalLayoutGroup>();
        // The arguments run left, right, top, bottom, as the expected edges show: x spans 10 to
        // 300 - 20 = 280 and the first child's top is at 500 - 30 = 470.
        group.padding = new RectOffset(10, 20, 30, 0);
        group.spacing = 5;
        group.childControlWidth = true;
        group.childControlHeight = false;
        group.childForceExpandWidth = true;
        group.childForceExpandHeight = false;
        var a = UITestWorld.Box("a", list, 0, 0, 50, 100);
        var b = UITestWorld.Box("b", list, 0, 0, 50, 40);
        var hidden = UITestWorld.Box("hidden", list, 0, 0, 50, 1000);
        // An inactive child must take up neither height nor spacing. Its 1000 units would
        // otherwise push c far below the list.
        hidden.gameObject.SetActive(false);
        var c = UITestWorld.Box("c", list, 0, 0, 50, 60);
        w.Step();

        // Going down from 470: a ends at 370, b runs from 365 to 325 and c from 320 to 260, with 5
        // between neighbours. The children's own width of 50 gives way to the controlled 270.
        Assert.Equal(Rect.MinMaxRect(10, 370, 280, 470), WorldRect(a));
        Assert.Equal(Rect.MinMaxRect(10, 325, 280, 365), WorldRect(b));
        Assert.Equal(Rect.MinMaxRect(10, 260, 280, 320), WorldRect(c));

        // Changes are picked up by the next layout pass.
        b.sizeDelta = new Vector2(b.sizeDelta.X, 80);
        w.Step();
        // With b now 80 high it ends at 365 - 80 = 285, so c starts at 280 and keeps its height of
        // 60.
        Assert.Equal(Rect.MinMaxRect(10, 220, 280, 280), WorldRect(c));
    }

    [Fact]
    public void A_horizontal_group_shares_spare_room_and_aligns_across()
    {
        var w = new UITestWorld();
        var row = UITestWorld.Box("row", w.Root, 0, 0, 330, 100);
        var group = row.gameObject.AddComponent<HorizontalLayoutGroup>();
        group.spacing = 15;
        group.childControlWidth = true;
        group.childControlHeight = false;
        group.childForceExpandWidth = true;
        group.childAlignment = TextAnchor.MiddleCenter;
        var a = UITestWorld.Box("a", row, 0, 0, 10, 40);
        // Only a states a preferred width. For b the group counts none, and its box width of 10 is
        // ignored because the group controls widths.
        a.gameObject.AddComponent<LayoutElement>().preferredWidth = 100;
        var b = UITestWorld.Box("b", row, 0, 0, 10, 60);
        w.Step();

        // 330 - 15 spacing - 100 preferred = 215 spare, shared: a is 207.5 wide, b 107.5.
        Assert.Equal(Rect.MinMaxRect(0, 30, 207.5f, 70), WorldRect(a));
        // b starts after a and the gap, at 207.5 + 15 = 222.5. Across the row it keeps its height
        // of 60 and is centred: (100 - 60) / 2 = 20.
        Assert.Equal(Rect.MinMaxRect(222.5f, 20, 330, 80), WorldRect(b));
    }

    [Fact]
    public void Without_expansion_the_block_is_aligned_and_children_keep_their_size()
    {
        var w = new UITestWorld();
        var row = UITestWorld.Box("row", w.Root, 0, 0, 300, 100);
        var group = row.gameObject.AddComponent<HorizontalLayoutGroup>();
        group.childForceExpandWidth = false;
        group.childForceExpandHeight = false;
        group.childAlignment = TextAnchor.LowerRight;
        var a = UITestWorld.Box("a", row, 0, 0, 50, 20);
        var b = UITestWorld.Box("b", row, 0, 0, 70, 30);
        w.Step();
        // The block is 50 + 70 = 120 wide and sits against the right edge, so it starts at 300 -
        // 120 = 180. Both children rest on the bottom edge whatever their height.
        Assert.Equal(Rect.MinMaxRect(180, 0, 230, 20), WorldRect(a));
        Assert.Equal(Rect.MinMaxRect(230, 0, 300, 30), WorldRect(b));
    }

    [Fact]
    public void A_content_size_fitter_grows_a_list_with_its_children()
    {
        var w = new UITestWorld();
        var content = CreateUIObject("content", w.Root);
        // With both anchors on one point, sizeDelta is the size itself, and a pivot at the top
        // makes the list grow downwards.
        content.anchorMin = content.anchorMax = content.pivot = new Vector2(0, 1);
        content.sizeDelta = new Vector2(200, 0);
        var group = content.gameObject.AddComponent<VerticalLayoutGroup>();
        group.spacing = 10;
        group.padding = new RectOffset(0, 0, 5, 5);
        group.childForceExpandHeight = false;
        content.gameObject.AddComponent<ContentSizeFitter>().verticalFit = FitMode.PreferredSize;
        for (var i = 0; i < 3; i++) UITestWorld.Box($"item{i}", content, 0, 0, 200, 50);
        w.Step();
        Assert.Equal(5 + 3 * 50 + 2 * 10 + 5, content.rect.height);

        UITestWorld.Box("item3", content, 0, 0, 200, 50);
        w.Step();
        // One more item adds its height and one more gap, 50 + 10, taking the height from 180 to
        // 240.
        Assert.Equal(5 + 4 * 50 + 3 * 10 + 5, content.rect.height);
    }
}
