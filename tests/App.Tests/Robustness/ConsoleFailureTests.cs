/*
 * Starts the app from a shell with its output streams full or closed and checks that it still
 * plays 60 frames and exits 0. The frame count comes from the report file, since the console
 * cannot carry it.
 */
using Tests.Shared;

namespace App.Tests.Robustness;

public class ConsoleFailureTests
{
    // The console streams the run is started with: full, closed, or both at once.
    [LinuxTheory]
    [InlineData(">/dev/full", "warning: writing to standard output failed")]
    [InlineData(">&-", "")]
    [InlineData("2>/dev/full", "")]
    [InlineData(">/dev/full 2>/dev/full", "")]
    [InlineData(">&- 2>&-", "")]
    public void RunWhoseConsoleFails_PlaysToTheEnd_AndExits0(string redirect, string said)
    {
        var report = Path.Combine(Path.GetTempPath(), $"kestrune-console-{Guid.NewGuid():N}.json");
        var run = AppRun.InShell("exec APP " + redirect, "--scene", "Demo_Extras_Engine", "--headless", "--frames", "60", "--report", report);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Errors}");
        try { Assert.Equal(60, Kestrune.App.RunReport.Parse(File.ReadAllText(report)).frames); }
        finally { File.Delete(report); }
        // An empty text means that the row makes no claim about the error stream.
        if (said != "") Assert.Contains(said, run.Errors);
    }
}
