namespace Engine;

/// <summary>Debug lines are a developer's chatter: kept by every sink but the console, which shows them only when verbose.</summary>
public enum LogLevel { Debug, Info, Warning, Error }

public readonly record struct LogEntry(LogLevel Level, string Message);

/// <summary>Receives log lines. Sinks are called on whatever thread logged.</summary>
public interface ILogSink
{
    void Write(in LogEntry entry);
}

/// <summary>
/// The engine log: info, warning and error lines to the console and to any added sinks.
/// Thread-safe; jobs may log too.
/// </summary>
public static class Log
{
    static readonly object Gate = new();
    static ILogSink[] _sinks = [new ConsoleLogSink()];

    /// <summary>Set false to keep the console quiet (tests, benchmarks); other sinks still receive lines.</summary>
    public static bool ConsoleEnabled { get; set; } = true;

    /// <summary>Set true to show debug lines on the console too (the app's --verbose).</summary>
    public static bool Verbose { get; set; }

    public static void Debug(string message) => Write(LogLevel.Debug, message);
    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>
    /// Hands the line to every sink. Never throws: a sink that fails is removed, and the console says so in one
    /// line (the console itself drops a stream that fails, see <see cref="ConsoleStream"/>).
    /// </summary>
    public static void Write(LogLevel level, string message)
    {
        var entry = new LogEntry(level, message);
        foreach (var sink in Volatile.Read(ref _sinks))
        {
            if (sink is ConsoleLogSink && (!ConsoleEnabled || level == LogLevel.Debug && !Verbose)) continue;
            try { sink.Write(entry); }
            catch (Exception e)
            {
                RemoveSink(sink);
                ConsoleStream.Error.WriteLine($"warning: the log sink {sink.GetType().Name} failed ({e.Message}) and was removed");
            }
        }
    }

    public static void AddSink(ILogSink sink)
    {
        lock (Gate) _sinks = [.. _sinks, sink];
    }

    public static void RemoveSink(ILogSink sink)
    {
        lock (Gate) _sinks = _sinks.Where(s => s != sink).ToArray();
    }
}

/// <summary>Info lines to standard output, warnings and errors to standard error, through the guarded streams.</summary>
public sealed class ConsoleLogSink : ILogSink
{
    public void Write(in LogEntry entry)
    {
        var writer = entry.Level is LogLevel.Info or LogLevel.Debug ? ConsoleStream.Out : ConsoleStream.Error;
        string prefix = entry.Level switch { LogLevel.Warning => "warning: ", LogLevel.Error => "error: ", _ => "" };
        writer.WriteLine(prefix + entry.Message);
    }
}

/// <summary>Keeps every line in memory; tests read it. Dispose removes it from the log.</summary>
public sealed class MemoryLogSink : ILogSink, IDisposable
{
    readonly List<LogEntry> _entries = new();

    public MemoryLogSink() => Log.AddSink(this);

    public IReadOnlyList<LogEntry> Entries
    {
        get { lock (_entries) return _entries.ToArray(); }
    }

    public IEnumerable<string> Lines(LogLevel level) => Entries.Where(e => e.Level == level).Select(e => e.Message);

    public bool Contains(string text) => Entries.Any(e => e.Message.Contains(text, StringComparison.Ordinal));

    public void Write(in LogEntry entry)
    {
        lock (_entries) _entries.Add(entry);
    }

    public void Clear()
    {
        lock (_entries) _entries.Clear();
    }

    public void Dispose() => Log.RemoveSink(this);
}
