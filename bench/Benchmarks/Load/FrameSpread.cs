// FrameSpread: the game-like load timed frame by frame (BenchmarkDotNet reports means of many frames, which
// hide a slow frame now and then): mean, median, the slowest frame in 100 (99th percentile), the slowest of
// all, the cost per agent, the managed bytes a frame allocates and how often the crowd builds a distance
// field (a machine-independent count of its largest piece of work) and how many lines it casts over the mesh
// per agent and the cells those casts walk (the counts behind its steering), for each size.
// Run: dotnet run -c Release --project bench/Benchmarks -- load [--agents N] [--frames F]
using System.Diagnostics;
using Engine.Navigation;

namespace Benchmarks.Load;

public static class FrameSpread
{
    public static int Run(string[] args)
    {
        var only = Option(args, "--agents", 0);
        var frames = Option(args, "--frames", 1200);
        var warmup = Option(args, "--warmup", 900);
        var sizes = only > 0 ? new[] { only } : new[] { 50, 200, 1000, 5000 };
        foreach (var agents in sizes)
        {
            var scene = new LoadScene(agents);
            for (var i = 0; i < warmup; i++) scene.Frame();
            var times = new double[frames];
            var mesh = scene.world.GetSystem<NavMesh>();
            var fieldsBefore = mesh.fieldsBuilt;
            var castsBefore = mesh.linesCast;
            var walkedBefore = mesh.lineCellsWalked;
            var bytesBefore = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < frames; i++)
            {
                var start = Stopwatch.GetTimestamp();
                scene.Frame();
                times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            }
            var bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
            var fields = mesh.fieldsBuilt - fieldsBefore;
            var casts = mesh.linesCast - castsBefore;
            var walked = mesh.lineCellsWalked - walkedBefore;
            var mean = times.Average();
            Array.Sort(times);
            var median = times[frames / 2];
            var p99 = times[(int)(frames * 0.99)];
            Console.WriteLine($"load: {agents} agents, arena {scene.ArenaSize:F0} x {scene.ArenaSize:F0}, {frames} frames: " +
                              $"mean {mean:F3} ms, median {median:F3} ms, slowest in 100 {p99:F3} ms ({p99 / median:F2} x median), " +
                              $"slowest {times[^1]:F3} ms, {mean * 1000 / agents:F2} us per agent, {(double)bytes / frames:F1} bytes a frame, " +
                              $"{fields * 100.0 / frames:F1} fields built per 100 frames, " +
                              $"{(double)casts / frames / agents:F2} line casts per agent a frame walking {(double)walked / frames / agents:F1} cells");
        }
        return 0;
    }

    static int Option(string[] args, string name, int fallback)
    {
        var at = Array.IndexOf(args, name);
        return at >= 0 && at + 1 < args.Length && int.TryParse(args[at + 1], out var v) ? v : fallback;
    }
}
