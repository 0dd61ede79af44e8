using Benchmarks.Rendering;
using Engine.Desktop.Rendering;
using Engine.Rendering;

namespace Engine.Desktop.Tests.Window;

[Collection(WindowCollection.Name)]
public sealed class LevelOfDetailRunsTests(WindowFixture window)
{
    const float Dt = 1f / 60f;

    record Drawn(Texture2D Frame, int Calls, int Meshes, int Coarse, int Triangles);

    /// <summary>The benchmark's crowd after a few frames, drawn with or without instancing.</summary>
    Drawn Crowd(int characters, bool instancing, bool levelOfDetail = true) =>
        window.Run(session =>
        {
            var world = new World().MakeCurrent();
            session.renderer.Attach(world);
            var scene = session.renderer.scene;
            scene.instancing = instancing;
            scene.levelOfDetail = levelOfDetail;
            FixtureScene.Build(characters);
            for (var i = 0; i < 5; i++) session.Frame(world, Dt);
            var frame = session.Frame(world, Dt, capture: true)!;
            var drawn = new Drawn(frame, scene.drawCalls, scene.meshesDrawn, scene.coarseDrawn, scene.trianglesDrawn);
            scene.instancing = true;
            scene.levelOfDetail = true;
            return drawn;
        });

    [WindowFact]
    public void A_crowd_drawn_instanced_level_by_level_shows_what_one_call_each_shows()
    {
        var single = Crowd(600, instancing: false);
        var instanced = Crowd(600, instancing: true);
        // The same renderers at the same levels...
        Assert.Equal(single.Meshes, instanced.Meshes);
        Assert.Equal(single.Coarse, instanced.Coarse);
        Assert.Equal(single.Triangles, instanced.Triangles);
        Assert.True(instanced.Coarse > single.Meshes / 2, $"{instanced.Coarse} of {single.Meshes} drawn coarse");
        // ...in a few calls for each level instead of one each (floor, boxes, and runs of 32)...
        Assert.True(instanced.Calls <= 3 + (instanced.Meshes + 31) / 32 + FixtureScene.CharacterDetailLevels,
            $"{instanced.Calls} calls for {instanced.Meshes} meshes");
        Assert.True(single.Calls >= single.Meshes);
        // ...and the same picture (the two programs differ only in rounding).
        var differing = 0;
        for (var y = 0; y < single.Frame.height; y++)
            for (var x = 0; x < single.Frame.width; x++)
            {
                Engine.Mathematics.Color a = single.Frame.GetPixel(x, y), b = instanced.Frame.GetPixel(x, y);
                if (MathF.Max(MathF.Abs(a.r - b.r), MathF.Max(MathF.Abs(a.g - b.g), MathF.Abs(a.b - b.b))) > 2f / 255f) differing++;
            }
        Assert.True(differing < single.Frame.width * single.Frame.height / 1000, $"{differing} pixels differ");
    }

    [WindowFact]
    public void A_small_crowd_is_drawn_in_one_run_rather_than_a_call_per_level()
    {
        // Forty characters spread over several levels save fewer triangles than their extra calls would cost.
        var drawn = Crowd(40, instancing: true);
        Assert.True(drawn.Calls <= 5, $"{drawn.Calls} calls for {drawn.Meshes} meshes");
    }

    [WindowFact]
    public void In_the_benchmark_view_the_nearest_characters_are_drawn_as_without_levels()
    {
        var fine = Crowd(1000, instancing: true, levelOfDetail: false);
        var mixed = Crowd(1000, instancing: true);
        Assert.True(mixed.Triangles < fine.Triangles * 4 / 5, $"{mixed.Triangles} triangles against {fine.Triangles}");
        // The lower third of the picture holds the nearest characters: pixel for pixel the same.
        var differing = 0;
        for (var y = 0; y < fine.Frame.height / 3; y++)
            for (var x = 0; x < fine.Frame.width; x++)
            {
                Engine.Mathematics.Color a = fine.Frame.GetPixel(x, y), b = mixed.Frame.GetPixel(x, y);
                if (MathF.Max(MathF.Abs(a.r - b.r), MathF.Max(MathF.Abs(a.g - b.g), MathF.Abs(a.b - b.b))) > 2f / 255f) differing++;
            }
        Assert.Equal(0, differing);
    }
}
