using Engine.Hosting;
using System.Numerics;
using CsCheck;
using Engine.Mathematics;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public class FrustumTests
{
    static Camera MakeCamera(bool orthographic)
    {
        var go = new GameObject("camera");
        go.transform.position = new Vector3(0, 9, -12);
        go.transform.rotation = QuaternionMath.LookRotation(-go.transform.position);
        var camera = go.AddComponent<Camera>();
        camera.orthographic = orthographic;
        camera.fieldOfView = 50f;
        camera.farClipPlane = 100f;
        WorldHost.For(World.Current!).SetRenderTargetSize(540, 960);
        return camera;
    }

    public static TheoryData<bool, Vector3, float, bool> Cases => new()
    {
        // perspective
        { false, Vector3.Zero, 1f, true },                      // where the camera looks
        { false, new Vector3(0, 9, -20), 1f, false },           // behind the camera
        { false, new Vector3(30, 0, 0), 1f, false },            // far off to the right
        { false, new Vector3(-30, 0, 0), 1f, false },           // far off to the left
        { false, new Vector3(0, 0, 200), 1f, false },           // beyond the far plane
        { false, new Vector3(30, 0, 0), 60f, true },            // off to the side but big enough to reach in
        // orthographic (size 5: half a height of 5, a half width of 2.8 at this aspect)
        { true, Vector3.Zero, 1f, true },
        { true, new Vector3(5f, 0, 0), 1f, false },
        { true, new Vector3(3.2f, 0, 0), 1f, true },            // straddles the right edge
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Boxes_are_kept_or_skipped_by_where_they_lie(bool orthographic, Vector3 centre, float size, bool expected)
    {
        new World().MakeCurrent();
        var frustum = Frustum.FromCamera(MakeCamera(orthographic));
        Assert.Equal(expected, frustum.Intersects(new Bounds(centre, new Vector3(size))));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_skipped_box_has_no_point_the_camera_sees(bool orthographic)
    {
        new World().MakeCurrent();
        var camera = MakeCamera(orthographic);
        var frustum = Frustum.FromCamera(camera);
        var coordinate = Gen.Float[-40f, 40f];
        var extent = Gen.Float[0f, 6f];
        Gen.Select(Gen.Select(coordinate, coordinate, coordinate), Gen.Select(extent, extent, extent)).Sample(box =>
        {
            var ((x, y, z), (ex, ey, ez)) = box;
            var bounds = new Bounds(new Vector3(x, y, z), new Vector3(ex, ey, ez) * 2f);
            if (frustum.Intersects(bounds)) return true;
            // Every corner, the centre and the middles of the faces must lie outside the view.
            for (var i = -1; i <= 1; i++)
            for (var j = -1; j <= 1; j++)
            for (var k = -1; k <= 1; k++)
                if (Seen(camera, bounds.center + new Vector3(i * ex, j * ey, k * ez))) return false;
            return true;
        }, iter: 20_000);
    }

    static bool Seen(Camera camera, Vector3 point)
    {
        var v = camera.WorldToViewportPoint(point);
        return v.X is > 0.001f and < 0.999f && v.Y is > 0.001f and < 0.999f
               && v.Z > camera.nearClipPlane + 0.001f && v.Z < camera.farClipPlane - 0.001f;
    }
}
