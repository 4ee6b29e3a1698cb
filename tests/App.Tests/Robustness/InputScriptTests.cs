/*
 * Runs the app headless for five frames with an input script written to a temp file. A malformed
 * script must end the run with exit code 2 and an error naming what is wrong, while a well-formed
 * one must play through to the last frame.
 */
using Tests.Shared;
namespace App.Tests.Robustness;

[Collection(ProcessWide.Name)]
public class InputScriptTests
{
    static AppRun RunWithScript(string json, params string[] more)
    {
        string path = Path.Combine(Path.GetTempPath(), $"script-{Guid.NewGuid():N}.json");
        File.WriteAllText(path, json);
        // The file has to outlast the run, so it is deleted only once AppRun.Of has returned or
        // thrown.
        try { return AppRun.Of(["--headless", "--frames", "5", "--input", path, .. more]); }
        finally { File.Delete(path); }
    }

    /// <summary>
    /// Entries count from 0: in the first case the second object lacks its frame, so the message
    /// names entry 1.
    /// </summary>
    [Theory]
    [InlineData("""[{"frame": 1, "pointer": "down", "x": 0.5, "y": 0.5}, {"pointer": "up"}]""", "entry 1: \"frame\" is missing")]
    [InlineData("""[{"frame": 2, "key": "down", "code": "Alpha11"}]""", "entry 0: unknown key code 'Alpha11'")]
    [InlineData("""{"frame": 2}""", "must be a JSON list of events")]
    public void MalformedScript_Exits2_NamingTheEntry(string json, string expected)
    {
        var run = RunWithScript(json);
        Assert.Equal(2, run.ExitCode);
        Assert.StartsWith("error: input script '", run.Errors);
        Assert.Contains(expected, run.Errors);
    }

    [Fact]
    public void WellFormedScript_PlaysThroughTheRun()
    {
        var run = RunWithScript("""
            [{"frame": 1, "pointer": "down", "button": "left", "x": 0.5, "y": 0.5},
             {"frame": 2, "wheel": -1}, {"frame": 3, "key": "down", "code": "Alpha1"}, {"frame": 4, "pointer": "up"}]
            """);
        Assert.Equal(0, run.ExitCode);
        Assert.Contains("ran 5 frames", run.Output);
    }
}
