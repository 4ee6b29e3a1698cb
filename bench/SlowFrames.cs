using System.Runtime;
using Engine;

namespace Kestrune.Bench;

/// <summary>
/// Explains a row's slow frames when KESTRUNE_BENCH_FRAMES is set (to a threshold in milliseconds, or anything else
/// for 8): for every frame over it, its time on the processor (the rest it waited), how often the thread gave up its
/// core (blocked: a lock, a wait, a sleep) and was put off it (preempted), its page faults, the collections and the
/// collector's pause, the methods compiled and the JIT's time, the parts of the frame that took longest and the time
/// outside every part, on stderr. Switched off, it measures nothing.
/// </summary>
sealed class SlowFrames
{
    readonly double _threshold;
    readonly List<string> _lines = new();
    int _gen0, _gen1, _gen2;
    double _cpu;
    Usage _usage;
    long _methods;
    TimeSpan _pause, _jit;

    SlowFrames(double threshold) => _threshold = threshold;

    /// <summary>A recorder when the variable asks for one, else null.</summary>
    public static SlowFrames? FromEnvironment()
    {
        var value = Environment.GetEnvironmentVariable("KESTRUNE_BENCH_FRAMES");
        if (value is null) return null;
        return new SlowFrames(double.TryParse(value, System.Globalization.CultureInfo.InvariantCulture, out double ms) && ms > 0 ? ms : 8);
    }

    /// <summary>Call right before a timed frame.</summary>
    public void Before()
    {
        FrameProfile.Enabled = true;
        FrameProfile.Take();
        _gen0 = GC.CollectionCount(0);
        _gen1 = GC.CollectionCount(1);
        _gen2 = GC.CollectionCount(2);
        _pause = GC.GetTotalPauseDuration();
        _methods = System.Runtime.JitInfo.GetCompiledMethodCount();
        _jit = System.Runtime.JitInfo.GetCompilationTime();
        _cpu = ThreadCpuMilliseconds();
        _usage = ThreadUsage();
    }

    /// <summary>Call right after it with its time and its name (frame number).</summary>
    public void After(double ms, string frame)
    {
        double cpu = ThreadCpuMilliseconds() - _cpu;
        var usage = ThreadUsage();
        var parts = FrameProfile.Take();
        FrameProfile.Enabled = false;
        if (ms < _threshold) return;
        var top = string.Join(", ", parts.Take(6).Select(p => $"{p.part} {p.ms:0.00}"));
        double outside = ms - parts.Sum(p => p.ms);
        _lines.Add($"frame {frame}: {ms:0.0} ms ({cpu:0.0} on the processor; blocked {usage.Blocked - _usage.Blocked}, " +
            $"preempted {usage.Preempted - _usage.Preempted}, page faults {usage.Faults - _usage.Faults}); outside the parts {outside:0.00} ms; gc {GC.CollectionCount(0) - _gen0}/{GC.CollectionCount(1) - _gen1}/{GC.CollectionCount(2) - _gen2} " +
            $"pause {(GC.GetTotalPauseDuration() - _pause).TotalMilliseconds:0.0} ms; jit {System.Runtime.JitInfo.GetCompiledMethodCount() - _methods} methods " +
            $"{(System.Runtime.JitInfo.GetCompilationTime() - _jit).TotalMilliseconds:0.0} ms; {top}");
    }

    // The calling thread's processor time: a frame far longer than it waited (for a core, a lock or a job).
    static double ThreadCpuMilliseconds()
    {
        if (!OperatingSystem.IsLinux() || clock_gettime(ThreadCpuClock, out var t) != 0) return double.NaN;
        return t.seconds * 1000.0 + t.nanoseconds / 1e6;
    }

    const int ThreadCpuClock = 3;

    readonly record struct Usage(long Blocked, long Preempted, long Faults);

    // The calling thread's voluntary and involuntary context switches and page faults (Linux; zero elsewhere).
    static unsafe Usage ThreadUsage()
    {
        // struct rusage: two timevals, then 14 longs; minor and major faults are the 5th and 6th, the switches the
        // last two.
        long* usage = stackalloc long[18];
        if (!OperatingSystem.IsLinux() || getrusage(RusageThread, usage) != 0) return default;
        return new Usage(usage[16], usage[17], usage[8] + usage[9]);
    }

    const int RusageThread = 1;

    [System.Runtime.InteropServices.DllImport("libc", SetLastError = false)]
    static extern unsafe int getrusage(int who, long* usage);

    struct TimeSpec
    {
        public long seconds, nanoseconds;
    }

    [System.Runtime.InteropServices.DllImport("libc", SetLastError = false)]
    static extern int clock_gettime(int clock, out TimeSpec time);

    /// <summary>Prints what was kept (after the timed frames, so that printing slows none of them).</summary>
    public void Print(string row)
    {
        Console.Error.WriteLine($"{row}: {_lines.Count} frames over {_threshold} ms ({(GCSettings.IsServerGC ? "server" : "workstation")} collector)");
        foreach (var line in _lines) Console.Error.WriteLine("  " + line);
        _lines.Clear();
    }
}
