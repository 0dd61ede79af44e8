// SoakRun: the game's headless autoplay for a number of wall-clock minutes, watched for the faults that only
// long play shows: exceptions, memory that keeps growing, frames that stall.
// Contract: prints every exception (the first few in full), the process memory (working set) and the live
// managed heap at the first and at the last minute, and the largest frame time (of the whole run and of the
// run after its first 5 s); exits 1 when an exception was thrown, the memory of the last minute is more
// than 10 % above the first minute's, or a frame after the first 5 s took longer than 100 ms; else 0.
// The first seconds are left out of the frame verdict because they hold the just-in-time compilation of
// the game's code, which a player meets once at start, not during play.
// Key decision: memory is sampled every 5 s between frames, both figures after a full collection that
// compacts the heap and gives its free memory back to the system, so a sample measures what the game still
// holds, not what the collector last kept committed for allocation; its own cost never counts as a frame.
// The working set as it was just before that collection (while playing) is shown beside it.
// Run with: dotnet run -c Release --project bench/Benchmarks -- soak MINUTES [--seed N]
using System.Diagnostics;
using System.Globalization;
using Engine;
using Engine.Content;
using Engine.Desktop.Hosting;
using Engine.Services;
using Quillmere.Autoplay;
using Quillmere.Core;

namespace Benchmarks.Soak;

public static class SoakRun
{
    const double SampleSeconds = 5;
    const double AllowedGrowth = 0.10;
    const double FrameLimitMs = 100;
    static readonly TimeSpan WarmUp = TimeSpan.FromSeconds(5);
    const int ExceptionsShownInFull = 5;

