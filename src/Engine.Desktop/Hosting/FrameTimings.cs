// FrameTimings: wall-clock cost and managed allocation of each frame, for the run report.
// Contract: recording a frame allocates nothing and the memory is fixed however long the run, so the
// report's allocation figure is the frame's own. The mean frame time is exact; percentiles come from a
// histogram of logarithmic buckets 1 % wide (0.1 us to about 3 hours), so they are within 1 %.
// Key decision: the steady allocation is the mean over about the last half of the run, read from a
// few dozen checkpoints of the running total that thin out (every other one dropped) as the run grows.
using System.Diagnostics;

namespace Engine.Desktop.Hosting;

public sealed class FrameTimings
{
    const double SmallestMs = 0.0001;
    const double BucketRatio = 1.01;
    const int BucketCount = 2560;
    const int CheckpointCapacity = 64;

    static readonly double LogRatio = Math.Log(BucketRatio);

    readonly long[] buckets = new long[BucketCount];
    readonly long[] checkpointFrames = new long[CheckpointCapacity];
    readonly long[] checkpointBytes = new long[CheckpointCapacity];
    int checkpointCount = 1; // frame 0, no bytes
    long checkpointStride = 1;
    long count;
    double sumMs;
    double minMs = double.MaxValue;
    double maxMs;
    long totalBytes;
    long startBytes;
    long startTicks;

    public int Count => (int)Math.Min(count, int.MaxValue);

    public void BeginFrame()
    {
        startBytes = GC.GetAllocatedBytesForCurrentThread();
        startTicks = Stopwatch.GetTimestamp();
    }

    public void EndFrame()
    {
        var ms = Stopwatch.GetElapsedTime(startTicks).TotalMilliseconds;
        Record(ms, GC.GetAllocatedBytesForCurrentThread() - startBytes);
    }

    /// <summary>Adds one frame that took <paramref name="milliseconds"/> and allocated <paramref name="allocatedBytes"/>.</summary>
    public void Record(double milliseconds, long allocatedBytes)
    {
        if (!double.IsFinite(milliseconds) || milliseconds < 0) milliseconds = 0;
        count++;
        sumMs += milliseconds;
        minMs = Math.Min(minMs, milliseconds);
        maxMs = Math.Max(maxMs, milliseconds);
        buckets[BucketOf(milliseconds)]++;
        totalBytes += Math.Max(0, allocatedBytes);
        if (count % checkpointStride == 0) AddCheckpoint();
    }

    public double MeanMs => count == 0 ? 0 : sumMs / count;

    /// <summary>The frame time that <paramref name="p"/> percent of the frames do not exceed (within 1 %).</summary>
    public double PercentileMs(double p)
    {
        if (count == 0) return 0;
        var rank = Math.Clamp((long)Math.Ceiling(p / 100.0 * count), 1, count);
        long seen = 0;
        for (var i = 0; i < BucketCount; i++)
        {
            seen += buckets[i];
            if (seen >= rank) return Math.Clamp(SmallestMs * Math.Pow(BucketRatio, i + 0.5), minMs, maxMs);
        }
        return maxMs;
    }

    /// <summary>Mean bytes allocated per frame over about the last half of the run (after start-up and warm-up).</summary>
    public double SteadyAllocatedBytesPerFrame
    {
        get
        {
            if (count == 0) return 0;
            // The first checkpoint at or after the half-way frame; the window is then at most the last half.
            var from = checkpointCount - 1;
            for (var i = 0; i < checkpointCount; i++)
            {
                if (checkpointFrames[i] * 2 >= count && checkpointFrames[i] < count) { from = i; break; }
            }
            if (checkpointFrames[from] >= count) from = Math.Max(0, from - 1);
            return (double)(totalBytes - checkpointBytes[from]) / (count - checkpointFrames[from]);
        }
    }

    static int BucketOf(double ms)
    {
        if (ms <= SmallestMs) return 0;
        return (int)Math.Min(BucketCount - 1, Math.Log(ms / SmallestMs) / LogRatio);
    }

    void AddCheckpoint()
    {
        if (checkpointCount == CheckpointCapacity)
        {
            // Keep every other checkpoint (frame 0 stays first) and take them half as often from now on.
            var kept = 0;
            for (var i = 0; i < checkpointCount; i += 2)
            {
                checkpointFrames[kept] = checkpointFrames[i];
                checkpointBytes[kept] = checkpointBytes[i];
                kept++;
            }
            checkpointCount = kept;
            checkpointStride *= 2;
            if (count % checkpointStride != 0) return;
        }
        checkpointFrames[checkpointCount] = count;
        checkpointBytes[checkpointCount] = totalBytes;
        checkpointCount++;
    }
}
