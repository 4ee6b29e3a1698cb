using Kestrune.App;

namespace App.Tests;

/// <summary>
/// Headless runs of the rocky planet as child processes that share one data folder of their own (saves, settings),
/// each with a script and a report; the folder is removed at the end.
/// </summary>
sealed class DataFolderRuns : IDisposable
{
    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), $"kestrune-data-{Guid.NewGuid():N}");
    public string Save => System.IO.Path.Combine(Path, "saves", "Planet_Rocky_Gaia.kes");

    public RunReport Run(string script, params string[] extra)
    {
        var input = System.IO.Path.Combine(System.IO.Path.GetTempPath(), $"kestrune-input-{Guid.NewGuid():N}.json");
        var report = System.IO.Path.Combine(System.IO.Path.GetTempPath(), $"kestrune-report-{Guid.NewGuid():N}.json");
        try
        {
            File.WriteAllText(input, script);
            var run = AppRun.InChildProcess(new Dictionary<string, string> { ["KESTRUNE_DATA"] = Path },
                ["--scene", "Planet_Rocky_Gaia", "--headless", "--frames", "120", "--input", input, "--report", report, "--no-analytics", .. extra]);
            Assert.True(run.ExitCode == 0, run.Output + run.Errors);
            return RunReport.Parse(File.ReadAllText(report));
        }
        finally
        {
            File.Delete(input);
            File.Delete(report);
        }
    }

    public void Dispose()
    {
        try { Directory.Delete(Path, recursive: true); }
        catch (IOException) { }
    }
}
