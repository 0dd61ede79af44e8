// The game's executable: parses the options, builds the world and its scenes, and hands it to a host
// (the window, or the headless loop).
using Engine;
using Engine.Desktop.Hosting;

namespace Quillmere.Core;

public static class Program
{
    public static int Main(string[] args)
    {
        var options = CommandLine.Parse(args, Console.Error, out var exitCode, out _);
        if (options is null) return exitCode;

        var world = new World(options.Seed);
        Scenes.Register(world);
        if (!world.HasScene(options.Scene))
        {
            Console.Error.WriteLine($"There is no scene {options.Scene}; the scenes are 0 (the game) and 1 (the liquid demo).");
            return CommandLine.UsageExitCode;
        }
        world.LoadSceneNow(options.Scene);

        FrameTimings timings;
        if (options.Headless)
        {
            timings = HeadlessHost.Run(world, options);
        }
        else
        {
            var windowExit = WindowHost.Run(world, options, out timings);
            if (windowExit != 0) return windowExit;
        }
        if (options.ReportPath is not null) RunReport.Write(options.ReportPath, RunReport.Build(world, timings, options));
        return 0;
    }
}
