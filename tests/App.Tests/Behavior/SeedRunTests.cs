using System.Text.Json.Nodes;

namespace App.Tests.Behavior;

public class SeedRunTests
{
    // The report of a headless run (a process of its own) played by the random player, without what the wall clock
    // and the process's memory put in it.
    static string Report(int seed)
    {
        string file = Path.Combine(Path.GetTempPath(), $"kestrune-seed-{Guid.NewGuid():N}.json");
        try
        {
            var run = AppRun.InChildProcess("--scene", "Planet_Rocky_Gaia", "--headless", "--frames", "600", "--input", "random", "--seed", $"{seed}", "--report", file);
            Assert.True(run.ExitCode == 0, run.Errors);
            var report = JsonNode.Parse(File.ReadAllText(file))!.AsObject();
            report.Remove("realTime");
            report.Remove("memory");
            return report.ToJsonString();
        }
        finally { File.Delete(file); }
    }

    [Fact]
    public void SameSeedAndInput_GiveTheSameReport_AndTwoSeedsDifferentOnes()
    {
        string first = Report(11);
        Assert.Equal(first, Report(11));
        Assert.NotEqual(first, Report(12));
    }
}
