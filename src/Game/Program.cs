// The game's executable: parses the options, builds the world and its scenes, and hands it to a host
// (the window, or the headless loop).
using Engine;
using System.Text.Json.Nodes;
using Engine.Desktop.Hosting;
using Quillmere.Autoplay;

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

        Action<World> perFrame = options.Autoplay ? new AutoplayBot(Scenes.Gameplay).BeforeFrame : new ScreenStandIn(Scenes.Gameplay).BeforeFrame;
        FrameTimings timings;
        if (options.Headless)
        {
            timings = HeadlessHost.Run(world, options, perFrame);
        }
        else
        {
            var windowExit = WindowHost.Run(world, options, out timings, perFrame: perFrame);
            if (windowExit != 0) return windowExit;
        }
        if (options.ReportPath is not null)
        {
            var report = RunReport.Build(world, timings, options);
            report["survivalSeconds"] = new JsonArray([.. MatchFigures.SurvivalSeconds(world).Select(s => JsonValue.Create(s))]);
            RunReport.Write(options.ReportPath, report);
        }
        return 0;
    }
}
