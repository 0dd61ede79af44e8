/*
 * Checks the conversion of viewport, screen and world positions into canvas units measured from
 * the canvas centre. The three kinds of input share one scale: a viewport fraction minus 0.5,
 * times the canvas size. Screen pixels are first divided by the screen size, and world points are
 * first projected by a camera. Each test begins with MakeCanvas, which sets the sizes that the
 * expected numbers depend on.
 */
using Engine.Hosting;
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Quillmere.Tools;

namespace Vornkit.Tests.Tools;

public class CanvasExtTests
{
    // A 540 x 960 window under a 1080 x 1920 reference: the canvas is 1080 x 1920 units.
    static (World, Canvas) MakeCanvas()
    {
        // The screen size has to be set before the layout pass, since the canvas rectangle is
        // worked out there. At half the reference size the scale is 0.5, and 540 / 0.5 = 1080.
        var world = new World(1).MakeCurrent();
        WorldHost.For(World.Current!).SetScreenSize(540, 960);
        var canvas = UI.CreateCanvas("canvas");
        world.GetSystem<UISystem>().UpdateLayout();
        Assert.Equal(new Vector2(1080, 1920), canvas.rectTransform.rect.size);
        return (world, canvas);
    }

    [Theory]
    [InlineData(0.5f, 0.5f, 0f, 0f)]
    [InlineData(0f, 0f, -540f, -960f)]
    [InlineData(1f, 1f, 540f, 960f)]
    [InlineData(0.25f, 0.75f, -270f, 480f)]
    [InlineData(1.5f, -0.5f, 1080f, -1920f)] // outside the viewport extrapolates
    public void Viewport_maps_onto_canvas_units_from_the_centre(float vx, float vy, float cx, float cy)
    {
        var (_, canvas) = MakeCanvas();
        // For (0.25, 0.75) the result is -0.25 x 1080 = -270 and 0.25 x 1920 = 480. The depth of 7
        // must not reach the result.
        Assert.Equal(new Vector3(cx, cy, 0f), canvas.ViewportToCanvasPosition(new Vector3(vx, vy, 7f)));
    }

    [Theory]
    [InlineData(270f, 480f, 0f, 0f)]
    [InlineData(540f, 960f, 540f, 960f)]
    [InlineData(135f, 240f, -270f, -480f)]
    public void Screen_pixels_go_through_the_screen_size(float sx, float sy, float cx, float cy)
    {
        var (_, canvas) = MakeCanvas();
        // 135 of 540 pixels is the fraction 0.25, so x becomes -0.25 x 1080 = -270.
        Assert.Equal(new Vector3(cx, cy, 0f), canvas.ScreenToCanvasPosition(new Vector3(sx, sy, 99f)));
    }

    [Fact]
    public void World_positions_are_projected_by_the_main_camera_or_the_given_one()
    {
        var (_, canvas) = MakeCanvas();
        // The tag is what lets the calls without a camera argument find this one.
        var main = new GameObject("main") { tag = Camera.MainCameraTag }.AddComponent<Camera>();
        main.fieldOfView = 60f;

        Assert.Equal(Vector3.Zero, canvas.WorldToCanvasPosition(new Vector3(0, 0, 10)));
        // On the top edge of a 60-degree view: half the canvas height above the centre.
        var top = canvas.WorldToCanvasPosition(new Vector3(0, MathF.Tan(MathF.PI / 6) * 10f, 10f));
        Assert.Equal(0f, top.X, 3);
        Assert.Equal(960f, top.Y, 2);

        var other = new GameObject("other").AddComponent<Camera>();
        other.transform.position = new Vector3(0, 0, 20); // turned round, the point is ahead and to its right
        other.transform.rotation = Engine.Mathematics.QuaternionMath.Euler(0, 180, 0);
        var seen = canvas.WorldToCanvasPosition(new Vector3(-2, 0, 10), other);
        // The horizontal fraction depends on the camera's aspect, so it is taken from the camera
        // itself; the test then pins only the step from viewport to canvas units.
        var expected = (other.WorldToViewportPoint(new Vector3(-2, 0, 10)).X - 0.5f) * 1080f;
        Assert.True(seen.X > 0f);
        Assert.Equal(expected, seen.X, 3);
        Assert.Equal(0f, seen.Y, 3);
    }

    [Fact]
    public void Without_any_camera_the_centre_is_returned_with_an_error()
    {
        using var log = new LogCapture();
        var (_, canvas) = MakeCanvas();

        // Zero is also a valid answer for a point straight ahead, so the logged error is what
        // tells the two cases apart.
        Assert.Equal(Vector3.Zero, canvas.WorldToCanvasPosition(new Vector3(5, 5, 5)));
        Assert.True(log.Contains(LogLevel.Error, "WorldToCanvasPosition: no camera given"));
    }
}
