/*
 * Tests FileAnalytics, which appends each event as one JSON line to a file. Events sent before
 * Initialize wait in memory and are written by it; later ones are appended at once. Every test
 * gets its own temporary folder and a clock it can move, then reads the file back, mostly through
 * Lines. The later tests cover failed writes, a torn last line, and threads or processes that
 * append to one file together.
 */
using System.Text.Json;
using Engine.Services;
using Engine.Tests.Content;

namespace Engine.Tests.Services;

// Log sinks are process-wide and adding one races with removing another, so the classes that
// capture the log take turns.
[Collection("Engine log")]
public sealed class FileAnalyticsTests : IDisposable
{
    readonly TempFolder temp = new();
    /// <summary>
    /// The clock handed to the client reads this field on each call, so moving it affects clients
    /// that already exist.
    /// </summary>
    DateTime now = new(2025, 3, 1, 12, 0, 0, DateTimeKind.Utc);

    public void Dispose() => temp.Dispose();

    const string FileName = "analytics.jsonl";

    FileAnalytics Create(string? folder = null, bool enabled = true) => new(folder ?? temp.Path, FileName, enabled, () => now);

    string AnalyticsFile => temp.Combine(FileName);

    (string Time, string Event)[] Lines(string? file = null) =>
        File.ReadAllLines(file ?? AnalyticsFile).Select(line =>
        {
            using var document = JsonDocument.Parse(line);
            var root = document.RootElement;
            // Exactly two properties, so an extra field in the line format fails every test that
            // reads through here.
            Assert.Equal(2, root.EnumerateObject().Count());
            return (root.GetProperty("time").GetString()!, root.GetProperty("event").GetString()!);
        }).ToArray();

    [Fact]
    public void Events_before_initialize_are_kept_with_their_time_and_written_at_initialize()
    {
        var analytics = Create();
        analytics.DesignEvent("player:levelUp_2");
        // Moved between the events and before Initialize, so the times expected below can only
        // come from when each event was sent, not from when it was written.
        now = now.AddSeconds(1.5);
        analytics.DesignEvent("player:levelUp_3");
        Assert.False(File.Exists(AnalyticsFile));

        analytics.Initialize();

        Assert.Equal([("2025-03-01T12:00:00.000Z", "player:levelUp_2"), ("2025-03-01T12:00:01.500Z", "player:levelUp_3")], Lines());
    }

    [Fact]
    public void Events_after_initialize_are_appended_at_once_and_a_second_initialize_adds_nothing()
    {
        File.WriteAllText(AnalyticsFile, """{"time":"2025-01-01T00:00:00.000Z","event":"earlier run"}""" + "\n");
        var analytics = Create();
        analytics.Initialize();
        analytics.DesignEvent("a");
        // By now "a" is in the file; writing it again here would show up as a duplicate in the
        // list.
        analytics.Initialize();
        analytics.DesignEvent("b");

        Assert.Equal(["earlier run", "a", "b"], Lines().Select(l => l.Event));
    }

    [Fact]
    public void Identifiers_with_quotes_and_line_breaks_stay_one_line_each()
    {
        var analytics = Create();
        analytics.Initialize();
        analytics.DesignEvent("say \"hi\"\nthen\\go");
        analytics.DesignEvent("next");

        // Reading splits the file at line breaks, so two entries come back only if the break
        // inside the identifier was written as a JSON escape.
        Assert.Equal(["say \"hi\"\nthen\\go", "next"], Lines().Select(l => l.Event));
    }

    [Fact]
    public void Switched_off_it_records_nothing_and_switching_off_drops_what_waits()
    {
        var analytics = Create(enabled: false);
        analytics.DesignEvent("ignored");
        analytics.Initialize();
        Assert.False(File.Exists(AnalyticsFile));

        var other = Create();
        other.DesignEvent("waiting");
        // Drops the waiting event at once. Switching on again before the next event shows that it
        // does not come back, while "kept" is written directly because Initialize has already been
        // called.
        other.Enabled = false;
        other.Initialize();
        other.Enabled = true;
        other.DesignEvent("kept");

        Assert.Equal(["kept"], Lines().Select(l => l.Event));
    }

