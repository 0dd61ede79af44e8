// WindowHost: plays a world in a native window: 540 x 960, resizable, titled with the product's name, paced at
// Application.targetFrameRate (60 when unset). Each frame feeds the window's size and input to the world
// and steps it by the real frame time; the world's draw hook draws it. The run ends when the window is
// closed, Application.Quit is called, or the run's frame or time limit is reached; --screenshot saves the
// last frame as PNG. The world's sounds play through AudioPlayback after each frame (silently, with one log
// line, where there is no audio device). Without a display (or when the window does not open) it fails at once, naming
// --headless, with exit code 1; a screenshot that cannot be saved also ends the run with exit code 1.
// Unless --window names a size, the window opens where and as large as it was left (WindowKeeper).
using Engine.Desktop.Audio;
using Engine.Desktop.Content;
using Engine.Desktop.Input;
using Engine.Hosting;
using Raylib_cs;

namespace Engine.Desktop.Hosting;

public static class WindowHost
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;
    public const int DefaultFrameRate = 60;

    public const int NoWindowExitCode = 1;

    /// <summary>Exit code of a run whose requested output (screenshot, report) could not be written.</summary>
    public const int OutputFailedExitCode = 1;

    /// <summary>
    /// Opens the window and plays until the end; returns the process exit code: 0, <see cref="NoWindowExitCode"/>
    /// (nothing was played: <paramref name="timings"/> is empty) or <see cref="OutputFailedExitCode"/>.
    /// </summary>
    public static int Run(World world, HostOptions options, out FrameTimings timings, ContentFiles? content = null,
        Action<World>? perFrame = null, TextWriter? error = null, Func<string, string?>? environment = null)
    {
        timings = new FrameTimings();
        var title = Engine.Services.Product.IsStarted ? Engine.Services.Product.Identity.Name : "";
        // The placement lives in the game's settings, so only a host that runs a game keeps one.
        var stored = options.WindowWidth is null && Engine.Services.Product.IsStarted ? WindowPlacement.Load(Engine.Content.Prefs.Current) : null;
        var session = WindowSession.TryOpen(options.WindowWidth ?? stored?.width ?? DefaultWidth, options.WindowHeight ?? stored?.height ?? DefaultHeight, title, content ?? new ContentFiles(), out var message, environment);
        if (session is null)
        {
            (error ?? Console.Error).WriteLine(message);
            return NoWindowExitCode;
        }
        using (session)
        using (var audio = AudioPlayback.Open())
        {
            var renderer = session.renderer;
            var keeper = new WindowKeeper(stored ?? WindowPlacement.Default);
            if (stored is not null) keeper.Restore(stored);
            renderer.Attach(world);
            try
            {
                WorldHost.For(world).DrawHook = renderer.DrawFrame;
                Loop(world, options, new InputFeeder(), timings, perFrame, audio, keeper);
                if (stored is not null) keeper.Save(Engine.Content.Prefs.Current);
                if (options.ScreenshotPath is { } path)
                {
                    // Draw the final state once more and read it before it is presented.
                    Raylib.BeginDrawing();
                    renderer.DrawFrame(world);
                    var saved = ScreenCapture.SavePng(path);
                    Raylib.EndDrawing();
                    if (!saved) return OutputFailedExitCode;
                }
            }
            finally
            {
                WorldHost.For(world).DrawHook = null;
            }
        }
        return 0;
    }

    // A desktop window has no notch; --safe-inset stands one in so tall-phone layouts can be seen.
    static void ApplySafeInsets(World world, HostOptions options)
    {
        if (options.SafeInsetTop <= 0 && options.SafeInsetBottom <= 0) return;
        int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
        var height = h - options.SafeInsetTop - options.SafeInsetBottom;
        if (w <= 0 || height <= 0) return;
        WorldHost.For(world).SetSafeArea(new Engine.Mathematics.Rect(0f, options.SafeInsetBottom, w, height));
    }

    static void Loop(World world, HostOptions options, InputFeeder input, FrameTimings timings, Action<World>? perFrame, AudioPlayback audio, WindowKeeper keeper)
    {
        var maxFrames = options.Frames ?? int.MaxValue;
        var maxSeconds = options.Seconds ?? float.MaxValue;
        var frame = 0;
        double elapsed = 0;
        var pacedAt = -2;
        while (frame < maxFrames && elapsed < maxSeconds && !Application.isQuitRequested && !Raylib.WindowShouldClose())
        {
            var rate = Application.targetFrameRate > 0 ? Application.targetFrameRate : DefaultFrameRate;
            if (rate != pacedAt) { Raylib.SetTargetFPS(rate); pacedAt = rate; }

            timings.BeginFrame();
            keeper.Frame();
            WindowRenderer.UpdateSize(world);
            ApplySafeInsets(world, options);
            input.Feed(WorldHost.For(world), Raylib.GetRenderHeight());
            perFrame?.Invoke(world);
            // A stall (a debugger break) is clamped by the world's maximumDeltaTime, the one rule for long frames.
            var dt = frame == 0 ? 1f / rate : MathF.Max(0f, Raylib.GetFrameTime());
            Raylib.BeginDrawing();
            world.Step(dt);
            Raylib.EndDrawing();
            audio.Sync(world);
            timings.EndFrame();
            frame++;
            elapsed += MathF.Min(dt, Time.maximumDeltaTime);
        }
    }
}
