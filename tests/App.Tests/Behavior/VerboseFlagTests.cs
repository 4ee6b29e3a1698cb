namespace App.Tests.Behavior;

/// <summary>
/// The sandbox's mesh and generation chatter and the installers' lines are debug lines: a plain run keeps them off
/// the console, --verbose prints them as they stand. Child processes, so that the real console is what is read.
/// </summary>
public class VerboseFlagTests
{
    public static TheoryData<string, string[], string> Scenes => new()
    {
        { "Sandbox_Extras_Terraform", ["CREATE MESH!!!! ", "NEW VERTICES! ", "DEBUG!!! 5555"], "Generation Time: " },
        { "Planet_Rocky_Gaia", ["[Installer] COMMON INSTALLER!"], "[Default] GAME INSTALLER!" },
    };

    [Theory]
    [MemberData(nameof(Scenes))]
    public void SceneVisit_PrintsTheDebugChatter_OnlyWhenVerbose(string scene, string[] chatter, string alwaysShown)
    {
        foreach (bool verbose in new[] { false, true })
        {
            string[] args = ["--scene", scene, "--headless", "--frames", "20", "--compute", "cpu", "--no-analytics"];
            var run = AppRun.InChildProcess(verbose ? [.. args, "--verbose"] : args);

            Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Errors}");
            Assert.Contains($"ran 20 frames of '{scene}', 0 exceptions", run.Output);
            foreach (var line in chatter) Assert.True(verbose == run.Output.Contains(line, StringComparison.Ordinal), $"verbose {verbose}: '{line}'");
            Assert.Contains(alwaysShown, run.Output);
        }
    }
}