    [Fact]
    public void A_failed_write_keeps_the_events_for_the_next_try()
    {
        var folder = temp.Combine("data");
        // A file occupies the folder's path, so the folder cannot be created and every write fails
        // until the file is deleted.
        File.WriteAllText(folder, "a file where the folder should be");
        using var log = new Engine.LogCapture();
        var analytics = Create(folder);
        analytics.Initialize();
        analytics.DesignEvent("first");
        analytics.DesignEvent("second");
        // Two events failed to be written, but only one warning naming the folder may appear.
        Assert.Single(log.Entries, e => e.Level == Engine.LogLevel.Warning && e.Message.Contains(folder));

        File.Delete(folder);
        analytics.DesignEvent("third");

        // The third event carries the two kept ones with it, in the order they were sent, and the
        // folder is created on the way.
        Assert.Equal(["first", "second", "third"], Lines(Path.Combine(folder, FileName)).Select(l => l.Event));
    }

    [Fact]
    public void Clients_appending_to_one_file_at_once_keep_every_line_whole()
    {
        // Each client opens the file itself, as another process would; they append at the same time.
        const int clients = 4, eventsEach = 1500;
        var all = Enumerable.Range(0, clients).Select(_ => Create()).ToArray();
        foreach (var client in all) client.Initialize();
        // Holds each thread until all four are ready, so that their writes really overlap.
        using var start = new Barrier(clients);
        var writers = all.Select((client, c) => new Thread(() =>
        {
            start.SignalAndWait();
            for (var i = 0; i < eventsEach; i++) client.DesignEvent($"client{c}:event{i}");
        })).ToArray();
        foreach (var writer in writers) writer.Start();
        foreach (var writer in writers) writer.Join();

        var events = Lines().Select(l => l.Event).ToArray();
        Assert.Equal(clients * eventsEach, events.Length);
        // The events of different clients may interleave freely, but each client's own must keep
        // their order. The colon belongs to the prefix that picks them out.
        for (var c = 0; c < clients; c++)
            Assert.Equal(Enumerable.Range(0, eventsEach).Select(i => $"client{c}:event{i}"), events.Where(e => e.StartsWith($"client{c}:")));
    }

    [Fact]
    public void A_line_left_unfinished_by_a_crash_does_not_swallow_the_next_event()
    {
        // The second line breaks off without a line end, as after a crash in the middle of a
        // write.
        File.WriteAllText(AnalyticsFile, """{"time":"2025-01-01T00:00:00.000Z","event":"whole"}""" + "\n" + """{"time":"2025-01-01T00:""");
        var analytics = Create();
        analytics.Initialize();
        analytics.DesignEvent("next");

        // Read raw and not through Lines, because the broken second line is not valid JSON. The
        // new event must start a third line instead of continuing the fragment.
        var lines = File.ReadAllLines(AnalyticsFile);
        Assert.Equal(3, lines.Length);
        Assert.Contains("\"next\"", lines[2]);
    }

    [Fact]
    public void Processes_appending_at_the_same_time_keep_every_line_whole()
    {
        // Starts four probe processes on the same file, each with its own prefix and 500 events,
        // and collects their exit codes.
        var codes = ProcessProbe.RunAll(Enumerable.Range(0, 4).Select(p => new[] { "analytics", temp.Path, FileName, $"p{p}:", "500" }).ToArray());

        Assert.All(codes, code => Assert.Equal(0, code));
        var events = Lines().Select(l => l.Event).ToHashSet();
        // The set removes duplicates, so 2000 means that many different events; their order is
        // left open.
        Assert.Equal(4 * 500, events.Count);
        for (var p = 0; p < 4; p++)
            for (var i = 0; i < 500; i++) Assert.Contains($"p{p}:{i}", events);
    }
}
