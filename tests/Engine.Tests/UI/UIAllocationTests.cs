/*
 * Holds the UI to zero managed allocation once it is warm, first over frames in which nothing
 * changes and then for a label whose text keeps changing. Both tests build the same screen, run it
 * until its buffers have grown, and compare the allocation counter before and after a loop. That
 * counter covers the calling thread alone, so work done on another thread would not show up here.
 */
using System.Numerics;
using Engine.UI;
using static Engine.UI.UI;

namespace Engine.Tests.UserInterface;

public class UIAllocationTests
{
    // A HUD-like tree: a list with a fitter in a scroll view, labels, rich text, filled images and a joystick.
    static UITestWorld BuildScreen()
    {
        var w = new UITestWorld();
        var view = UITestWorld.Target("view", w.Root, 0, 0, 600, 800);
        view.gameObject.AddComponent<RectMask2D>();
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        var content = CreateUIObject("content", view.transform);
        // Anchored along the top edge with a top pivot, so the content grows downward when the
        // fitter sets its height.
        content.anchorMin = new Vector2(0, 1);
        content.anchorMax = new Vector2(1, 1);
        content.pivot = new Vector2(0.5f, 1);
        var group = content.gameObject.AddComponent<VerticalLayoutGroup>();
        group.childControlWidth = true;
        group.childForceExpandHeight = false;
        content.gameObject.AddComponent<ContentSizeFitter>().verticalFit = FitMode.PreferredSize;
        scroll.content = content;
        for (var i = 0; i < 20; i++)
        {
            var item = UITestWorld.Box($"item{i}", content, 0, 0, 100, 80);
            var bar = item.gameObject.AddComponent<Image>();
            bar.type = ImageType.Filled;
            bar.fillAmount = i / 20f;
            var label = CreateUIObject("label", item).gameObject.AddComponent<RichText>();
            label.text = $"<b>Upgrade</b> <color=#FFCC00>{i}</color>";
        }
        var stick = UITestWorld.Box("stick", w.Root, 0, 0, 1080, 900).gameObject.AddComponent<Joystick>();
        stick.background = CreateUIObject("base", stick.transform);
        return w;
    }

    [Fact]
    public void An_unchanged_ui_and_the_event_system_without_pointers_allocate_nothing_per_frame()
    {
        var w = BuildScreen();
        var ui = w.World.GetSystem<UISystem>();
        // Collected before the measured loop, so the search itself is not counted.
        var labels = w.Root.GetComponentsInChildren<Text>();
        for (var i = 0; i < 30; i++) { w.Step(); foreach (var l in labels) _ = l.glyphRuns; } // warm up
        // A pointer that came and went leaves no per-frame cost behind.
        w.Tap(new Vector2(300, 300));
        for (var i = 0; i < 10; i++) w.Step();

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var frame = 0; frame < 300; frame++)
        {
            w.Step();
            ui.UpdateLayout();
            // Reading the runs asks each label for its glyph layout, which must come from what is
            // already built.
            foreach (var l in labels) _ = l.glyphRuns;
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void Relayout_after_a_change_reuses_its_buffers()
    {
        var w = BuildScreen();
        var label = w.Root.GetComponentsInChildren<Text>()[0];
        // Both strings exist before measuring, so swapping them changes the text without creating
        // one. The warm-up ends on index 1 and the measured loop starts on index 0, so its first
        // pass is a real change too.
        var texts = new[] { "<b>LEVEL</b> 2", "<b>LEVEL</b> 3" };
        for (var i = 0; i < 10; i++) { label.text = texts[i % 2]; _ = label.glyphRuns; w.Step(); }

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 200; i++) { label.text = texts[i % 2]; _ = label.glyphRuns; }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
