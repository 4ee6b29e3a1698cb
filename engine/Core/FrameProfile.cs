using System.Diagnostics;

namespace Engine;

/// <summary>
/// Where a frame's main-thread time goes, by part: each component type's callbacks, each system's stage, each
/// module's steps and the runner's own passes, each part's own time (the parts it called are counted apart). Off
/// unless a tool switches it on (the bench, to explain its slowest frames); with it off a part costs one test.
/// Main thread.
/// </summary>
public static class FrameProfile
{
    static readonly Dictionary<(Type type, string part), long> _own = new();
    // Ticks of the parts called from the part running now.
    static long _nested;

    public static bool Enabled { get; set; }

    /// <summary>Starts timing a part; hand the result to <see cref="End"/>.</summary>
    public static Mark Begin()
    {
        var mark = new Mark(Stopwatch.GetTimestamp(), _nested);
        _nested = 0;
        return mark;
    }

    /// <summary>Ends a part begun with <see cref="Begin"/>, its own time counted under the type and the part's name.</summary>
    public static void End(in Mark mark, Type type, string part)
    {
        long total = Stopwatch.GetTimestamp() - mark.Start;
        var key = (type, part);
        _own[key] = _own.GetValueOrDefault(key) + total - _nested;
        _nested = mark.Nested + total;
    }

    /// <summary>The parts timed since the last call, slowest first, in milliseconds; the tally starts again.</summary>
    public static List<(string part, double ms)> Take()
    {
        var parts = _own.Select(kv => ($"{kv.Key.type.Name}.{kv.Key.part}", kv.Value * 1000.0 / Stopwatch.Frequency))
            .OrderByDescending(p => p.Item2).ToList();
        _own.Clear();
        _nested = 0;
        return parts;
    }

    /// <summary>Times a part of a callback as a part of its own, until the scope is disposed.</summary>
    public static Scope Measure(Type type, string part) => Enabled ? new Scope(Begin(), type, part) : default;

    public readonly record struct Mark(long Start, long Nested);

    public readonly struct Scope(Mark mark, Type type, string part) : IDisposable
    {
        public void Dispose()
        {
            if (type is not null) End(mark, type, part);
        }
    }
}
