namespace Engine;

/// <summary>
/// The last lines of the log, kept for a crash report: a ring of <see cref="Capacity"/> entries. Added to the log
/// while it lives; dispose removes it. Any thread.
/// </summary>
public sealed class LogHistory : ILogSink, IDisposable
{
    readonly LogEntry[] _ring;
    long _written;

    public LogHistory(int capacity = 200)
    {
        _ring = new LogEntry[capacity];
        Log.AddSink(this);
    }

    public int Capacity => _ring.Length;

    public void Write(in LogEntry entry)
    {
        lock (_ring) _ring[_written++ % _ring.Length] = entry;
    }

    /// <summary>The kept lines, oldest first.</summary>
    public IReadOnlyList<LogEntry> Lines()
    {
        lock (_ring)
        {
            int count = (int)Math.Min(_written, _ring.Length);
            var lines = new LogEntry[count];
            for (int i = 0; i < count; i++) lines[i] = _ring[(_written - count + i) % _ring.Length];
            return lines;
        }
    }

    public void Dispose() => Log.RemoveSink(this);
}
