/*
 * Compares the engine's font metrics with raylib's own measurement, and checks that missing or
 * damaged content files end in a logged error and a fallback. Everything that touches raylib is
 * handed to window.Run as a callback, and plain values come back to be asserted outside it. The
 * two failure tests build their own renderer or font store over a temporary folder, so the
 * session's renderer keeps its proper content. Their LogCapture is opened before the run, because
 * the errors are logged while the content loads.
 */
using Engine.Hosting;
using Benchmarks.Rendering;
using Engine.Desktop.Content;
using Engine.Desktop.Hosting;
using Engine.Desktop.UI;
using Engine.UI;
using Raylib_cs;

namespace Engine.Desktop.Tests.Window;

[Collection(WindowCollection.Name)]
public sealed class ContentAndFontTests(WindowFixture window)
{
    [WindowFact]
    public void Font_metrics_agree_with_raylibs_own_measurement()
    {
        var results = window.Run(session =>
        {
            var fonts = session.renderer.fonts;
            var reference = fonts.Pick(FontStyle.Normal, 1000f, out _); // the metrics' atlas
            return new[] { "Hello, World", "WAVE 12", "Съешь же", "iiii", "MMMM" }
                .Select(s => (s, ours: fonts.metrics.MeasureWidth(s, 40f, FontStyle.Normal), theirs: RaylibFontMetrics.MeasureWithRaylib(reference, s, 40f)))
                .ToArray();
        });
        foreach (var (s, ours, theirs) in results) Assert.True(MathF.Abs(ours - theirs) < 0.01f, $"'{s}': {ours} against {theirs}");
        var narrow = results.Single(r => r.s == "iiii").ours;
        var wide = results.Single(r => r.s == "MMMM").ours;
        // Two measurements could agree on a font of equal widths as well, so this ratio shows that
        // the glyphs' own widths are used.
        Assert.True(wide > narrow * 2.5f, "a proportional font: M is far wider than i");
    }

    [WindowFact]
    public void Missing_font_and_shader_files_are_reported_by_name_and_the_scene_still_draws()
    {
        // The folder exists but holds nothing, so each content file looked up in it is missing.
        var empty = Directory.CreateTempSubdirectory("quillmere-no-content").FullName;
        using var log = new LogCapture();
        var (usesFallback, litAvailable, red) = window.Run(session =>
        {
            using var renderer = new WindowRenderer(new ContentFiles(empty));
            var world = new World().MakeCurrent();
            renderer.Attach(world);
            FixtureScene.Build();
            // The world calls this hook while it steps, so the Step below does the drawing and has
            // to sit between BeginDrawing and EndDrawing.
            WorldHost.For(world).DrawHook = renderer.DrawFrame;
            Raylib.BeginDrawing();
            world.Step(1f / 60f);
            // Read before EndDrawing, which swaps the buffers and would leave the finished picture
            // out of reach.
            var frame = ScreenCapture.Read();
            Raylib.EndDrawing();
            // Only the right half is counted, since the fixture's red box stands at plus X.
            return (renderer.fonts.usesFallback, renderer.shaders.litAvailable, Pixels.Count(frame, Pixels.IsRed, x0: frame.width / 2));
        });
        Assert.True(usesFallback);
        Assert.False(litAvailable);
        Assert.True(log.Contains(LogLevel.Error, FontStore.RegularFile));
        Assert.True(log.Contains(LogLevel.Error, "Shaders/lit"));
        Assert.True(red > 200, "the red box is drawn with the built-in shader");
        Directory.Delete(empty, true);
    }

    [WindowFact]
    public void A_truncated_font_file_is_reported_and_the_built_in_font_is_used_instead_of_crashing()
    {
        var folder = Directory.CreateTempSubdirectory("quillmere-bad-font").FullName;
        var font = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "content", FontStore.RegularFile));
        Directory.CreateDirectory(Path.Combine(folder, "Fonts"));
        // The first third of a real font begins like a valid file and then breaks off, which tests
        // the parsing and not just the check that a file exists. The Fonts folder is made first
        // because WriteAllBytes does not create folders.
        File.WriteAllBytes(Path.Combine(folder, FontStore.RegularFile), font[..(font.Length / 3)]);
        using var log = new LogCapture();

        var usesFallback = window.Run(session =>
        {
            using var fonts = new FontStore(new ContentFiles(folder));
            return fonts.usesFallback;
        });

        Assert.True(usesFallback);
        Assert.True(log.Contains(LogLevel.Error, FontStore.RegularFile));
        Directory.Delete(folder, true);
    }
}
