// FrameSpread: the game-like load timed frame by frame (BenchmarkDotNet reports means of many frames, which
// hide a slow frame now and then): mean, median, the slowest frame in 100 (99th percentile), the slowest of
// all, the cost per agent, the managed bytes a frame allocates and how often the crowd builds a distance
// field, and how many lines it casts over the mesh per agent and the cells those casts walk (the counts
// behind its steering), for each size. Beside them, what tells a slow frame's cause: the distance-field cells settled per
// frame (mean and the most in one frame, a machine-independent count of the crowd's largest piece of work),
// fields built whole at once in the timed frames (and spread on at once just far enough for one agent), collections, the thread's own CPU time per frame, and the
// slowest frame in 100 against the median of the 31 frames round it (on a shared machine the whole run slows
// down and speeds up for seconds at a time as other work comes and goes; this ratio shows only the frames
// that are slow next to their neighbours, i.e. the spikes the frame's own work makes).
// Before each size a throwaway scene of that size runs for a couple of seconds, so the timed code is the JIT's
// final code: the runtime compiles a method quickly first and again, optimised, only once it has been called
// often for a while (100 ms without new compiles, then 30 calls, then a background compile), and 900 frames of
// 50 agents pass in about 0.2 s, so the frames of small sizes were timed mostly on the first, slow code (a
// median 4x BenchmarkDotNet's mean at 50 agents, which runs thousands of frames before it measures).
// With --fingerprint, each size also prints a hash of the agents' positions and rotations after its frames, so two
// builds can show that they move the crowd identically.
// Run: dotnet run -c Release --project bench/Benchmarks -- load [--agents N] [--frames F] [--warmup W] [--jit-seconds S] [--fingerprint]
using System.Diagnostics;
using Benchmarks.Game;
using Engine.Navigation;

namespace Benchmarks.Load;

public static class FrameSpread
{
    const int Around = 15;

    public static int Run(string[] args)
    {
        var only = Option(args, "--agents", 0);
        var frames = Option(args, "--frames", 1200);
        var warmup = Option(args, "--warmup", 900);
        var jitSeconds = Option(args, "--jit-seconds", 2);
        var sizes = only > 0 ? new[] { only } : new[] { 50, 200, 1000, 5000 };
        foreach (var agents in sizes)
        {
            WarmTheJit(agents, jitSeconds);
            var scene = new LoadScene(agents);
            for (var i = 0; i < warmup; i++) scene.Frame();
            var times = new double[frames];
            var cpu = new double[frames];
            var settledIn = new long[frames];
            var mesh = scene.world.GetSystem<NavMesh>();
            var fieldsBefore = mesh.fieldsBuilt;
            var atOnceBefore = mesh.fieldsBuiltAtOnce;
            var spreadOnBefore = mesh.fieldsSpreadOn;
            var cellsBefore = mesh.fieldCellsSettled;
            var mostCells = 0L;
            var collectionsBefore = GC.CollectionCount(0);
            var castsBefore = mesh.linesCast;
            var walkedBefore = mesh.lineCellsWalked;
            var bytesBefore = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < frames; i++)
            {
                var cells = mesh.fieldCellsSettled;
                var cpuStart = ThreadCpuClock.Microseconds();
                var start = Stopwatch.GetTimestamp();
                scene.Frame();
                times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                cpu[i] = (ThreadCpuClock.Microseconds() - cpuStart) / 1000;
                settledIn[i] = mesh.fieldCellsSettled - cells;
                mostCells = Math.Max(mostCells, settledIn[i]);
            }
            var bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
            var collections = GC.CollectionCount(0) - collectionsBefore;
            var fields = mesh.fieldsBuilt - fieldsBefore;
            var atOnce = mesh.fieldsBuiltAtOnce - atOnceBefore;
            var spreadOn = mesh.fieldsSpreadOn - spreadOnBefore;
            var cellsPerFrame = (double)(mesh.fieldCellsSettled - cellsBefore) / frames;
            var spike = Percentile(AgainstNeighbours(times), 0.99);
            var casts = mesh.linesCast - castsBefore;
            var walked = mesh.lineCellsWalked - walkedBefore;
            var mean = times.Average();
            // Whether the slow frames are the ones with field work: the cells the slowest 1 % settled.
            var order = Enumerable.Range(0, frames).OrderBy(i => times[i]).ToArray();
            var slowCount = Math.Max(1, frames / 100);
            var slowCells = order[^slowCount..].Average(i => (double)settledIn[i]);
            var cpuMedian = Percentile(cpu, 0.5);
            var cpuP99 = Percentile(cpu, 0.99);
            Array.Sort(times);
            var median = times[frames / 2];
            var p99 = times[(int)(frames * 0.99)];
            Console.WriteLine($"load: {agents} agents, arena {scene.ArenaSize:F0} x {scene.ArenaSize:F0}, {frames} frames: " +
                              $"mean {mean:F3} ms, median {median:F3} ms, slowest in 100 {p99:F3} ms ({p99 / median:F2} x median), " +
                              $"slowest {times[^1]:F3} ms, {mean * 1000 / agents:F2} us per agent, {(double)bytes / frames:F1} bytes a frame, " +
                              $"{fields * 100.0 / frames:F1} fields built per 100 frames, " +
                              $"{(double)casts / frames / agents:F2} line casts per agent a frame walking {(double)walked / frames / agents:F1} cells");
            if (args.Contains("--fingerprint")) Console.WriteLine($"      fingerprint of the agents' poses after {warmup + frames} frames: {scene.Fingerprint():x16}");
            Console.WriteLine($"      field cells settled {cellsPerFrame:F0} a frame (most in one frame {mostCells}), " +
                              $"the slowest {slowCount} frames {slowCells:F0} a frame; {atOnce} fields built whole at once, {spreadOn} spread on to an agent at once, {collections} collections; thread CPU median {cpuMedian:F3} ms, " +
                              $"slowest in 100 {cpuP99:F3} ms; slowest in 100 against its {2 * Around} neighbours {spike:F2} x");
        }
        return 0;
    }

    /// <summary>Runs a scene of the size for a while and lets it go, so the measured scene (whose frames stay the same frames) runs on optimised code.</summary>
    static void WarmTheJit(int agents, int seconds)
    {
        if (seconds <= 0) return;
        var scene = new LoadScene(agents);
        var start = Stopwatch.GetTimestamp();
        while (Stopwatch.GetElapsedTime(start).TotalSeconds < seconds) scene.Frame();
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
    }

    /// <summary>Each frame's time over the median of the frames round it.</summary>
    static double[] AgainstNeighbours(double[] times)
    {
        var ratios = new double[times.Length];
        var window = new List<double>();
        for (var i = 0; i < times.Length; i++)
        {
            window.Clear();
            for (var k = Math.Max(0, i - Around); k <= Math.Min(times.Length - 1, i + Around); k++) window.Add(times[k]);
            window.Sort();
            ratios[i] = times[i] / window[window.Count / 2];
        }
        return ratios;
    }

    static double Percentile(double[] values, double q)
    {
        var sorted = (double[])values.Clone();
        Array.Sort(sorted);
        return sorted[Math.Min(sorted.Length - 1, (int)(sorted.Length * q))];
    }

    static int Option(string[] args, string name, int fallback)
    {
        var at = Array.IndexOf(args, name);
        return at >= 0 && at + 1 < args.Length && int.TryParse(args[at + 1], out var v) ? v : fallback;
    }
}
