// FrameTimings: wall-clock cost and managed allocation of each frame, for the run report.
using System.Diagnostics;

namespace Engine.Desktop.Hosting;

public sealed class FrameTimings
{
    readonly List<double> frameMs = new(4096);
    readonly List<long> frameBytes = new(4096);
    long startBytes;
    long startTicks;

    public int Count => frameMs.Count;

    public void BeginFrame()
    {
        startBytes = GC.GetAllocatedBytesForCurrentThread();
        startTicks = Stopwatch.GetTimestamp();
    }

    public void EndFrame()
    {
        frameMs.Add(Stopwatch.GetElapsedTime(startTicks).TotalMilliseconds);
        frameBytes.Add(GC.GetAllocatedBytesForCurrentThread() - startBytes);
    }

    public double MeanMs => frameMs.Count == 0 ? 0 : frameMs.Average();

    public double PercentileMs(double p)
    {
        if (frameMs.Count == 0) return 0;
        var sorted = frameMs.ToArray();
        Array.Sort(sorted);
        var index = (int)Math.Ceiling(p / 100.0 * sorted.Length) - 1;
        return sorted[Math.Clamp(index, 0, sorted.Length - 1)];
    }

    /// <summary>Mean bytes allocated per frame over the last half of the run (after start-up and warm-up).</summary>
    public double SteadyAllocatedBytesPerFrame
    {
        get
        {
            if (frameBytes.Count == 0) return 0;
            var from = frameBytes.Count / 2;
            double sum = 0;
            for (var i = from; i < frameBytes.Count; i++) sum += frameBytes[i];
            return sum / (frameBytes.Count - from);
        }
    }
}
