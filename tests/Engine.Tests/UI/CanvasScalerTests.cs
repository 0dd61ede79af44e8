/*
 * Pins down how a root canvas turns screen pixels into reference units, and how screen size and
 * safe area are kept per world. Each test makes a world current before it creates a canvas or
 * reads the static Screen, since both work on the current world. Sizes go in through WorldHost,
 * and canvas results are read after a Step.
 */
using Engine.Hosting;
using System.Numerics;
using Engine.Mathematics;
using Engine.UI;
using static Engine.UI.UI;

namespace Engine.Tests.UserInterface;

public class CanvasScalerTests
{
    /// <summary>
    /// The width ratio is screen width / 1080 and the height ratio is screen height / 1920. For
    /// 1080 x 2340 these are 1 and 1.21875; match 0.5 gives their geometric mean, sqrt(1.21875) =
    /// 1.10397, so the canvas is 1080 / 1.10397 = 978.288 wide.
    /// </summary>
    public static TheoryData<int, int, float, float, float, float> Screens => new()
    {
        // screen w, h, match -> scale factor, canvas width, canvas height
        { 1080, 1920, 0f, 1f, 1080f, 1920f },
        { 540, 960, 1f, 0.5f, 1080f, 1920f },
        { 1080, 2340, 0f, 1f, 1080f, 2340f },          // match width: the taller screen shows more height
        { 1080, 2340, 1f, 1.21875f, 886.154f, 1920f }, // match height: the reference height fills the screen
        { 1080, 2340, 0.5f, 1.103970f, 978.288f, 2119.62f }, // the logarithmic blend of 1 and 1.21875
        { 1920, 1080, 0f, 1.777778f, 1080f, 607.5f },
    };

    [Theory, MemberData(nameof(Screens))]
    public void Root_canvas_covers_the_screen_in_reference_units(int width, int height, float match,
        float expectedScale, float expectedWidth, float expectedHeight)
    {
        var world = new World().MakeCurrent();
        WorldHost.For(world).SetScreenSize(width, height);
        var canvas = CreateCanvas("c");
        canvas.GetComponent<CanvasScaler>()!.matchWidthOrHeight = match;
        world.Step(0.016f);

        Assert.Equal(expectedScale, canvas.scaleFactor, 4);
        var r = canvas.rectTransform.rect;
        Assert.Equal(expectedWidth, r.width, 2);
        Assert.Equal(expectedHeight, r.height, 2);
        Assert.Equal(Vector2.Zero, new Vector2(canvas.rectTransform.position.X, canvas.rectTransform.position.Y));
    }

    [Fact]
    public void A_child_anchored_to_the_top_right_follows_a_screen_resize()
    {
        var world = new World().MakeCurrent();
        var canvas = CreateCanvas("c");
        canvas.GetComponent<CanvasScaler>()!.matchWidthOrHeight = 0f;
        var corner = CreateUIObject("corner", canvas.transform);
        // With anchors and pivot all at (1, 1) and no offset, the position is the parent's
        // top-right corner whatever sizeDelta is. The width stays 1080, so the scale stays 1 and
        // the expected position equals the screen size.
        corner.anchorMin = corner.anchorMax = corner.pivot = Vector2.One;
        corner.sizeDelta = new Vector2(100, 100);
        world.Step(0.016f);
        Assert.Equal(new Vector3(1080, 1920, 0), corner.position);

        WorldHost.For(World.Current!).SetScreenSize(1080, 2340);
        world.Step(0.016f);
        Assert.Equal(new Vector3(1080, 2340, 0), corner.position);
    }

    [Fact]
    public void Screen_state_is_per_world_and_guards_its_input()
    {
        var a = new World().MakeCurrent();
        WorldHost.For(World.Current!).SetScreenSize(800, 600);
        WorldHost.For(World.Current!).SetSafeArea(new Rect(0, 100, 800, 450));
        var b = new World().MakeCurrent();
        // World b was given no size, so it reads the 1080 x 1920 default with a full-screen safe
        // area.
        Assert.Equal(1080, Screen.width);
        Assert.Equal(new Rect(0, 0, 1080, 1920), Screen.safeArea);
        a.MakeCurrent();
        Assert.Equal(800, Screen.width);
        Assert.Equal(ScreenOrientation.LandscapeLeft, Screen.orientation);
        Assert.Equal(new Rect(0, 100, 800, 450), Screen.safeArea);

        using var log = new LogCapture();
        // A zero width rejects the whole call: the old size stays and an error is logged.
        WorldHost.For(World.Current!).SetScreenSize(0, 600);
        Assert.Equal(800, Screen.width);
        Assert.True(log.Contains(LogLevel.Error, "Screen size 0 x 600 refused"));

        // The safe area spans 0 to 800 across and 100 to 550 up. Only its width exceeds 400 x 600,
        // so only the width is cut.
        WorldHost.For(World.Current!).SetScreenSize(400, 600); // an explicit safe area is clamped into a smaller screen
        Assert.Equal(new Rect(0, 100, 400, 450), Screen.safeArea);
    }
}
