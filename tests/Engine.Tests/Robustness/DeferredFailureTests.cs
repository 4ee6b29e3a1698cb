/*
 * Checks that failures handed to Failures.ReportLater on another thread wait until the runner's
 * next frame, where they are counted and logged on the runner's side, with repeats folded into one
 * line.
 */
namespace Engine.Tests.Robustness;

/// <summary>Failures from threads that cannot report on the spot (native callbacks): reported at the next frame.</summary>
public class DeferredFailureTests
{
    [Fact]
    public void FailureHandedOverFromAnotherThread_IsReportedAndCountedAtTheNextFrame_RepeatsInOneLine()
    {
        using var world = new TestWorld();
        world.Step();
        var native = new Thread(() =>
        {
            for (int i = 0; i < 100; i++) Failures.ReportLater("the audio device's fill callback", new InvalidOperationException("mixer broke"));
            Failures.ReportLater("raylib's log callback", new FormatException("bad line"));
        });
        native.Start();
        // After the join all reports are queued, so the zero count below shows that they wait for
        // a frame and are not merely late.
        native.Join();
        Assert.Equal(0, world.Runner.ExceptionCount);

        world.Step();

        // All 100 equal failures and the single different one are counted, but they give three
        // lines: the first of the hundred in full, one line for the other 99, and the different
        // one.
        Assert.Equal(101, world.Runner.ExceptionCount);
        var errors = world.Logs.Lines(LogLevel.Error).ToArray();
        Assert.Equal(3, errors.Length);
        Assert.StartsWith("InvalidOperationException in the audio device's fill callback: mixer broke", errors[0]);
        Assert.Equal("the audio device's fill callback failed 99 more times the same way", errors[1]);
        Assert.StartsWith("FormatException in raylib's log callback: bad line", errors[2]);
        Assert.Equal(0, Failures.DeferredCount);
    }
}
