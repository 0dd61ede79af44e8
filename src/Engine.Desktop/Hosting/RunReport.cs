// RunReport: the JSON summary of one run (--report FILE). Engine figures come from the host's timings and
// the world; game figures from the counters the game reports through RunStats.
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Engine.Desktop.Hosting;

public static class RunReport
{
    /// <summary>The game's figures that every report carries, 0 when the run never counted them.</summary>
    public static readonly string[] GameFigures =
    [
        "peakEnemies", "enemiesSpawned", "kills", "levelUps", "upgradesChosen", "healsPicked", "deaths", "restarts",
    ];

    public static JsonObject Build(World world, FrameTimings timings, HostOptions options)
    {
        var report = new JsonObject
        {
            ["frames"] = timings.Count,
            ["simulatedSeconds"] = Math.Round(world.TimeState.timeExact, 3),
            ["exceptions"] = world.ExceptionCount,
            ["meanFrameMs"] = Math.Round(timings.MeanMs, 4),
            ["p99FrameMs"] = Math.Round(timings.PercentileMs(99), 4),
            ["allocatedBytesPerFrame"] = Math.Round(timings.SteadyAllocatedBytesPerFrame, 1),
            ["seed"] = options.Seed,
            ["scene"] = options.Scene,
            ["headless"] = options.Headless,
            ["autoplay"] = options.Autoplay,
        };
        // Counted by the world in every run; the window also plays them, a headless run only counts.
        report["soundsPlayed"] = world.Stats.Get(Engine.Audio.AudioSystem.SoundsPlayedStat);
        foreach (var name in GameFigures) report[name] = world.Stats.Get(name);
        foreach (var (name, value) in world.Stats.All)
            if (!report.ContainsKey(name)) report[name] = value;
        return report;
    }

    /// <summary>Writes the report; a failure to write is logged, never thrown, so the run still ends cleanly.</summary>
    public static bool Write(string path, JsonObject report)
    {
        try
        {
            var full = Path.GetFullPath(path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            File.WriteAllText(full, report.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"Could not write the run report to '{path}': {e.Message}");
            return false;
        }
    }
}