    public static int Run(string[] args)
    {
        if (args.Length < 2 || !double.TryParse(args[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var minutes) || !(minutes > 0))
        {
            Console.Error.WriteLine("usage: soak MINUTES [--seed N]   (MINUTES a number above 0)");
            return 2;
        }
        var seed = 1;
        var seedAt = Array.IndexOf(args, "--seed");
        if (seedAt >= 0 && (seedAt + 1 >= args.Length || !int.TryParse(args[seedAt + 1], out seed)))
        {
            Console.Error.WriteLine("soak: --seed takes a whole number");
            return 2;
        }

        // The soak's settings and analytics stay in a folder of its own, never the player's.
        var folder = Path.Combine(Path.GetTempPath(), "quillmere-soak-" + Guid.NewGuid().ToString("N"));
        Product.Start(GameIdentity.Quillmere);
        using var log = new SoakLog();
        Log.AddSink(log);
        using var prefs = Prefs.Use(new SettingsStore(folder));
        using var analytics = Analytics.Use(new FileAnalytics(folder, "analytics.jsonl"));
        try
        {
            var result = Soak(minutes, seed, log);
            Console.WriteLine(result.Summary());
            return result.Passed ? 0 : 1;
        }
        finally
        {
            Log.RemoveSink(log);
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    static SoakResult Soak(double minutes, int seed, SoakLog log)
    {
        var world = new World(seed);
        Scenes.Register(world);
        world.LoadSceneNow(Scenes.Gameplay);
        var bot = new AutoplayBot(Scenes.Gameplay);

        var result = new SoakResult(minutes, seed);
        var process = Process.GetCurrentProcess();
        var total = TimeSpan.FromMinutes(minutes);
        var clock = Stopwatch.StartNew();
        var nextSample = TimeSpan.Zero;
        long frames = 0;
        while (clock.Elapsed < total)
        {
            if (clock.Elapsed >= nextSample)
            {
                result.Add(clock.Elapsed, Sample(process));
                nextSample += TimeSpan.FromSeconds(SampleSeconds);
                Console.WriteLine(result.Progress(clock.Elapsed, frames, world.ExceptionCount));
            }
            var start = Stopwatch.GetTimestamp();
            bot.BeforeFrame(world);
            world.Step(HostOptions.HeadlessStep);
            var ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            if (ms > result.LargestFrameMs) { result.LargestFrameMs = ms; result.LargestFrameAt = clock.Elapsed; }
            if (ms > result.LargestPlayFrameMs && clock.Elapsed >= WarmUp) { result.LargestPlayFrameMs = ms; result.LargestPlayFrameAt = clock.Elapsed; }
            frames++;
        }
        result.Add(clock.Elapsed, Sample(process));
        result.Frames = frames;
        result.SimulatedSeconds = frames * (double)HostOptions.HeadlessStep;
        result.Exceptions = world.ExceptionCount;
        result.ExceptionMessages.AddRange(log.Exceptions);
        result.OtherErrors = log.OtherErrors;
        result.Restarts = world.Stats.Get(MatchFigures.Restarts);
        return result;
    }

    static MemorySample Sample(Process process)
    {
        process.Refresh();
        var playing = process.WorkingSet64;
        // After an ordinary full collection the collector keeps freed memory committed for a while (more of it
        // the faster the frames allocate), so the working set then swings by several per cent with no change in
        // what is held. The aggressive mode compacts and returns that memory; the finalizers' leftovers go next.
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        var heap = GC.GetTotalMemory(forceFullCollection: false);
        process.Refresh();
        return new MemorySample(process.WorkingSet64, heap, playing);
    }

    /// <param name="WorkingSetBytes">The working set after the settling collection: what the process holds.</param>
    /// <param name="HeapBytes">The live managed heap after that collection.</param>
    /// <param name="PlayingWorkingSetBytes">The working set just before it, as the game was running.</param>
    public readonly record struct MemorySample(long WorkingSetBytes, long HeapBytes, long PlayingWorkingSetBytes);

    sealed class SoakResult(double minutes, int seed)
    {
        readonly List<(TimeSpan at, MemorySample memory)> samples = [];
        public double LargestFrameMs;
        public TimeSpan LargestFrameAt;
        public double LargestPlayFrameMs;
        public TimeSpan LargestPlayFrameAt;
        public long Frames;
        public double SimulatedSeconds;
        public int Exceptions;
        public int OtherErrors;
        public long Restarts;
        public readonly List<string> ExceptionMessages = [];

        public void Add(TimeSpan at, MemorySample memory) => samples.Add((at, memory));

        // The medians of the first minute after the warm-up and of the last minute (for a run of two minutes or
        // less, of its first and its last half).
        (MemorySample first, MemorySample last) Minutes()
        {
            var end = samples[^1].at;
            var window = TimeSpan.FromMinutes(Math.Min(1, minutes / 2));
            var first = samples.Where(s => s.at >= WarmUp && s.at <= WarmUp + window).Select(s => s.memory).DefaultIfEmpty(samples[^1].memory).ToList();
            var last = samples.Where(s => s.at >= end - window).Select(s => s.memory).ToList();
            return (Median(first), Median(last));
        }

        static MemorySample Median(List<MemorySample> list)
        {
            static long Middle(IEnumerable<long> values) { var sorted = values.Order().ToList(); return sorted[sorted.Count / 2]; }
            return new MemorySample(Middle(list.Select(s => s.WorkingSetBytes)), Middle(list.Select(s => s.HeapBytes)),
                Middle(list.Select(s => s.PlayingWorkingSetBytes)));
        }

        double Growth => Minutes().last.WorkingSetBytes / (double)Minutes().first.WorkingSetBytes - 1;
        double HeapGrowth => Minutes().last.HeapBytes / (double)Minutes().first.HeapBytes - 1;

        public bool Passed => Exceptions == 0 && Growth <= AllowedGrowth && LargestPlayFrameMs <= FrameLimitMs;

        public string Progress(TimeSpan at, long frames, int exceptions)
        {
            var m = samples[^1].memory;
            return $"soak {at:mm\\:ss}: {frames} frames, {exceptions} exceptions, working set {Mb(m.WorkingSetBytes)} (playing {Mb(m.PlayingWorkingSetBytes)}), heap {Mb(m.HeapBytes)}, largest frame {LargestFrameMs:F1} ms";
        }

        public string Summary()
        {
            var (first, last) = Minutes();
            var lines = new List<string>
            {
                $"Soak of {minutes} minutes (seed {seed}): {Frames} frames, {SimulatedSeconds:F0} simulated seconds, {Restarts} restarts",
                $"  exceptions: {Exceptions} (other errors logged: {OtherErrors})",
            };
            foreach (var message in ExceptionMessages.Take(ExceptionsShownInFull)) lines.Add("    " + message.ReplaceLineEndings("\n    "));
            if (ExceptionMessages.Count > ExceptionsShownInFull) lines.Add($"    ... and {ExceptionMessages.Count - ExceptionsShownInFull} more");
            lines.Add($"  working set, first minute {Mb(first.WorkingSetBytes)}, last minute {Mb(last.WorkingSetBytes)} ({Growth:+0.0%;-0.0%}; at most +{AllowedGrowth:0%})");
            lines.Add($"  live heap,   first minute {Mb(first.HeapBytes)}, last minute {Mb(last.HeapBytes)} ({HeapGrowth:+0.0%;-0.0%})");
            lines.Add($"  working set while playing (before each sample's collection), first minute {Mb(first.PlayingWorkingSetBytes)}, last minute {Mb(last.PlayingWorkingSetBytes)}");
            lines.Add($"  largest frame: {LargestFrameMs:F1} ms at {LargestFrameAt:mm\\:ss}; after the first {WarmUp.TotalSeconds} s: {LargestPlayFrameMs:F1} ms at {LargestPlayFrameAt:mm\\:ss} (at most {FrameLimitMs} ms)");
            lines.Add(Passed ? "  PASSED" : "  FAILED");
            return string.Join(Environment.NewLine, lines);
        }

        static string Mb(long bytes) => (bytes / (1024.0 * 1024.0)).ToString("F1", CultureInfo.InvariantCulture) + " MB";
    }

    // Keeps the logged exceptions (the world logs each with its stack) and lets nothing else through to the console.
    sealed class SoakLog : ILogSink, IDisposable
    {
        readonly object gate = new();
        public readonly List<string> Exceptions = [];
        public int OtherErrors;

        public void Write(in LogEntry entry)
        {
            if (entry.Level != LogLevel.Error) return;
            lock (gate)
            {
                if (entry.Message.StartsWith("Exception", StringComparison.Ordinal)) Exceptions.Add(entry.Message);
                else OtherErrors++;
            }
        }

        public void Dispose() { }
    }
}
