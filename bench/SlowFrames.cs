using System.Runtime;
using Engine;

namespace Kestrune.Bench;

/// <summary>
/// Explains a row's slow frames when KESTRUNE_BENCH_FRAMES is set (to a threshold in milliseconds, or anything else
/// for 8): for every frame over it, the collections and the collector's pause, the methods compiled and the JIT's
/// time, and the parts of the frame that took longest, on stderr. Switched off, it measures nothing.
/// </summary>
sealed class SlowFrames
{
    readonly double _threshold;
    readonly List<string> _lines = new();
    int _gen0, _gen1, _gen2;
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
    }

    /// <summary>Call right after it with its time and its name (frame number).</summary>
    public void After(double ms, string frame)
    {
        var parts = FrameProfile.Take();
        FrameProfile.Enabled = false;
        if (ms < _threshold) return;
        var top = string.Join(", ", parts.Take(6).Select(p => $"{p.part} {p.ms:0.00}"));
        _lines.Add($"frame {frame}: {ms:0.0} ms; gc {GC.CollectionCount(0) - _gen0}/{GC.CollectionCount(1) - _gen1}/{GC.CollectionCount(2) - _gen2} " +
            $"pause {(GC.GetTotalPauseDuration() - _pause).TotalMilliseconds:0.0} ms; jit {System.Runtime.JitInfo.GetCompiledMethodCount() - _methods} methods " +
            $"{(System.Runtime.JitInfo.GetCompilationTime() - _jit).TotalMilliseconds:0.0} ms; {top}");
    }

    /// <summary>Prints what was kept (after the timed frames, so that printing slows none of them).</summary>
    public void Print(string row)
    {
        Console.Error.WriteLine($"{row}: {_lines.Count} frames over {_threshold} ms ({(GCSettings.IsServerGC ? "server" : "workstation")} collector)");
        foreach (var line in _lines) Console.Error.WriteLine("  " + line);
        _lines.Clear();
    }
}
