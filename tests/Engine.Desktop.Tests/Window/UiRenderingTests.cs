/*
 * Draws small UI scenes into the test window and judges them by the pixels of the captured frame.
 * Each test hands Draw a callback that builds its scene; Draw runs it on the window's thread in a
 * new world and returns the frame for the test to sample. Expected places are canvas rectangles
 * multiplied by Scale, with y counted upwards, and the colour predicates leave room for small
 * deviations in what is drawn.
 */
using Benchmarks.Rendering;
using Engine.Mathematics;
using Engine.UI;

namespace Engine.Desktop.Tests.Window;

[Collection(WindowCollection.Name)]
public sealed class UiRenderingTests(WindowFixture window)
{
    const float Dt = 1f / 60f;
    const float Scale = 0.5f; // 540 x 960 window over the 1080 x 1920 reference

    static Engine.Rendering.Texture2D Draw(WindowFixture window, Action build) => window.Run(session =>
    {
        // The new world becomes current before anything is built, because build is given no world
        // to put its objects in.
        var world = new World().MakeCurrent();
        session.renderer.Attach(world);
        FixtureScene.Build(boxes: false).floor.enabled = false;
        build();
        return session.Frame(world, Dt, capture: true)!;
    });

    /// <summary>
    /// The panel's green is 0.6, so 0.45 leaves a margin. A glyph edge blended half and half with
    /// white, about (0.5, 0.8, 0.5), counts as neither green nor white.
    /// </summary>
    static bool IsGreen(Color c) => c.g > 0.45f && c.r < 0.15f && c.b < 0.15f;
    static bool IsWhite(Color c) => c.r > 0.75f && c.g > 0.75f && c.b > 0.75f;
    static bool IsYellow(Color c) => c.r > 0.8f && c.g > 0.8f && c.b < 0.2f;

    [WindowFact]
    public void A_panel_sits_at_its_anchored_place_and_its_label_is_legible()
    {
        var frame = Draw(window, () => UiFixture.Build());
        var r = UiFixture.PanelRect;
        // At half scale the panel spans pixels 120 to 420 across and 605 to 755 up, the far edges
        // exclusive.
        int x0 = (int)(r.xMin * Scale), x1 = (int)(r.xMax * Scale), y0 = (int)(r.yMin * Scale), y1 = (int)(r.yMax * Scale);
        // The panel's corners are green just inside and not just outside.
        foreach (var (x, y) in new[] { (x0 + 3, y0 + 3), (x1 - 4, y0 + 3), (x0 + 3, y1 - 4), (x1 - 4, y1 - 4) })
            Assert.True(IsGreen(frame.GetPixel(x, y)), $"panel colour at ({x}, {y}): {frame.GetPixel(x, y)}");
        foreach (var (x, y) in new[] { (x0 - 4, y0 + 10), (x1 + 3, y1 - 10), (x0 + 10, y1 + 3), (x1 - 10, y0 - 4) })
            Assert.False(IsGreen(frame.GetPixel(x, y)), $"outside the panel at ({x}, {y})");

        // The label: white glyph pixels inside the panel, neither nothing nor a filled block, centred on it.
        var area = (x1 - x0) * (y1 - y0);
        var white = Pixels.Count(frame, IsWhite, x0, y0, x1, y1);
        // The panel holds 300 x 150 = 45000 pixels, so 1125 to 15000 of them must be white. The
        // lower bound also ensures that the scan below finds a white pixel and moves minX off
        // int.MaxValue.
        Assert.InRange(white, area / 40, area / 3);
        Assert.Equal(0, Pixels.Count(frame, IsWhite, x1 + 2, 0, frame.width, frame.height));
        int minX = int.MaxValue, maxX = 0;
        for (var y = y0; y < y1; y++)
            for (var x = x0; x < x1; x++)
                if (IsWhite(frame.GetPixel(x, y))) { minX = Math.Min(minX, x); maxX = Math.Max(maxX, x); }
        Assert.InRange((minX + maxX) / 2, (x0 + x1) / 2 - 6, (x0 + x1) / 2 + 6);
        Assert.True(maxX - minX > (x1 - x0) / 3, "eight characters of size 90 span a good part of the panel");
    }

    public static TheoryData<FillMethod, int, bool, bool> Fills => new()
    {
        // method, origin, first half (left or bottom) yellow, second half yellow
        { FillMethod.Horizontal, 0, true, false },
        { FillMethod.Horizontal, 1, false, true },
        { FillMethod.Vertical, 0, true, false },
        { FillMethod.Vertical, 1, false, true },
    };

    [WindowTheory]
    [MemberData(nameof(Fills))]
    public void A_filled_image_at_half_draws_half_from_its_origin(FillMethod method, int origin, bool firstHalf, bool secondHalf)
    {
        var frame = Draw(window, () => UiFixture.Build(method, origin, 0.5f));
        var r = UiFixture.FillRect;
        int x0 = (int)(r.xMin * Scale), x1 = (int)(r.xMax * Scale), y0 = (int)(r.yMin * Scale), y1 = (int)(r.yMax * Scale);
        var horizontal = method == FillMethod.Horizontal;
        int xm = (x0 + x1) / 2, ym = (y0 + y1) / 2;
        // The image covers pixels 170 to 370 by 230 to 330, split at x 270 or y 280. Each half is
        // taken two pixels in from its edges, so that pixels on a border can't upset the exact
        // counts: 96 x 96 = 9216 for a horizontal half, 196 x 46 = 9016 for a vertical one.
        var (fx0, fx1, fy0, fy1) = horizontal ? (x0 + 2, xm - 2, y0 + 2, y1 - 2) : (x0 + 2, x1 - 2, y0 + 2, ym - 2);
        var (sx0, sx1, sy0, sy1) = horizontal ? (xm + 2, x1 - 2, y0 + 2, y1 - 2) : (x0 + 2, x1 - 2, ym + 2, y1 - 2);
        var firstArea = (fx1 - fx0) * (fy1 - fy0);
        var secondArea = (sx1 - sx0) * (sy1 - sy0);
        Assert.Equal(firstHalf ? firstArea : 0, Pixels.Count(frame, IsYellow, fx0, fy0, fx1, fy1));
        Assert.Equal(secondHalf ? secondArea : 0, Pixels.Count(frame, IsYellow, sx0, sy0, sx1, sy1));
    }

    [WindowFact]
    public void A_scroll_view_mask_clips_its_content()
    {
        var frame = Draw(window, () =>
        {
            var canvas = Engine.UI.UI.CreateCanvas("Canvas");
            var viewport = Engine.UI.UI.CreateUIObject("Viewport", canvas.transform);
            viewport.sizeDelta = new System.Numerics.Vector2(400f, 400f); // centre (540, 960): pixels 170..370, 380..580
            viewport.gameObject.AddComponent<RectMask2D>();
            var content = Engine.UI.UI.CreateUIObject("Content", viewport);
            // Unmasked, the content would cover pixels 20 to 520 by 230 to 730. Both outside
            // points tested below lie within that, so it takes the mask to keep them from being
            // yellow.
            content.sizeDelta = new System.Numerics.Vector2(1000f, 1000f);
            content.gameObject.AddComponent<Image>().color = Color.yellow;
        });
        Assert.True(IsYellow(frame.GetPixel(270, 480)), "inside the mask");
        Assert.True(IsYellow(frame.GetPixel(172, 382)), "inside the mask's corner");
        Assert.False(IsYellow(frame.GetPixel(160, 480)), "left of the mask");
        Assert.False(IsYellow(frame.GetPixel(270, 590)), "above the mask");
    }
}
