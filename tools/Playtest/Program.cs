// Playtest: runs the headless autoplay bot over N seeds at once (one game process per seed, each with its
// own settings folder) and prints, per seed, the first life's survival, the first level-up, the levels,
// the kills by cause and the bosses met, then the medians and whether they sit in the tuning's ranges.
// Usage: Playtest GAME_DLL N [MAX_SECONDS]. Exit code 1 when a game process fails.
using System.Diagnostics;
using System.Globalization;
using System.Text.Json.Nodes;

// Starts one `dotnet` child process per seed, all at once, and compares the medians of their JSON
// reports with fixed ranges. RunSeed turns each child into one Run, where a non-null error marks a
// failure whose zeroed figures must not be used. The top-level code prints every Run, then passes
// only the error-free ones to Median. A median marked OUT is only printed and leaves the exit code
// alone.
var inv = CultureInfo.InvariantCulture;
if (args.Length < 2 || !int.TryParse(args[1], inv, out var seeds) || seeds < 1 || seeds > 200)
{
    Console.Error.WriteLine("usage: playtest N [MAX_SECONDS]   (N seeds, 1 to 200; each run stops at its first death or MAX_SECONDS, 900 unless told)");
    return 2;
}
var gameDll = args[0];
var maxSeconds = args.Length > 2 && float.TryParse(args[2], inv, out var m) && m > 0 ? m : 900f;
var work = Directory.CreateTempSubdirectory("quillmere-playtest-");

// WhenAll returns results in the order of its tasks, so rows come out by seed whichever process
// ends first.
var runs = await Task.WhenAll(Enumerable.Range(1, seeds).Select(seed => RunSeed(seed)));
Console.WriteLine($"{"seed",4} {"survival s",11} {"1st level-up s",15} {"levels",7} {"bullet",7} {"kiss",5} {"orbit",6} {"kamikaze",9} {"bosses met",11}");
foreach (var r in runs)
{
    if (r.error is not null) { Console.WriteLine($"{r.seed,4} failed: {r.error}"); continue; }
    // A run that reached the time limit alive shows a lower bound, such as ">900", but enters the
    // median as plain 900.
    var survival = r.died ? r.survival.ToString("F1", inv) : ">" + r.survival.ToString("F0", inv);
    var first = r.firstLevelUp?.ToString("F1", inv) ?? "-";
    Console.WriteLine($"{r.seed,4} {survival,11} {first,15} {r.levels,7} {r.bullet,7} {r.kiss,5} {r.orbit,6} {r.kamikaze,9} {r.bosses,11}");
}
var ok = runs.Where(r => r.error is null).ToArray();
// Median needs at least one value; an empty array would make it index -1.
if (ok.Length == 0) return 1;
var medianSurvival = Median(ok.Select(r => r.survival));
// A run with no level-up counts as infinitely late, not as absent, so the median becomes infinite
// and reads OUT once half the runs have none.
var medianFirst = Median(ok.Select(r => r.firstLevelUp ?? double.PositiveInfinity));
var longWithoutBoss = ok.Count(r => r.survival > 180 && r.bosses == 0);
Console.WriteLine();
Console.WriteLine($"median survival {medianSurvival:F1} s ({medianSurvival / 60:F2} min; wanted 3 to 8 min) {(medianSurvival is >= 180 and <= 480 ? "ok" : "OUT")}");
Console.WriteLine($"median first level-up {medianFirst:F1} s (wanted 20 to 40 s) {(medianFirst is >= 20 and <= 40 ? "ok" : "OUT")}");
Console.WriteLine($"runs past 3 min without a boss: {longWithoutBoss} of {ok.Count(r => r.survival > 180)} {(longWithoutBoss == 0 ? "ok" : "OUT")}");
Console.WriteLine($"median levels {Median(ok.Select(r => (double)r.levels)):F1}, median kills {Median(ok.Select(r => (double)(r.bullet + r.kiss + r.orbit + r.kamikaze))):F0}");
try { work.Delete(recursive: true); } catch (IOException) { }
return ok.Length == runs.Length ? 0 : 1;

async Task<Run> RunSeed(int seed)
{
    var folder = work.CreateSubdirectory("seed" + seed).FullName;
    var reportPath = Path.Combine(folder, "report.json");
    var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
    foreach (var a in new[] { gameDll, "--headless", "--autoplay", "--lives", "1", "--seed", seed.ToString(inv),
                 "--seconds", maxSeconds.ToString(inv), "--report", reportPath })
        start.ArgumentList.Add(a);
    start.Environment["QUILLMERE_CONFIG_DIR"] = folder;
    start.Environment["QUILLMERE_DATA_DIR"] = folder;
    start.Environment["QUILLMERE_ANALYTICS"] = "off";
    using var process = Process.Start(start)!;
    // Both pipes are drained while the child runs, because a full one would block it and the wait
    // below would never end.
    var stderr = process.StandardError.ReadToEndAsync();
    _ = process.StandardOutput.ReadToEndAsync();
    await process.WaitForExitAsync();
    if (process.ExitCode != 0 || !File.Exists(reportPath))
        return new Run(seed, $"exit code {process.ExitCode}: {(await stderr).Trim()}", 0, false, null, 0, 0, 0, 0, 0, 0);
    var report = JsonNode.Parse(File.ReadAllText(reportPath))!;
    var lives = report["survivalSeconds"]!.AsArray();
    // An empty survivalSeconds list means no life ended, so the simulated time stands in for
    // survival.
    var died = lives.Count > 0;
    var survival = died ? lives[0]!.GetValue<double>() : report["simulatedSeconds"]!.GetValue<double>();
    var bosses = report["bossesMet"]!.AsArray();
    // Levels count from 1, so 4 level-ups give level 5.
    return new Run(seed, null, survival, died, report["firstLevelUpSeconds"]?.GetValue<double>(),
        1 + Int(report, "levelUps"), Int(report, "killsByBullet"), Int(report, "killsByKiss"), Int(report, "killsByOrbit"),
        Int(report, "killsByKamikaze"), bosses.Count > 0 ? bosses[0]!.GetValue<int>() : 0);
}

// A missing or null counter reads as 0.
static int Int(JsonNode report, string name) => report[name]?.GetValue<int>() ?? 0;

// Sorts first, then takes the middle value or the mean of the middle two: 1, 2, 3, 10 gives mid 2
// and (2 + 3) / 2 = 2.5.
static double Median(IEnumerable<double> values)
{
    var sorted = values.OrderBy(v => v).ToArray();
    var mid = sorted.Length / 2;
    return sorted.Length % 2 == 1 ? sorted[mid] : (sorted[mid - 1] + sorted[mid]) / 2;
}

record Run(int seed, string? error, double survival, bool died, double? firstLevelUp, int levels,
    int bullet, int kiss, int orbit, int kamikaze, int bosses);
