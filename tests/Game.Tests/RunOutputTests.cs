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

// A whole life with burgers dying, in a process of its own: in this one, the class-wide death event still
// reaches the player levels of earlier tests' worlds, which would level up and pause this run.
public sealed class AutoplayLifeReportTests : IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("quillmere-life-report").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public async Task An_autoplay_run_of_one_life_reports_its_first_level_up_and_the_bosses_it_met()
    {
        var report = Path.Combine(folder, "life.json");
        var start = new System.Diagnostics.ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { typeof(Program).Assembly.Location, "--headless", "--autoplay", "--lives", "1", "--seconds", "1500", "--seed", "4", "--report", report })
            start.ArgumentList.Add(a);
        start.Environment["QUILLMERE_CONFIG_DIR"] = Path.Combine(folder, "config");
        start.Environment["QUILLMERE_DATA_DIR"] = folder;
        start.Environment["QUILLMERE_ANALYTICS"] = "off";
        using var process = System.Diagnostics.Process.Start(start)!;
        _ = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(TimeSpan.FromMinutes(2));
        await process.WaitForExitAsync(timeout.Token);
        Assert.True(process.ExitCode == 0, await error);
        var json = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(report))!;
        Assert.True(json["deaths"]!.GetValue<int>() == 1, json.ToJsonString());
        var survival = Assert.Single(json["survivalSeconds"]!.AsArray())!.GetValue<double>();
        Assert.True(json["simulatedSeconds"]!.GetValue<double>() < survival + 10, "the run ends soon after its only death");
        var firstLevelUp = json["firstLevelUpSeconds"]!.GetValue<double>();
        Assert.InRange(firstLevelUp, 1, survival);
        var bosses = Assert.Single(json["bossesMet"]!.AsArray())!.GetValue<int>();
        Assert.True(bosses >= 1, $"a life of {survival} s met no boss");
    }
}
