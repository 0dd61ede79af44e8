/*
 * Checks that the view and projection matrices GlMatrix makes for raylib agree with the engine's
 * own camera. Clip sends a world point through both matrices, and the tests divide the result by W
 * to get screen coordinates. These are compared with WorldToViewportPoint, with the expected axis
 * directions and depth range, and with the winding the renderer's culling relies on.
 */
using System.Numerics;
using Engine.Desktop.Rendering;
using Engine.Mathematics;
using Engine.Rendering;

namespace Engine.Desktop.Tests.Headless;

public sealed class GlMatrixTests
{
    // clip = P * V * p for raylib's column vectors; with our row vectors that is p * V^T * P^T.
    static Vector4 Clip(Camera camera, Vector3 world) =>
        Vector4.Transform(new Vector4(world, 1f),
            Matrix4x4.Transpose(GlMatrix.View(camera)) * Matrix4x4.Transpose(GlMatrix.Projection(camera, camera.aspect)));

    /// <summary>
    /// The look direction is the negated position, so the camera faces the world origin from about
    /// 10 units away. Points near the origin then lie well between the clip planes at 0.5 and 100.
    /// The world is made current before the GameObject is created, since the constructor is not
    /// given one.
    /// </summary>
    static Camera MakeCamera(bool orthographic)
    {
        new World().MakeCurrent();
        var go = new GameObject("Camera");
        go.transform.position = new Vector3(1f, 6f, -8f);
        go.transform.rotation = QuaternionMath.LookRotation(new Vector3(-1f, -6f, 8f));
        var camera = go.AddComponent<Camera>();
        camera.orthographic = orthographic;
        camera.nearClipPlane = 0.5f;
        camera.farClipPlane = 100f;
        return camera;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Projected_points_land_where_the_engine_camera_says_they_are(bool orthographic)
    {
        var camera = MakeCamera(orthographic);
        // The fixed seed gives the same points on each run, in a box around the origin: x and z
        // from -4 to 4, y from 0 to 2.
        var random = new System.Random(7);
        for (var i = 0; i < 50; i++)
        {
            var p = new Vector3(random.NextSingle() * 8 - 4, random.NextSingle() * 2, random.NextSingle() * 8 - 4);
            var clip = Clip(camera, p);
            var ndc = new Vector3(clip.X, clip.Y, clip.Z) / clip.W;
            var viewport = camera.WorldToViewportPoint(p);
            // Normalised coordinates run from -1 to 1 and viewport ones from 0 to 1, so -1 becomes
            // 0 and 0 becomes 0.5. Y is not flipped, as both grow upwards.
            Assert.Equal(viewport.X, ndc.X * 0.5f + 0.5f, 3);
            Assert.Equal(viewport.Y, ndc.Y * 0.5f + 0.5f, 3);
            Assert.InRange(ndc.Z, -1f, 1f);
        }
    }

    [Fact]
    public void Plus_x_is_on_the_right_and_the_near_and_far_planes_map_to_the_depth_range()
    {
        new World().MakeCurrent();
        var camera = new GameObject("Camera").AddComponent<Camera>(); // at the origin, looking along +Z
        camera.nearClipPlane = 1f;
        camera.farClipPlane = 50f;
        var right = Clip(camera, new Vector3(1f, 0f, 5f));
        Assert.True(right.X / right.W > 0f, "+X on the right of the screen");
        var up = Clip(camera, new Vector3(0f, 1f, 5f));
        Assert.True(up.Y / up.W > 0f, "+Y up");
        var near = Clip(camera, new Vector3(0f, 0f, 1f));
        var far = Clip(camera, new Vector3(0f, 0f, 50f));
        // Depth follows the OpenGL range, -1 at the near plane and 1 at the far plane, and holds
        // only after the division by W.
        Assert.Equal(-1f, near.Z / near.W, 4);
        Assert.Equal(1f, far.Z / far.W, 4);
    }

    [Fact]
    public void A_front_face_seen_by_the_camera_winds_clockwise_on_screen()
    {
        new World().MakeCurrent();
        var camera = new GameObject("Camera").AddComponent<Camera>();
        // A face whose normal (b - a) x (c - a) points back at the camera (-Z).
        Vector3 a = new(0, 0, 5), b = new(0, 1, 5), c = new(1, 0, 5);
        Assert.True(Vector3.Dot(Vector3.Cross(b - a, c - a), -Vector3.UnitZ) > 0f);
        // Projects a point to the screen with y up, dividing by W because the default camera may
        // be a perspective one.
        Vector2 S(Vector3 p) { var k = Clip(camera, p); return new Vector2(k.X / k.W, k.Y / k.W); }
        var (sa, sb, sc) = (S(a), S(b), S(c));
        // Twice the triangle's signed area, negative when a, b, c run clockwise. Here a lands at
        // the centre, b above it at (0, u) and c to the right at (v, 0), which gives 0 * 0 - v *
        // u, below zero.
        var signedArea = (sb.X - sa.X) * (sc.Y - sa.Y) - (sc.X - sa.X) * (sb.Y - sa.Y);
        Assert.True(signedArea < 0f, "clockwise in y-up screen space: the renderer culls the counter-clockwise faces");
    }
}
