// ThreadCpuClock: CPU time the calling thread has used, from the kernel (Linux). On a machine shared with other
// builds, wall time mostly measures waiting for a core; the thread's own CPU time does not count the waits.
using System.Runtime.InteropServices;

namespace Benchmarks.Game;

static class ThreadCpuClock
{
    const int ThreadCpuTimeId = 3; // CLOCK_THREAD_CPUTIME_ID

    [StructLayout(LayoutKind.Sequential)]
    struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [DllImport("libc", EntryPoint = "clock_gettime")]
    static extern int ClockGetTime(int clock, out TimeSpec time);

    /// <summary>Microseconds of CPU used by this thread so far, or NaN where the clock is not available.</summary>
    public static double Microseconds()
    {
        if (!OperatingSystem.IsLinux()) return double.NaN;
        return ClockGetTime(ThreadCpuTimeId, out var t) == 0 ? t.Seconds * 1e6 + t.Nanoseconds / 1e3 : double.NaN;
    }
}
