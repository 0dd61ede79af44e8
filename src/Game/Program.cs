// The game's executable: gives the engine the game's identity, parses the options, builds the world and
// its scenes, and hands it to a host (the window, or the headless loop). A run whose screenshot or report could not be written exits 1, so a
// script never takes a missing file for success.
using Engine;
using System.Text.Json.Nodes;
using Engine.Desktop.Hosting;
using Engine.Services;
using Quillmere.Autoplay;

namespace Quillmere.Core;

public static class Program
{
    public static int Main(string[] args)
    {
        Product.Start(GameIdentity.Quillmere);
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

        Action<World>? perFrame = options.Autoplay ? new AutoplayBot(Scenes.Gameplay).BeforeFrame : null;
        var press = RunScript.ParsePress(options.PressKey);
        if (options.Lives is not null || press is not null) perFrame = new RunScript(perFrame, options.Lives, press).BeforeFrame;
        FrameTimings timings;
        var exit = 0;
        if (options.Headless)
        {
            timings = HeadlessHost.Run(world, options, perFrame);
        }
        else
        {
            exit = WindowHost.Run(world, options, out timings, perFrame: perFrame);
            if (timings.Count == 0 && exit != 0) return exit; // the window never opened: nothing to report
        }
        if (options.ReportPath is not null)
        {
            var report = RunReport.Build(world, timings, options);
            foreach (var cause in MatchFigures.KillCauses) report[cause] ??= 0;
            report["survivalSeconds"] = new JsonArray([.. MatchFigures.SurvivalSeconds(world).Select(s => JsonValue.Create(s))]);
            report["firstLevelUpSeconds"] = MatchFigures.FirstLevelUpSeconds(world);
            report["bossesMet"] = new JsonArray([.. MatchFigures.BossesMet(world).Select(b => JsonValue.Create(b))]);
            if (!RunReport.Write(options.ReportPath, report)) exit = WindowHost.OutputFailedExitCode;
        }
        return exit;
    }
}
