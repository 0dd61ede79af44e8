using Engine.Desktop.Hosting;

namespace Engine.Desktop.Tests.Headless;

public sealed class FrameTimingsTests
{
    [Fact]
    public void Recording_frames_allocates_nothing_however_long_the_run()
    {
        var timings = new FrameTimings();
        for (var i = 0; i < 100; i++) { timings.BeginFrame(); timings.EndFrame(); }

        // The runtime itself (the JIT replacing a hot loop) may allocate on this thread once: the best of three counts.
        var allocated = long.MaxValue;
        for (var attempt = 0; attempt < 3; attempt++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < 100_000; i++) { timings.BeginFrame(); timings.EndFrame(); }
            allocated = Math.Min(allocated, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        Assert.Equal(0, allocated);
        Assert.Equal(300_100, timings.Count);
    }

    [Fact]
    public void A_headless_run_reports_exactly_what_each_frame_itself_allocates()
    {
        // 20,000 frames: the old per-frame lists grew inside the measured second half of such a run.
        var world = new World();
        object? keep = null;
        var timings = HeadlessHost.Run(world, new HostOptions { Headless = true, Frames = 20_000 }, _ => keep = new byte[1000]);
        GC.KeepAlive(keep);

        // A byte[1000] is 1,024 bytes with its header on 64-bit; the empty world's step allocates nothing (the
        // old per-frame lists added 26 bytes a frame here; a stray runtime allocation adds a hundredth).
        Assert.InRange(timings.SteadyAllocatedBytesPerFrame, 1024, 1025);
    }

    public static TheoryData<double[], int[], double, double> Runs => new()
    {
        // durations, how many frames of each, expected mean, expected p99
        { [1.0, 50.0], [990, 10], (990 * 1.0 + 10 * 50.0) / 1000, 1.0 },
        { [1.0, 50.0], [980, 20], (980 * 1.0 + 20 * 50.0) / 1000, 50.0 },
        { [16.6], [1], 16.6, 16.6 },
        { [0.0004, 3.0, 2_000_000.0], [500, 499, 1], (500 * 0.0004 + 499 * 3.0 + 2_000_000.0) / 1000, 3.0 },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void Mean_is_exact_and_the_99th_percentile_is_within_one_percent(double[] durations, int[] counts, double mean, double p99)
    {
        var timings = new FrameTimings();
        for (var d = 0; d < durations.Length; d++)
            for (var i = 0; i < counts[d]; i++) timings.Record(durations[d], 0);

        Assert.Equal(mean, timings.MeanMs, 9);
        Assert.InRange(timings.PercentileMs(99), p99 * 0.99, p99 * 1.01);
    }

    [Fact]
    public void Steady_allocation_is_the_mean_over_about_the_last_half_of_the_run()
    {
        var timings = new FrameTimings();
        Assert.Equal(0, timings.SteadyAllocatedBytesPerFrame);
        for (var i = 0; i < 10_000; i++) timings.Record(1, i < 5_000 ? 100_000 : 40); // start-up, then steady

        Assert.Equal(40, timings.SteadyAllocatedBytesPerFrame);
        Assert.Equal(0, new FrameTimings().PercentileMs(99));
    }
}
