/*
 * Checks that logging survives its own outputs failing. ConsoleStream tests pair two streams over
 * writers that run out of room, so that one can report the loss of the other; the sink test
 * registers a throwing sink with the global Log beside a working one.
 */
namespace Engine.Tests.Robustness;

public class LogFailureTests
{
    /// <summary>A console stream whose disk is full after <c>room</c> writes.</summary>
    sealed class FullDisk(int room) : StringWriter
    {
        /// <summary>
        /// Counts the writes left. It is lowered before the test, so with room 1 the first line
        /// passes and the second throws.
        /// </summary>
        int _room = room;

        public override void WriteLine(string? value)
        {
            if (--_room < 0) throw new IOException("No space left on device");
            base.Write(value + "\n");
        }
    }

    [Fact]
    public void StreamThatFails_IsDroppedWithOneLineOnTheOther_AndNeverThrows()
    {
        var outDisk = new FullDisk(room: 1);
        var errDisk = new FullDisk(room: 100);
        var output = new ConsoleStream("standard output", outDisk);
        var error = new ConsoleStream("standard error", errDisk);
        // Pairing gives each stream the other one to report its failure on.
        ConsoleStream.Pair(output, error);

        for (int i = 0; i < 5; i++) output.WriteLine($"line {i}");

        Assert.Equal("line 0\n", outDisk.ToString().ReplaceLineEndings("\n"));
        Assert.False(output.IsAlive);
        var said = Assert.Single(errDisk.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Equal("warning: writing to standard output failed (No space left on device); its lines are dropped from now on", said.TrimEnd('\r'));
    }

    [Fact]
    public void BothStreamsFailing_SayNothing_AndNeverThrow()
    {
        var output = new ConsoleStream("standard output", new FullDisk(room: 0));
        var error = new ConsoleStream("standard error", new FullDisk(room: 0));
        ConsoleStream.Pair(output, error);
        // The write fails, and so does the warning about it on the other stream. Neither failure
        // may reach the caller.
        output.WriteLine("lost");
        error.WriteLine("lost too");
        output.Flush();
        Assert.False(output.IsAlive);
        Assert.False(error.IsAlive);
    }

    sealed class BrokenSink : ILogSink
    {
        public int Calls;

        public void Write(in LogEntry entry)
        {
            Calls++;
            throw new IOException("disk gone");
        }
    }

    [Fact]
    public void SinkThatThrows_IsRemoved_AndTheOtherSinksStillGetEveryLine()
    {
        var broken = new BrokenSink();
        using var kept = new MemoryLogSink();
        // Log is shared by the whole process, so the finally block takes the sink out even if an
        // assertion or a log call throws.
        Log.AddSink(broken);
        try
        {
            Log.Info("first");
            Log.Warning("second");
        }
        finally { Log.RemoveSink(broken); }
        // Two lines were logged but only the first reached this sink, so it was removed on its
        // first exception.
        Assert.Equal(1, broken.Calls);
        Assert.True(kept.Contains("first"));
        Assert.True(kept.Contains("second"));
    }
}
