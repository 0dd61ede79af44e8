using System.Diagnostics;
using System.Text.Json;
using Engine.Content;
using ChildProcesses;
using Xunit.Abstractions;

namespace Engine.Tests.Content;

// The settings store under SIGKILL: a child process rewrites plain and encrypted entries in a tight loop and
// is killed at a random moment, hundreds of times; after every kill the file must parse, and every entry
// must hold the value it had before the write in flight or the value that write was storing.
[Collection("Engine log")]
public sealed class SettingsKillTests(ITestOutputHelper output) : IDisposable
{
    const int Lanes = 6;          // child processes killed side by side, each in its own folder
    const int KillsPerLane = 50;
    const string KeyText = "kill test key";
    const string Unopenable = "\0could not be opened";

    readonly TempFolder temp = new();

    public void Dispose() => temp.Dispose();

    sealed record LaneResult(int Kills, int KillsInsideAWrite, int RoundsThatWrote, List<string> Problems);

    [Fact]
    public async Task A_writer_killed_at_random_moments_always_leaves_the_old_or_the_new_value_of_every_entry()
    {
        var clock = Stopwatch.StartNew();
        var results = await Task.WhenAll(Enumerable.Range(0, Lanes).Select(lane => Task.Run(() => RunLane(lane))));

        var kills = results.Sum(r => r.Kills);
        var inside = results.Sum(r => r.KillsInsideAWrite);
        output.WriteLine($"{kills} kills in {clock.Elapsed.TotalSeconds:F1} s, {inside} of them inside a write (a temporary file left behind), " +
                         $"{results.Sum(r => r.RoundsThatWrote)} rounds stored at least one new value");
        Assert.Empty(results.SelectMany(r => r.Problems));
        Assert.Equal(Lanes * KillsPerLane, kills);
        Assert.True(inside >= kills / 10, $"only {inside} of {kills} kills landed inside a write: the test is not reaching the writes");
    }

    LaneResult RunLane(int lane)
    {
        var folder = temp.Combine("lane-" + lane);
        Directory.CreateDirectory(folder);
        var random = new System.Random(1000 + lane);
        var keys = SettingsChurn.PlainKeys.Append(SettingsChurn.IntKey).Concat(SettingsChurn.EncryptedKeys).ToArray();
        var stored = keys.ToDictionary(k => k, _ => (string?)null); // what the file held after the last kill
        var problems = new List<string>();
        int kills = 0, inside = 0, wrote = 0;
        for (var round = 0; round < KillsPerLane && problems.Count == 0; round++)
        {
            var announced = KillOnce(folder, round, random);
            kills++;
            if (Directory.GetFiles(folder, SettingsStore.FileName + ".tmp-*").Length > 0) inside++;
            if (announced.Count > 0) wrote++;

            if (File.Exists(Path.Combine(folder, SettingsStore.FileName)))
            {
                try { using var _ = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(folder, SettingsStore.FileName))); }
                catch (JsonException e) { problems.Add($"lane {lane} round {round}: the file does not parse ({e.Message})"); break; }
            }
            var store = new SettingsStore(folder);
            var encrypted = new EncryptedSettings(store, KeyText);
            if (Directory.GetFiles(folder, "*.corrupt-*").Length > 0) { problems.Add($"lane {lane} round {round}: the file was set aside as unreadable"); break; }

            foreach (var key in keys)
            {
                var actual = Read(store, encrypted, key);
                var allowed = Allowed(key, round, announced.GetValueOrDefault(key) ?? [], stored[key]);
                if (!allowed.Contains(actual))
                    problems.Add($"lane {lane} round {round}: \"{key}\" holds {Show(actual)}, expected one of {string.Join(", ", allowed.Select(Show))}");
                stored[key] = actual;
            }
        }
        return new LaneResult(kills, inside, wrote, problems);
    }

    static string? Read(SettingsStore store, EncryptedSettings encrypted, string key)
    {
        if (key == SettingsChurn.IntKey) return store.HasKey(key) ? store.GetInt(key).ToString() : null;
        if (SettingsChurn.EncryptedKeys.Contains(key)) return encrypted.HasKey(key) ? encrypted.GetString(key, Unopenable) : null;
        return store.HasKey(key) ? store.GetString(key) : null;
    }

    // The write in flight (the last announced) or the one before it; before its second write of a round, the
    // entry may still hold what the last round left.
    static List<string?> Allowed(string key, int round, List<int> announced, string? before)
    {
        var allowed = new List<string?>();
        foreach (var i in announced.TakeLast(2)) allowed.Add(key == SettingsChurn.IntKey ? SettingsChurn.IntValue(round, i).ToString() : SettingsChurn.Value(key, round, i));
        if (announced.Count < 2) allowed.Add(before);
        return allowed;
    }

    static string Show(string? value) => value is null ? "nothing" : value.Length > 24 ? $"\"{value[..24]}...\" ({value.Length} chars)" : $"\"{value}\"";

    /// <summary>Starts the writer, kills it at a random moment, and returns the writes it announced (by key, in order).</summary>
    static Dictionary<string, List<int>> KillOnce(string folder, int round, System.Random random)
    {
        var probe = Path.Combine(AppContext.BaseDirectory, "Engine.ProcessProbe.dll");
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } path ? path : "dotnet";
        var start = new ProcessStartInfo(host) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var argument in new[] { probe, "settings-churn", folder, KeyText, round.ToString() }) start.ArgumentList.Add(argument);

        var lines = new List<string>();
        using var ready = new ManualResetEventSlim();
        using var child = new Process { StartInfo = start };
        child.OutputDataReceived += (_, e) =>
        {
            if (e.Data is null) return;
            lock (lines) lines.Add(e.Data);
            if (e.Data == "ready") ready.Set();
        };
        child.Start();
        child.BeginOutputReadLine();
        child.BeginErrorReadLine();
        // Most kills land among the writes; one in ten while the store is still loading.
        if (random.Next(10) == 0) Thread.Sleep(random.Next(60));
        else
        {
            ready.Wait(TimeSpan.FromSeconds(30));
            Thread.Sleep(random.Next(25));
        }
        child.Kill(); // SIGKILL on Unix
        child.WaitForExit();

        var announced = new Dictionary<string, List<int>>();
        lock (lines)
        {
            foreach (var line in lines)
            {
                var parts = line.Split(' ');
                // A line the kill cut short announced nothing: its write had not begun.
                if (parts.Length != 3 || parts[0] != "w" || !int.TryParse(parts[2], out var i)) continue;
                if (!announced.TryGetValue(parts[1], out var list)) announced[parts[1]] = list = [];
                list.Add(i);
            }
        }
        return announced;
    }
}
