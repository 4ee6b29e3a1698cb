/*
 * Checks how command line arguments become options, and what the app prints when they are wrong.
 * Tests of parsed values call AppOptions.Parse directly; tests of messages and exit codes go
 * through AppRun.Of. A bad command line exits with 2, apart from the 1 used for a run that failed.
 * One test also compares the flags in the help text with the table in the README.
 */
using Tests.Shared;
using Kestrune.App;

namespace App.Tests.Robustness;

[Collection(ProcessWide.Name)]
public class CommandLineTests
{
    /// <summary>
    /// Each row gives the expected message first and then the arguments. Some rows sit on an edge:
    /// 1e-45 is above zero but under the 0.0001 limit, "--scene --headless" shows that a following
    /// flag is not taken as the value, and the "phone" row passes a valid --touch-bridge so that
    /// the address is the one mistake left.
    /// </summary>
    [Theory]
    [InlineData("unknown option '--bogus' (see --help)", "--bogus")]
    [InlineData("--frames expects a whole number above 0, got 'ten'", "--frames", "ten")]
    [InlineData("--frames expects a whole number above 0, got '0'", "--frames", "0")]
    [InlineData("--frames needs a value", "--frames")]
    [InlineData("--dt expects seconds from 0.0001 to 1, got '-1'", "--dt", "-1")]
    [InlineData("--dt expects seconds from 0.0001 to 1, got '1e-45'", "--dt", "1e-45")]
    [InlineData("--dt expects seconds from 0.0001 to 1, got 'NaN'", "--dt", "NaN")]
    [InlineData("--window expects WIDTHxHEIGHT such as 1280x720, got '800'", "--window", "800")]
    [InlineData("--window expects WIDTHxHEIGHT such as 1280x720, got '0x600'", "--window=0x600")]
    [InlineData("--compute expects cpu or auto, got 'gpu'", "--compute", "gpu")]
    [InlineData("--seed expects a whole number, got '1.5'", "--seed", "1.5")]
    [InlineData("--input: file 'no/such/file.json' does not exist", "--input", "no/such/file.json")]
    [InlineData("--report: folder", "--report", "/no/such/folder/r.json")]
    [InlineData("--audio-out: folder", "--audio-out", "/no/such/folder/mix.wav")]
    [InlineData("--music-volume expects a volume from 0 to 1, got '1.5'", "--music-volume", "1.5")]
    [InlineData("--effects-volume expects a volume from 0 to 1, got 'loud'", "--effects-volume", "loud")]
    [InlineData("--headless takes no value", "--headless=yes")]
    [InlineData("--saves expects on or off, got 'yes'", "--saves", "yes")]
    [InlineData("--keep-replays expects on or off, got '1'", "--keep-replays", "1")]
    [InlineData("--capture-every expects a whole number above 0, got '0'", "--capture-every", "0")]
    [InlineData("--record: folder", "--record", "/no/such/folder/session.json")]
    [InlineData("--record cannot record random play (--input random)", "--input", "random", "--record", "session.json")]
    [InlineData("--scene needs a value", "--scene", "--headless")]
    [InlineData("--touch-bridge expects a port from 1 to 65535 or any, got '70000'", "--touch-bridge", "70000")]
    [InlineData("--touch-bridge expects a port from 1 to 65535 or any, got '0'", "--touch-bridge", "0")]
    [InlineData("--touch-bridge-address expects an IP address such as 0.0.0.0 or 192.168.1.20, got 'phone'", "--touch-bridge", "8080", "--touch-bridge-address", "phone")]
    [InlineData("--touch-bridge-address needs --touch-bridge PORT", "--touch-bridge-address", "0.0.0.0")]
    [InlineData("--screenshot needs a window to draw the picture, and --headless runs without one", "--headless", "--screenshot", "shot.png")]
    public void BadCommandLine_PrintsOneLineAndExits2(string expected, params string[] args)
    {
        var run = AppRun.Of(args);
        Assert.Equal(2, run.ExitCode);
        Assert.Contains(expected, run.Errors);
        // Several arguments may be involved, but the user gets one line about them and nothing on
        // standard output.
        Assert.Single(run.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Empty(run.Output);
    }

    [Fact]
    public void InputRandom_PlaysRandomInput_InsteadOfReadingAFile()
    {
        var o = AppOptions.Parse(["--input", "random", "--seed", "4"]);
        // InputFile stays null, so the word "random" was not taken as a path, which would have
        // failed as a file that does not exist.
        Assert.Equal((true, null, 4), (o.RandomInput, o.InputFile, o.Seed));
    }

    [Fact]
    public void UnknownScene_Exits2_NamingTheSceneAndTheBuildList()
    {
        // The scene name is well formed and is refused only against the build list, yet the exit
        // code is 2 as for any other bad argument.
        var run = AppRun.Of("--scene", "NoSuchScene", "--frames", "1");
        Assert.Equal(2, run.ExitCode);
        Assert.StartsWith("error: unknown scene 'NoSuchScene' (scenes of the build: ", run.Errors);
        Assert.Contains("Demo_Extras_Engine", run.Errors);
    }

    [Fact]
    public void EveryFlag_IsParsedIntoTheOptions()
    {
        // Mixes the forms "--frames=5" and "--frames 5" style pairs, and gives the seed as -3 to
        // show that a value may begin with a single dash.
        var o = AppOptions.Parse(["--scene", "Demo_Extras_Engine", "--frames=5", "--dt", "0.01", "--window", "640x480", "--fullscreen",
            "--screenshot", "shot.png", "--compute", "cpu", "--no-analytics", "--seed", "-3", "--list-scenes"]);
        Assert.Equal("Demo_Extras_Engine", o.Scene);
        Assert.True(o.Fullscreen && o.NoAnalytics && o.ListScenes && o.WindowAsked);
        // With --headless the window size does not count as a request for a window, although
        // --window was given.
        Assert.True(AppOptions.Parse(["--headless", "--window", "640x480"]) is { Headless: true, WindowAsked: false });
        Assert.Equal((5, 0.01f, 640, 480), (o.Frames, o.FrameTime, o.WindowWidth, o.WindowHeight));
        // The relative file name is made absolute during parsing, against the current folder.
        Assert.Equal(Path.GetFullPath("shot.png"), o.ScreenshotFile);
        Assert.Equal((ComputeMode.Cpu, -3), (o.Compute, o.Seed));
    }

    [Fact]
    public void Defaults_AreAWindowOf1280x720_AutoCompute_AndNoFixedFrameCount()
    {
        var o = AppOptions.Parse([]);
        Assert.Equal((1280, 720, ComputeMode.Auto), (o.WindowWidth, o.WindowHeight, o.Compute));
        // Null means that no frame count was asked for, which differs from any number, as 0 is
        // refused.
        Assert.Null(o.Frames);
        Assert.Null(o.FrameTime);
        Assert.False(o.Headless);
    }

    [Fact]
    public void Help_PrintsEveryFlag()
    {
        var run = AppRun.Of("--help");
        Assert.Equal(0, run.ExitCode);
        foreach (var flag in new[] { "--scene", "--list-scenes", "--headless", "--frames", "--dt", "--window", "--report", "--fullscreen",
                     "--screenshot", "--audio-out", "--master-volume", "--effects-volume", "--music-volume", "--no-camera-shake", "--input", "--compute", "--no-analytics", "--seed", "--help" })
            Assert.Contains(flag, run.Output);
    }

    [Fact]
    public void EveryFlagOfTheHelp_IsInTheReadmesFlagTable()
    {
        var help = AppRun.Of("--help").Output;
        // The lookbehind takes flags that follow exactly two spaces at the start of a line, so a
        // flag mentioned inside a description is not counted. A line "  --frames N" yields
        // "--frames".
        var flags = System.Text.RegularExpressions.Regex.Matches(help, @"(?<=^  )--[a-z-]+", System.Text.RegularExpressions.RegexOptions.Multiline)
            .Select(m => m.Value).Distinct().ToArray();
        // Guards the check below: if the layout of the help changed, the pattern could find
        // nothing and Assert.All would pass on an empty list.
        Assert.True(flags.Length >= 20, $"read only {flags.Length} flags from the help");
        // The README is expected in the folder that holds the content folder, so this relies on
        // the repository's own content root being in force.
        var readme = File.ReadAllText(Path.GetFullPath(Path.Combine(Engine.Content.ContentRoot.Path, "..", "README.md")));
        // The search text opens a table row and leaves out the closing backtick, so the row may
        // continue with the flag's value.
        Assert.All(flags, f => Assert.Contains("| `" + f, readme));
    }

    /// <summary>
    /// Columns are windowed, saves expected, replay expected, then the arguments. A plain window
    /// has both on, and a frame count or random input turns both off. The explicit flags act on one
    /// side alone: "--saves off" leaves the replay on, and "--saves on" brings the save to a
    /// headless run without the replay.
    /// </summary>
    [Theory]
    [InlineData(true, true, true)]
    [InlineData(false, false, false)]
    [InlineData(true, true, false, "--keep-replays", "off")]
    [InlineData(true, false, false, "--frames", "100")]
    [InlineData(true, false, false, "--input", "random")]
    [InlineData(true, false, true, "--saves", "off")]
    [InlineData(false, true, false, "--saves", "on")]
    public void LiveWindowSessions_KeepTheirSaveAndReplay_ScriptedAndHeadlessRunsDoNot(bool windowed, bool saves, bool keeps, params string[] args)
    {
        var o = AppOptions.Parse(args);
        // The window is a parameter here, so the rule is tested without opening one.
        Assert.Equal((saves, keeps), (o.SavesOn(windowed), o.KeepsSession(windowed)));
    }
}
