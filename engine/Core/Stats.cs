namespace Engine;

/// <summary>
/// Named counters that subsystems publish for the frame-rate overlay and the run report.
/// A counter is either a stored value or a function read on demand. Main thread.
/// </summary>
public static class Stats
{
    static readonly SortedDictionary<string, Func<double>> Sources = new(StringComparer.Ordinal);
    static readonly Dictionary<string, double> Values = new(StringComparer.Ordinal);

    public static void Set(string name, double value)
    {
        Values[name] = value;
        Sources[name] = () => Values.TryGetValue(name, out var v) ? v : 0;
    }

    public static void Add(string name, double amount = 1) => Set(name, Get(name) + amount);

    /// <summary>Publishes a counter that is read each time the stats are taken.</summary>
    public static void Publish(string name, Func<double> read) => Sources[name] = read;

    public static void Remove(string name)
    {
        Sources.Remove(name);
        Values.Remove(name);
    }

    public static double Get(string name) => Sources.TryGetValue(name, out var read) ? read() : 0;

    public static bool Has(string name) => Sources.ContainsKey(name);

    /// <summary>Every counter by name, read now.</summary>
    public static SortedDictionary<string, double> Snapshot()
    {
        var result = new SortedDictionary<string, double>(StringComparer.Ordinal);
        foreach (var (name, read) in Sources)
        {
            double v;
            try { v = read(); }
            catch (Exception e) { Failures.Report($"stat '{name}'", e); v = double.NaN; }
            result[name] = v;
        }
        return result;
    }

    public static void Clear()
    {
        Sources.Clear();
        Values.Clear();
    }
}
