// GameFrameSpread: the real game frame (GameFrameBenchmark's scene) timed frame by frame with a stopwatch, for a
// long steady run a sampling trace can be taken over, and for medians that a loaded machine disturbs less
// than means (the fastest frame in 10 is steadier still on a busy machine), and the
// thread's CPU time a frame, which does not count waiting for a core. Run: dotnet run -c Release --project bench/Benchmarks -- game [--burgers N] [--frames F] [--warmup-seconds S]
using System.Diagnostics;

namespace Benchmarks.Game;

public static class GameFrameSpread
{
    public static int Run(string[] args)
    {
        var only = Option(args, "--burgers", -1);
        var frames = Option(args, "--frames", 1200);
        var warmupSeconds = Option(args, "--warmup-seconds", 2);
        var sizes = only >= 0 ? new[] { only } : new[] { 0, 50, 200, 1000 };
        var medians = new Dictionary<int, double>();
        foreach (var burgers in sizes)
        {
            var bench = new GameFrameBenchmark { Burgers = burgers };
            bench.Setup();
            // Long enough for the runtime to finish optimising the frame's code (tiered compilation waits
            // for a quiet spell), else a small scene is timed in its first, slow code.
            var warm = Stopwatch.StartNew();
            while (warm.Elapsed.TotalSeconds < warmupSeconds) bench.Frame();
            var times = new double[frames];
            var bytesBefore = GC.GetAllocatedBytesForCurrentThread();
            var cpuBefore = ThreadCpuClock.Microseconds();
            for (var i = 0; i < frames; i++)
            {
                var start = Stopwatch.GetTimestamp();
                bench.Frame();
                times[i] = Stopwatch.GetElapsedTime(start).TotalMicroseconds;
            }
            var cpu = (ThreadCpuClock.Microseconds() - cpuBefore) / frames;
            var bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
            bench.Cleanup();
            var mean = times.Average();
            Array.Sort(times);
            var median = times[frames / 2];
            var fast = times[frames / 10];
            medians[burgers] = median;
            var perBurger = burgers > 0 && medians.TryGetValue(0, out var empty) ? $", {(median - empty) / burgers:F3} us per burger (median less the empty scene's)" : "";
            Console.WriteLine($"game: {burgers} burgers, {frames} frames: mean {mean:F1} us, median {median:F1} us, fastest in 10 {fast:F1} us, " +
                              $"CPU {cpu:F1} us a frame, " +
                              $"slowest in 100 {times[(int)(frames * 0.99)]:F1} us{perBurger}, {(double)bytes / frames:F1} bytes a frame");
        }
        return 0;
    }

    static int Option(string[] args, string name, int fallback)
    {
        var at = Array.IndexOf(args, name);
        return at >= 0 && at + 1 < args.Length && int.TryParse(args[at + 1], out var v) ? v : fallback;
    }
}
