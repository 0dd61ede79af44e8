using Engine.Desktop.Hosting;
using Quillmere.Core;

namespace Game.Tests;

// Program.Main steps real worlds and reads the process-wide quit flag; these runs take turns.
[Collection("Game runs")]
public sealed class RunOutputTests : IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("quillmere-run-output").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    // A path below a plain file: no folder can be made there, so the write must fail.
    string Unwritable(string name)
    {
        var blocker = Path.Combine(folder, "a-file");
        File.WriteAllText(blocker, "");
        return Path.Combine(blocker, name);
    }

    [Fact]
    public void A_report_that_cannot_be_written_makes_the_run_exit_1()
    {
        Assert.Equal(1, Program.Main(["--headless", "--frames", "3", "--report", Unwritable("run.json")]));
    }

    [Fact]
    public void The_game_starts_the_engine_with_its_own_identity()
    {
        Assert.Equal(0, Program.Main(["--headless", "--frames", "1"]));
        Assert.Same(GameIdentity.Quillmere, Engine.Services.Product.Identity);
        Assert.Equal("Quillmere", Engine.Application.productName);
    }

    [Fact]
    public void A_written_report_exits_0()
    {
        var report = Path.Combine(folder, "run.json");
        Assert.Equal(0, Program.Main(["--headless", "--frames", "3", "--report", report]));
        Assert.Contains("\"frames\": 3", File.ReadAllText(report));
    }

    [Fact]
    public void An_autoplay_run_of_one_life_reports_its_first_level_up_and_the_bosses_it_met()
    {
        var report = Path.Combine(folder, "life.json");
        using (Engine.Content.Prefs.Use(new Engine.Content.SettingsStore(Path.Combine(folder, "config"))))
            Assert.Equal(0, Program.Main(["--headless", "--autoplay", "--lives", "1", "--seconds", "1500", "--seed", "4", "--report", report]));
        var json = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(report))!;
        Assert.Equal(1, json["deaths"]!.GetValue<int>());
        var survival = Assert.Single(json["survivalSeconds"]!.AsArray())!.GetValue<double>();
        Assert.True(json["simulatedSeconds"]!.GetValue<double>() < survival + 10, "the run ends soon after its only death");
        var firstLevelUp = json["firstLevelUpSeconds"]!.GetValue<double>();
        Assert.InRange(firstLevelUp, 1, survival);
        var bosses = Assert.Single(json["bossesMet"]!.AsArray())!.GetValue<int>();
        Assert.True(bosses >= 1, $"a life of {survival} s met no boss");
    }

    [WindowFact]
    public void A_screenshot_that_cannot_be_written_makes_the_run_exit_1()
    {
        Assert.Equal(1, Program.Main(["--frames", "2", "--screenshot", Unwritable("shot.png")]));
    }
}

/// <summary>A test that opens a window: skipped, saying why, where no display is available.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!Display.IsAvailable(out var reason))
            Skip = $"Windowed test skipped: {reason}. Run it under a display, e.g. xvfb-run -a dotnet test.";
    }
}
