using System.Text;

namespace Engine;

/// <summary>
/// One of the two console streams, written so that a failing console never throws into the game: the first write
/// that fails (a full disk, a closed stream, a reader gone) drops the stream, says so in one line on the other
/// stream, and every later line to it is thrown away. When both are gone nothing is said. Any thread.
/// </summary>
public sealed class ConsoleStream : TextWriter
{
    readonly object _gate = new();
    readonly string _name;
    TextWriter? _inner;
    ConsoleStream? _other;

    /// <summary>Standard output, guarded.</summary>
    public static ConsoleStream Out { get; }

    /// <summary>Standard error, guarded.</summary>
    public static ConsoleStream Error { get; }

    static ConsoleStream()
    {
        Out = new ConsoleStream("standard output", Open(() => Console.Out));
        Error = new ConsoleStream("standard error", Open(() => Console.Error));
        Pair(Out, Error);
    }

    // A stream the process was started without may fail already when it is opened: it starts dropped then.
    static TextWriter? Open(Func<TextWriter> open)
    {
        try { return open(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }

    /// <summary>A guarded stream over <paramref name="inner"/>; <paramref name="name"/> names it in the one line.</summary>
    public ConsoleStream(string name, TextWriter? inner)
    {
        _name = name;
        _inner = inner;
    }

    /// <summary>Pairs two streams, so that each reports the other's failure.</summary>
    public static void Pair(ConsoleStream a, ConsoleStream b)
    {
        a._other = b;
        b._other = a;
    }

    /// <summary>False once a write to the stream has failed.</summary>
    public bool IsAlive => Volatile.Read(ref _inner) is not null;

    public override Encoding Encoding => Encoding.UTF8;

    public override void Write(char value) => Put(value.ToString(), newLine: false);
    public override void Write(string? value) => Put(value, newLine: false);
    public override void Write(char[] buffer, int index, int count) => Put(new string(buffer, index, count), newLine: false);
    public override void WriteLine() => Put("", newLine: true);
    public override void WriteLine(string? value) => Put(value, newLine: true);

    public override void Flush()
    {
        Exception? failure = null;
        lock (_gate)
        {
            try { _inner?.Flush(); }
            catch (Exception e) { failure = Drop(e); }
        }
        if (failure is not null) Tell(failure);
    }

    void Put(string? text, bool newLine)
    {
        Exception? failure = null;
        lock (_gate)
        {
            if (_inner is null) return;
            try
            {
                if (newLine) _inner.WriteLine(text);
                else _inner.Write(text);
            }
            catch (Exception e) { failure = Drop(e); }
        }
        // Outside the lock: two streams failing at once on two threads must not wait on each other.
        if (failure is not null) Tell(failure);
    }

    Exception Drop(Exception e)
    {
        _inner = null;
        return e;
    }

    void Tell(Exception e) =>
        _other?.WriteLine($"warning: writing to {_name} failed ({e.Message}); its lines are dropped from now on");
}
