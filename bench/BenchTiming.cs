using System.Runtime;

namespace Kestrune.Bench;

/// <summary>
/// Repeats a measured pass until its figure has settled: at least <see cref="MinPasses"/> passes, the last
/// <see cref="Window"/> of them within <see cref="Spread"/> of their median and run without the JIT compiling a
/// single method (code generation tiers up over many passes, most of all in a process that has few cores to
/// itself), and reports that median. A single warm-up pass gives figures that swing 2×.
/// </summary>
public static class BenchTiming
{
    public const int MinPasses = 10;
    public const int Window = 5;
    public const double Spread = 0.08;
    const int MaxPasses = 60;

    /// <summary>The settled median of <paramref name="pass"/>'s figure, with how many passes it took.</summary>
    public static Settled Settle(Func<double> pass, int maxPasses = MaxPasses)
    {
        var figures = new List<double>();
        var compiled = new List<long>();
        while (true)
        {
            compiled.Add(JitInfo.GetCompiledMethodCount());
            figures.Add(pass());
            if (figures.Count < Math.Max(MinPasses, Window)) continue;
            var last = figures.TakeLast(Window).Order().ToArray();
            double median = last[Window / 2];
            bool jitQuiet = JitInfo.GetCompiledMethodCount() == compiled[^Window];
            bool settled = jitQuiet && (median == 0 || (last[^1] - last[0]) / median <= Spread);
            if (settled || figures.Count >= maxPasses) return new Settled(median, figures.Count, settled, jitQuiet);
        }
    }

    /// <summary>A settled figure: the median of the last passes, the passes run and whether they agreed.</summary>
    public readonly record struct Settled(double Median, int Passes, bool Stable, bool JitQuiet = true)
    {
        public string Note => (Stable, JitQuiet) switch
        {
            (true, _) => $"median of the last {Window} of {Passes} passes",
            (false, false) => $"median of the last {Window} of {Passes} passes, the JIT still compiling",
            _ => $"median of the last {Window} of {Passes} passes, still spread over {Spread:P0}",
        };
    }
}
