/*
 * Loads the models preview as a scene in a fresh world, steps it for one simulated second and
 * checks the exception count and that enough renderers, a skinned one among them, exist.
 */
using Engine;
using Engine.Rendering;
using Quillmere.Content;

namespace Game.Tests.Visuals;

public class VisualsPreviewTests
{
    [Fact]
    public void The_models_preview_builds_and_runs_headless_without_exceptions()
    {
        var world = new World().MakeCurrent();
        world.RegisterScene(7, "Models", VisualsPreview.Build);
        world.LoadSceneNow(7);
        for (var i = 0; i < 60; i++) world.Step(1f / 60f);

        Assert.Equal(0, world.ExceptionCount);
        var renderers = Engine.Object.FindObjectsByType<Renderer>();
        Assert.Contains(renderers, r => r is SkinnedMeshRenderer);
        Assert.True(renderers.Length > 10);
    }
}
