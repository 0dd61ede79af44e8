// HeadlessHost: steps a world without a window, as fast as it can, until the run's frame or time limit.
// The same world and scenes as the window; frames advance by the desktop's 1/60 s so results compare.
namespace Engine.Desktop.Hosting;

public static class HeadlessHost
{
    /// <summary>Without a limit a headless run would never end; this many simulated seconds is the default.</summary>
    public const float DefaultSeconds = 10f;

    public static FrameTimings Run(World world, HostOptions options, Action<World>? perFrame = null)
    {
        var timings = new FrameTimings();
        var maxFrames = options.Frames ?? int.MaxValue;
        var maxSeconds = options.Seconds ?? (options.Frames is null ? DefaultSeconds : float.MaxValue);
        var frame = 0;
        double elapsed = 0;
        while (frame < maxFrames && elapsed < maxSeconds && !Application.isQuitRequested)
        {
            timings.BeginFrame();
            perFrame?.Invoke(world);
            world.Step(HostOptions.HeadlessStep);
            timings.EndFrame();
            frame++;
            elapsed += HostOptions.HeadlessStep;
        }
        return timings;
    }
}
