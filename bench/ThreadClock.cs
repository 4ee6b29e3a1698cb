using System.Runtime.InteropServices;

namespace Kestrune.Bench;

/// <summary>
/// The calling thread's own processor time (Linux: <c>clock_gettime(CLOCK_THREAD_CPUTIME_ID)</c>), which, unlike
/// the wall clock, leaves out the time the thread waited for a core on a busy machine; it also leaves out the time
/// it slept or blocked, so rows report it beside the wall clock, not instead of it. Zero where the clock is missing.
/// </summary>
static partial class ThreadClock
{
    const int ThreadCpuTime = 3;

    [StructLayout(LayoutKind.Sequential)]
    struct TimeSpec
    {
        public long seconds, nanoseconds;
    }

    [LibraryImport("libc", EntryPoint = "clock_gettime")]
    private static partial int ClockGetTime(int clock, out TimeSpec time);

    public static bool Available { get; } = OperatingSystem.IsLinux() && Milliseconds() > 0;

    /// <summary>Processor milliseconds this thread has used so far.</summary>
    public static double Milliseconds()
    {
        if (!OperatingSystem.IsLinux() || ClockGetTime(ThreadCpuTime, out var t) != 0) return 0;
        return t.seconds * 1000.0 + t.nanoseconds / 1e6;
    }
}
