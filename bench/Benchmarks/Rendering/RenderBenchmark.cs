// RenderBenchmark: a timed run of the window's renderer (not BenchmarkDotNet: it needs a window and a GL
// context on this thread). Draws the fixture scene with a crowd of lit, moving characters at 540 x 960,
// uncapped, and reports frames per second, draw calls, the renderers left out as out of view, the managed
// bytes a steady frame allocates and (on Linux) how busy the drawing thread was.
// Run under a display, e.g.: xvfb-run -a dotnet run -c Release --project bench/Benchmarks -- render
// Options: --characters N (300), --frames F, --warmup W, --no-lod (draw every character fine),
// --lod-pixels P (how far apart on screen, in pixels, the coarse mesh may lie; 2), --screenshot FILE.
using System.Diagnostics;
using Engine;
using Engine.Desktop.Content;
using Engine.Desktop.Hosting;
using Engine.Desktop.Rendering;
using Engine.Rendering;
using Raylib_cs;

namespace Benchmarks.Rendering;

public static class RenderBenchmark
{
    public static int Run(string[] args)
    {
        var characters = Option(args, "--characters", 300);
        var frames = Option(args, "--frames", 600);
        var warmup = Option(args, "--warmup", 120);
        var levelOfDetail = Array.IndexOf(args, "--no-lod") < 0;
        var lodPixels = Option(args, "--lod-pixels", (int)SceneRenderer.MaxLodErrorPixels);
        using var session = WindowSession.TryOpen(540, 960, "Quillmere render benchmark", new ContentFiles(), out var error, resizable: false);
        if (session is null)
        {
            Console.Error.WriteLine(error);
            return 1;
        }
        Raylib.SetTargetFPS(0); // uncapped: measure the renderer, not the pacing
        var scene = session.renderer.scene;
        Console.WriteLine($"render: GL renderer \"{GlDriver.RendererName()}\"");
        var lod = FixtureScene.CharacterWithLevels().lod!;
        var within = string.Join(", ", lod.levels.Select(l => $"{l.mesh.GetTriangleSpan().Length / 3} triangles within {l.deviation:F3}"));
        Console.WriteLine($"render: the character's coarser meshes: {within} of the fine one; each drawn while that covers up to {lodPixels} px");
        foreach (var (name, instancing) in new[] { ("instanced", true), ("one call each", false) })
        {
            var world = new World(1).MakeCurrent();
            session.renderer.Attach(world);
            scene.instancing = instancing;
            scene.levelOfDetail = levelOfDetail;
            scene.lodErrorPixels = lodPixels;
            FixtureScene.Build(characters);
            for (var i = 0; i < warmup; i++) session.Frame(world, 1f / 60f);

            var busyBefore = ThreadBusySeconds();
            var processBefore = BusySeconds("/proc/self/stat");
            var bytesBefore = GC.GetAllocatedBytesForCurrentThread();
            var gcBefore = GC.CollectionCount(0);
            var uploadsBefore = session.renderer.meshes.uploadCount;
            var start = Stopwatch.GetTimestamp();
            for (var i = 0; i < frames; i++) session.Frame(world, 1f / 60f);
            var seconds = Stopwatch.GetElapsedTime(start).TotalSeconds;
            var bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
            var busyAfter = ThreadBusySeconds();
            var processBusy = BusySeconds("/proc/self/stat") - processBefore;
            var busy = busyBefore >= 0 && busyAfter >= 0 ? busyAfter - busyBefore : -1;
            if (instancing && ScreenshotPath(args) is { } path) SaveFrame(session, world, path);
            Console.WriteLine($"render: {characters} characters, {name}, {frames} frames at {Raylib.GetRenderWidth()} x {Raylib.GetRenderHeight()}: " +
                              $"{frames / seconds:F1} fps ({seconds * 1000 / frames:F2} ms a frame), {scene.drawCalls} draw calls, " +
                              $"{scene.meshesDrawn} meshes ({scene.culled} out of view, {scene.coarseDrawn} coarse{(levelOfDetail ? "" : ", level of detail off")}, {scene.trianglesDrawn} opaque triangles), " +
                              $"{session.renderer.meshes.uploadCount - uploadsBefore} mesh uploads, " +
                              $"{(double)bytes / frames:F1} managed bytes a frame, {GC.CollectionCount(0) - gcBefore} gen-0 collections" +
                              (busy >= 0 ? $", the drawing thread busy {busy * 1000 / frames:F1} ms a frame" : "") +
                              (processBefore >= 0 ? $", all threads {processBusy * 1000 / frames:F1} ms" : ""));
        }
        return 0;
    }

    // CPU time of this thread (user + system) from Linux's /proc, in seconds; -1 elsewhere. Under software
    // GL the thread that draws also runs the driver's geometry stage, so this shows whether it is the limit.
    static double ThreadBusySeconds() => BusySeconds("/proc/thread-self/stat");

    // The same for the whole process (the driver's rasteriser threads too), from /proc/self/stat.
    static double BusySeconds(string statFile)
    {
        try
        {
            var stat = File.ReadAllText(statFile);
            var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
            return (long.Parse(fields[11]) + long.Parse(fields[12])) / 100.0; // utime, stime in clock ticks of 1/100 s
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or IndexOutOfRangeException)
        {
            return -1;
        }
    }

    static string? ScreenshotPath(string[] args)
    {
        var i = Array.IndexOf(args, "--screenshot");
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }

    static void SaveFrame(WindowSession session, World world, string path)
    {
        var frame = session.Frame(world, 1f / 60f, capture: true)!;
        File.WriteAllBytes(path, frame.EncodeToPNG());
    }

    static int Option(string[] args, string name, int fallback)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], out var v) && v > 0 ? v : fallback;
    }
}
