/*
 * Runs the demo scene headless for three frames with --report and checks both outcomes: a path
 * that cannot be written gives exit code 1 and a single error line, and a writable one ends up
 * holding the new report alone.
 */
using Kestrune.App;
using Tests.Shared;

namespace App.Tests.Robustness;

[Collection(ProcessWide.Name)]
public class ReportFileTests
{
    /// <summary>
    /// /sys refuses to create the file, while /dev/full opens and fails only when data is written,
    /// so both stages are covered.
    /// </summary>
    [LinuxTheory]
    [InlineData("/sys/kestrune-report.json", "Access to the path '/sys/kestrune-report.json' is denied")]
    [InlineData("/dev/full", "No space left on device")]
    public void Report_ThatCannotBeWritten_GivesOneLineAndExit1(string path, string why)
    {
        var run = AppRun.Of("--scene", "Demo_Extras_Engine", "--headless", "--frames", "3", "--report", path);
        Assert.Equal(1, run.ExitCode);
        var line = Assert.Single(run.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith($"error: cannot write the report to {path}: ", line);
        Assert.Contains(why, line);
    }

    [Fact]
    public void Report_ReplacesAnOlderOne_Whole()
    {
        string folder = Path.Combine(Path.GetTempPath(), $"kestrune-reports-{Guid.NewGuid():N}");
        Directory.CreateDirectory(folder);
        try
        {
            string path = Path.Combine(folder, "report.json");
            // Long filler: a write over its start alone would leave x's after the new report and
            // upset the parse below.
            File.WriteAllText(path, new string('x', 100_000));
            Assert.Equal(0, AppRun.Of("--scene", "Demo_Extras_Engine", "--headless", "--frames", "3", "--report", path).ExitCode);
            Assert.Equal(3, RunReport.Parse(File.ReadAllText(path)).frames);
            // No temporary file may stay beside the report.
            Assert.Equal([path], Directory.GetFiles(folder));
        }
        finally { Directory.Delete(folder, recursive: true); }
    }
}
