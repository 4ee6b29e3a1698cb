namespace Kits.Analytics;

/// <summary>Keeps every delivered event in memory, in delivery order; tests read it. Thread-safe.</summary>
public sealed class MemoryAnalyticsSink
{
    readonly List<AnalyticsEvent> _events = new();

    public IReadOnlyList<AnalyticsEvent> Events
    {
        get { lock (_events) return _events.ToArray(); }
    }

    internal void Add(AnalyticsEvent e)
    {
        lock (_events) _events.Add(e);
    }

    public void Clear()
    {
        lock (_events) _events.Clear();
    }
}
