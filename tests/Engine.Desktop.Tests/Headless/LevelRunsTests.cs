using System.Numerics;
using Engine.Desktop.Rendering;
using Engine.Mathematics;
using Engine.Rendering;

namespace Engine.Desktop.Tests.Headless;

public sealed class LevelRunsTests
{
    // Triangles of a character's levels, fine first.
    static readonly int[] Character = [312, 240, 192, 144];

    [Theory]
    // Large groups save far more triangles than a call costs: each keeps its own run.
    [InlineData(new[] { 39, 184, 319, 55 }, new[] { 39, 184, 319, 55 }, new[] { 0, 1, 2, 3 })]
    // A handful of characters: every level saves less than its call costs, so all are drawn fine in one run.
    [InlineData(new[] { 1, 7, 15, 1 }, new[] { 24, 0, 0, 0 }, new[] { 0, 0, 0, 0 })]
    // A straggler joins the nearest finer level that is drawn anyway, skipping empty ones.
    [InlineData(new[] { 0, 100, 0, 2 }, new[] { 0, 102, 0, 0 }, new[] { 0, 1, 2, 1 })]
    // With nothing finer drawn there is nothing to join.
    [InlineData(new[] { 0, 0, 0, 3 }, new[] { 0, 0, 0, 3 }, new[] { 0, 1, 2, 3 })]
    public void Levels_join_a_finer_run_only_when_their_own_calls_cost_more(int[] chosen, int[] drawn, int[] target)
    {
        var counts = chosen.ToArray();
        var to = new int[counts.Length];
        LevelRuns.Fold(counts, Character, to);
        Assert.Equal(drawn, counts);
        Assert.Equal(target, to);
    }

    [Fact]
    public void Heavy_meshes_keep_their_coarse_stragglers_and_undrawable_levels_go_finer()
    {
        // Three instances of a 50,000-triangle mesh at a 5,000-triangle level: three calls are cheaper than 135,000 triangles.
        var counts = new[] { 2, 0, 3 };
        var to = new int[3];
        LevelRuns.Fold(counts, [50_000, 25_000, 5_000], to);
        Assert.Equal(new[] { 2, 0, 3 }, counts);

        // A level whose mesh has no triangles cannot be drawn: its renderers go to the nearest drawable finer level, even an empty one.
        counts = [0, 0, 40];
        LevelRuns.Fold(counts, [312, 240, -1], to);
        Assert.Equal(new[] { 0, 40, 0 }, counts);
        Assert.Equal(1, to[2]);
    }

    [Fact]
    public void A_renderer_covers_more_pixels_a_unit_near_the_camera_and_when_scaled_up()
    {
        new World().MakeCurrent();
        var camera = new GameObject("Camera").AddComponent<Camera>();
        camera.fieldOfView = 50f;
        var mesh = PrimitiveMeshes.Sphere(0.5f);
        MeshRenderer At(float z, float scale = 1f)
        {
            var go = new GameObject("Ball");
            go.transform.position = new Vector3(0f, 0f, z);
            go.transform.localScale = Vector3.One * scale;
            go.AddComponent<MeshFilter>().sharedMesh = mesh;
            return go.AddComponent<MeshRenderer>();
        }
        var eye = camera.transform.position;
        var near = SceneRenderer.PixelsPerUnit(camera, eye, At(10f));
        var far = SceneRenderer.PixelsPerUnit(camera, eye, At(20f));
        var scaled = SceneRenderer.PixelsPerUnit(camera, eye, At(20f, 2f));
        // Measured at the near side of the bounds: (20 - r) / (10 - r) times as many, with r the bounds' half diagonal.
        var r = MathF.Sqrt(3f) * 0.5f;
        Assert.Equal((20f - r) / (10f - r), near / far, 3);
        Assert.True(scaled > 2f * far, $"{scaled} against {far}: a doubled mesh covers twice the pixels a unit of its own and stands nearer");
        // One unit at distance d fills pixelHeight / (2 d tan(fov / 2)) pixels.
        Assert.Equal(camera.pixelHeight / (2f * (10f - r) * MathF.Tan(25f * MathF.PI / 180f)), near, 2);
        Assert.Equal(float.PositiveInfinity, SceneRenderer.PixelsPerUnit(camera, eye, At(0.2f)));
    }
}
