using Benchmarks.Rendering;
using Engine.Rendering;

namespace Engine.Desktop.Tests.Window;

[Collection(WindowCollection.Name)]
public sealed class LevelOfDetailTests(WindowFixture window)
{
    const float Dt = 1f / 60f;

    /// <summary>The crowd after a few frames, drawn with the coarse meshes allowed up to so many pixels (or not at all).</summary>
    (Texture2D Frame, int Coarse) Crowd(bool levelOfDetail, float errorPixels) =>
        window.Run(session =>
        {
            var world = new World().MakeCurrent();
            session.renderer.Attach(world);
            var scene = session.renderer.scene;
            scene.levelOfDetail = levelOfDetail;
            scene.lodErrorPixels = errorPixels;
            var parts = FixtureScene.Build(300);
            // Looking along the crowd from low down, so it spans near and far.
            parts.camera.transform.position = new System.Numerics.Vector3(0f, 2.5f, -14f);
            parts.camera.transform.rotation = Engine.Mathematics.QuaternionMath.Euler(8f, 0f, 0f);
            for (var i = 0; i < 5; i++) session.Frame(world, Dt);
            var frame = session.Frame(world, Dt, capture: true)!;
            var coarse = scene.coarseDrawn;
            scene.levelOfDetail = true;
            scene.lodErrorPixels = Engine.Desktop.Rendering.SceneRenderer.MaxLodErrorPixels;
            return (frame, coarse);
        });

    static float Difference(Engine.Mathematics.Color a, Engine.Mathematics.Color b) =>
        MathF.Max(MathF.Abs(a.r - b.r), MathF.Max(MathF.Abs(a.g - b.g), MathF.Abs(a.b - b.b)));

    [WindowFact]
    public void Far_characters_are_drawn_coarse_and_the_near_ones_look_the_same()
    {
        var (fine, none) = Crowd(levelOfDetail: false, 2f);
        var (mixed, coarse) = Crowd(levelOfDetail: true, 2f);
        Assert.Equal(0, none);
        Assert.True(coarse > 20, $"only {coarse} characters were drawn coarse");

        // The lower third of the picture holds the nearest characters: pixel for pixel the same.
        var differing = 0;
        for (var y = 0; y < fine.height / 3; y++)
            for (var x = 0; x < fine.width; x++)
                if (Difference(fine.GetPixel(x, y), mixed.GetPixel(x, y)) > 0.02f) differing++;
        Assert.Equal(0, differing);

        // Over the whole picture the coarse ones differ by their edges only: a sliver of the image.
        var total = 0;
        for (var y = 0; y < fine.height; y++)
            for (var x = 0; x < fine.width; x++)
                if (Difference(fine.GetPixel(x, y), mixed.GetPixel(x, y)) > 0.1f) total++;
        Assert.True(total < fine.width * fine.height / 100, $"{total} pixels changed");
    }
}
