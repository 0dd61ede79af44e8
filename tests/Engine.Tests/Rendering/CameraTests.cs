/*
 * Checks how Camera maps between world, viewport and screen space, mostly in both perspective and
 * orthographic projection. MakeCamera places a tagged camera in the current world, so a test makes
 * a World current first. The conversions are checked against known pixels, against their own
 * inverses and against the view and projection matrices. The last test covers how Camera.main is
 * chosen and how the host's render target size reaches the camera.
 */
using Engine.Hosting;
using System.Numerics;
using Engine.Mathematics;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public class CameraTests
{
    /// <summary>
    /// The position and lookAt must differ, since their difference is the viewing direction. The
    /// tag is what lets Camera.main find this camera.
    /// </summary>
    static Camera MakeCamera(Vector3 position, Vector3 lookAt, bool orthographic = false)
    {
        var go = new GameObject("camera") { tag = Camera.MainCameraTag };
        go.transform.position = position;
        go.transform.rotation = QuaternionMath.LookRotation(lookAt - position);
        var camera = go.AddComponent<Camera>();
        camera.orthographic = orthographic;
        return camera;
    }

    public static TheoryData<bool> Projections => new() { false, true };

    [Theory]
    [MemberData(nameof(Projections))]
    public void Right_is_the_right_half_and_up_the_upper_half_of_the_screen(bool orthographic)
    {
        new World().MakeCurrent();
        var camera = MakeCamera(new Vector3(0, 0, -10), Vector3.Zero, orthographic);
        // No target size has been set here, so these are the defaults, and the centre below is
        // half of each: 540 and 960.
        Assert.Equal(1080, camera.pixelWidth);
        Assert.Equal(1920, camera.pixelHeight);

        var centre = camera.WorldToScreenPoint(Vector3.Zero);
        Assert.Equal(540f, centre.X, 2);
        Assert.Equal(960f, centre.Y, 2);
        // Z is the distance in front of the camera in world units, here from -10 to 0, not a depth
        // between 0 and 1.
        Assert.Equal(10f, centre.Z, 4);
        Assert.True(camera.WorldToScreenPoint(new Vector3(1, 0, 0)).X > 540f);
        Assert.True(camera.WorldToScreenPoint(new Vector3(0, 1, 0)).Y > 960f);
        Assert.True(camera.WorldToScreenPoint(new Vector3(-1, -1, 0)).X < 540f);
    }

    [Fact]
    public void The_games_camera_above_and_behind_sees_the_stick_directions_the_right_way()
    {
        new World().MakeCurrent();
        var player = new Vector3(0, 10, 0);
        var camera = MakeCamera(player + new Vector3(0, 14.5f, -12.2f), player);
        var at = camera.WorldToScreenPoint(player);
        Assert.True(camera.WorldToScreenPoint(player + Vector3.UnitX).X > at.X);   // stick right
        Assert.True(camera.WorldToScreenPoint(player + Vector3.UnitZ).Y > at.Y);   // stick up: further away, higher on screen
    }

    [Theory]
    [MemberData(nameof(Projections))]
    public void World_screen_and_viewport_conversions_round_trip(bool orthographic)
    {
        new World().MakeCurrent();
        var camera = MakeCamera(new Vector3(3, 14.5f, -12.2f), new Vector3(1, 0, 2), orthographic);
        // An off-centre rect smaller than the screen makes the round trip fail if one direction
        // leaves out the offset or the scale.
        camera.rect = new Rect(0.1f, 0.2f, 0.5f, 0.6f);
        foreach (var p in new[] { new Vector3(1, 0, 2), new Vector3(-4, 2, 7), new Vector3(6, -1, -3) })
        {
            var screen = camera.WorldToScreenPoint(p);
            AssertClose(p, camera.ScreenToWorldPoint(screen));
            AssertClose(p, camera.ViewportToWorldPoint(camera.WorldToViewportPoint(p)));
            var ray = camera.ScreenPointToRay(screen);
            // The dot product gives the distance along the ray to the point nearest p. It serves
            // as the argument of GetPoint because the direction has unit length.
            var along = Vector3.Dot(p - ray.origin, ray.direction);
            Assert.True(along > 0);
            AssertClose(p, ray.GetPoint(along));
        }
    }

    [Theory]
    [MemberData(nameof(Projections))]
    public void The_matrices_agree_with_the_point_conversions(bool orthographic)
    {
        new World().MakeCurrent();
        var camera = MakeCamera(new Vector3(2, 8, -9), new Vector3(0, 1, 1), orthographic);
        var p = new Vector3(1.5f, 0.5f, 3f);
        var view = Vector3.Transform(p, camera.worldToCameraMatrix);
        var clip = Vector4.Transform(new Vector4(view, 1f), camera.projectionMatrix);
        var viewport = camera.WorldToViewportPoint(p);
        // Viewport 0 to 1 maps to clip -1 to 1 after the divide by W, so the middle, 0.5, becomes
        // 0.
        Assert.Equal(viewport.X * 2 - 1, clip.X / clip.W, 4);
        Assert.Equal(viewport.Y * 2 - 1, clip.Y / clip.W, 4);
        // View space looks along positive Z, so the depth needs no change of sign.
        Assert.Equal(viewport.Z, view.Z, 4);
        Assert.InRange(clip.Z / clip.W, 0f, 1f);
    }

    [Fact]
    public void Main_is_the_first_enabled_camera_tagged_MainCamera_and_the_host_sets_the_size()
    {
        new World().MakeCurrent();
        // Made first and enabled but untagged, so it must neither win over the tagged camera nor
        // stand in once that one is disabled.
        new GameObject("other").AddComponent<Camera>();
        var main = MakeCamera(new Vector3(0, 0, -10), Vector3.Zero);
        Assert.Same(main, Camera.main);

        WorldHost.For(World.Current!).SetRenderTargetSize(540, 960);
        Assert.Equal(540, main.pixelWidth);
        // 540 / 960 = 0.5625, width over height.
        Assert.Equal(0.5625f, main.aspect, 5);

        main.enabled = false;
        Assert.Null(Camera.main);
    }

    static void AssertClose(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
    }
}
