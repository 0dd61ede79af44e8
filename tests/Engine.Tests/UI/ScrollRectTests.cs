/*
 * Checks dragging, coasting, end stops and the normalized position of a ScrollRect. Build makes a
 * 400-high view over 2000-high content, so anchoredPosition.Y runs from 0 at the start of the list
 * to 1600 at its end, while the normalized position runs the other way, from 1 to 0. Tests drive
 * the pointer by hand or through Fling, then step the world frame by frame to let motion settle.
 */
using System.Numerics;
using Engine.UI;
using static Engine.UI.UI;

namespace Engine.Tests.UserInterface;

public class ScrollRectTests
{
    // A 400 x 400 view at the screen's corner over a 2000-tall list hanging from its top edge.
    static (UITestWorld, ScrollRect) Build(MovementType movement)
    {
        var w = new UITestWorld();
        var view = UITestWorld.Target("view", w.Root, 0, 0, 400, 400);
        view.gameObject.AddComponent<RectMask2D>();
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        var content = CreateUIObject("content", view.transform);
        // Anchored along the view's top edge, the content takes its width from the view and its
        // height from sizeDelta alone.
        content.anchorMin = new Vector2(0, 1);
        content.anchorMax = new Vector2(1, 1);
        content.pivot = new Vector2(0.5f, 1);
        content.sizeDelta = new Vector2(0, 2000);
        scroll.content = content;
        scroll.horizontal = false;
        scroll.movementType = movement;
        return (w, scroll);
    }

    /// <summary>
    /// Drags by the same step in each frame and lifts the finger where the last move left it, so
    /// the release adds no movement and the speed comes from the steps alone. A negative step drags
    /// downwards.
    /// </summary>
    static void Fling(UITestWorld w, float fromY, float step, int frames)
    {
        w.Down(new Vector2(200, fromY));
        for (var i = 1; i <= frames; i++) w.MoveTo(new Vector2(200, fromY + step * i));
        w.Up(new Vector2(200, fromY + step * frames));
    }

    [Fact]
    public void Dragging_moves_the_content_with_the_pointer_along_the_enabled_axis()
    {
        var (w, scroll) = Build(MovementType.Clamped);
        w.Down(new Vector2(100, 100));
        // This move starts the drag. Its own 20 units do not scroll the content, so the next one
        // yields 250 - 120 = 130 and not 150.
        w.MoveTo(new Vector2(100, 120));
        w.MoveTo(new Vector2(160, 250)); // 150 up, 60 right: only the vertical part scrolls
        Assert.True(scroll.dragging);
        Assert.Equal(new Vector2(0, 130), scroll.content!.anchoredPosition); // measured from where the drag began (120)
        Assert.Equal(1f - 130f / 1600f, scroll.verticalNormalizedPosition, 4);
        w.Up(new Vector2(160, 250));
        Assert.False(scroll.dragging);
    }

    [Fact]
    public void After_a_fling_the_velocity_decays_and_the_content_coasts_to_a_stop()
    {
        var (w, scroll) = Build(MovementType.Clamped);
        Fling(w, 50, 20, 5);
        var speeds = new List<float>();
        var positions = new List<float>();
        for (var i = 0; i < 240; i++)
        {
            w.Step();
            speeds.Add(scroll.velocity.Y);
            positions.Add(scroll.content!.anchoredPosition.Y);
        }
        Assert.True(speeds[0] > 500f, $"release speed {speeds[0]}");
        // The speed may never rise after the release, and below the positions may never turn back.
        for (var i = 1; i < speeds.Count; i++) Assert.True(speeds[i] <= speeds[i - 1]);
        // decelerationRate 0.135: after one second about 13.5 % of the speed is left.
        Assert.Equal(0.135f, speeds[60] / speeds[0], 2);
        for (var i = 1; i < positions.Count; i++) Assert.True(positions[i] >= positions[i - 1]);
        // Decay alone would still leave about 0.135^4, or 0.03 %, of the speed after four seconds.
        // An exact zero needs the motion to be cut off once it is slow enough.
        Assert.Equal(0f, speeds[^1]);
        Assert.True(positions[^1] > 100f + 100f); // it kept going well past where the finger left it
    }

    [Fact]
    public void Clamped_content_never_leaves_its_ends()
    {
        var (w, scroll) = Build(MovementType.Clamped);
        Fling(w, 50, 100, 8); // a hard fling towards the far end
        for (var i = 0; i < 120; i++)
        {
            w.Step();
            // Checked in every frame and not just at the end, so that a brief overshoot would fail
            // too.
            Assert.InRange(scroll.content!.anchoredPosition.Y, 0f, 1600f);
        }
        Assert.Equal(1600f, scroll.content!.anchoredPosition.Y, 3);
        Assert.Equal(0f, scroll.verticalNormalizedPosition, 4);

        // The finger ends at 350 - 800 = -450, far outside the view. The drag must carry on after
        // leaving it.
        Fling(w, 350, -100, 8); // and back past the start
        for (var i = 0; i < 120; i++) w.Step();
        Assert.Equal(0f, scroll.content.anchoredPosition.Y, 3);
    }

    [Fact]
    public void Elastic_content_stretches_less_than_the_pointer_and_springs_back()
    {
        var (w, scroll) = Build(MovementType.Elastic);
        w.Down(new Vector2(200, 300));
        w.MoveTo(new Vector2(200, 280));
        w.MoveTo(new Vector2(200, 80)); // 200 past the start
        var stretched = scroll.content!.anchoredPosition.Y;
        // The drag starts at 280, so the pointer pulls 200 past the start. The content has to give
        // way, but by less than that.
        Assert.InRange(stretched, -199f, -1f);
        w.Up(new Vector2(200, 80));
        for (var i = 0; i < 90; i++) w.Step();
        // One decimal is enough here, because the spring only has to be close to rest after 90
        // frames.
        Assert.Equal(0f, scroll.content.anchoredPosition.Y, 1);
    }

    [Fact]
    public void Setting_the_normalized_position_moves_the_content()
    {
        var (w, scroll) = Build(MovementType.Clamped);
        var seen = new List<Vector2>();
        scroll.onValueChanged.AddListener(seen.Add);
        scroll.verticalNormalizedPosition = 0.25f;
        // The normalized value counts from the far end: (1 - 0.25) * 1600 = 1200.
        Assert.Equal(1200f, scroll.content!.anchoredPosition.Y, 3);
        // Single also proves that one assignment raises one event.
        Assert.Equal(0.25f, Assert.Single(seen).Y, 4);
    }
}
