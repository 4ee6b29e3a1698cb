/*
 * Checks how the settings file, the command line and the running game combine. The first test
 * makes several runs over one data folder, so each depends on the file the previous one left. The
 * theories start no run: AppOptions.Parse and ApplyTo lay arguments over a GameSettings, and
 * SettingsEffects.Apply carries the result into the game.
 */
using Kestrune;
using Kestrune.App;

namespace App.Tests.Behavior;

/// <summary>Whole runs that keep the player's settings: set in one run, in force in the next; the command line wins for its run.</summary>
public class SettingsRunTests
{
    /// <summary>
    /// Down and up on the same frame make one key press.
    /// </summary>
    const string Mute = """[ {"frame": 20, "key": "down", "code": "M"}, {"frame": 20, "key": "up", "code": "M"} ]""";

    [Fact]
    public void MuteInOneRun_IsStillOnInTheNext_AndABadFileIsKeptAsideWithTheDefaults()
    {
        using var data = new DataFolderRuns();
        Assert.Equal(0, data.Run("[]").stats["game.muted"]);
        Assert.Equal(1, data.Run(Mute).stats["game.muted"]);
        string settings = Path.Combine(data.Path, SettingsStore.FileName);
        Assert.Contains("\"muted\": true", File.ReadAllText(settings));
        // This run has no input, so the mute can come only from the file.
        Assert.Equal(1, data.Run("[]").stats["game.muted"]);

        File.WriteAllText(settings, "{ not json");
        Assert.Equal(0, data.Run("[]").stats["game.muted"]);
        Assert.Equal("{ not json", File.ReadAllText(settings + ".bad"));
    }

    [Theory]
    [InlineData(new string[0], 1024, 768, true)]
    [InlineData(new[] { "--window", "800x600" }, 800, 600, false)]
    [InlineData(new[] { "--fullscreen" }, 1024, 768, true)]
    [InlineData(new[] { "--window", "800x600", "--fullscreen" }, 800, 600, true)]
    public void TheCommandLine_WinsOverTheFile_ForItsRun(string[] args, int width, int height, bool fullscreen)
    {
        // No row has an argument for muted, so it shows that untouched settings pass through.
        var saved = new GameSettings { windowWidth = 1024, windowHeight = 768, fullscreen = true, muted = true };
        var run = AppOptions.Parse(args).ApplyTo(saved);
        Assert.Equal((width, height, fullscreen, true), (run.windowWidth, run.windowHeight, run.fullscreen, run.muted));
    }

    [Theory]
    [InlineData(true, new string[0], true)]
    [InlineData(false, new string[0], false)]
    [InlineData(true, new[] { "--no-camera-shake" }, false)]
    public void CameraShake_FollowsTheFile_UnlessTheCommandLineTurnsItOff(bool inFile, string[] args, bool shakes)
    {
        var run = AppOptions.Parse(args).ApplyTo(new GameSettings { cameraShake = inFile });
        Assert.Equal(shakes, run.cameraShake);
        SettingsEffects.Apply(run);
        Assert.Equal(shakes, CameraShake.allowed);
        // The flag is static and outlives the test, so it is set back to true after the rows that
        // turn it off.
        CameraShake.allowed = true;
    }
}
