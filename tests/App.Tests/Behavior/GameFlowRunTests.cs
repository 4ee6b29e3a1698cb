/*
 * Plays the app in this process from scripted JSON input and judges each run by the report it
 * writes. Play puts script and report in the test's temporary folder, insists on exit code 0 and
 * no exceptions, and returns the parsed report; the test of a failing click starts the app itself,
 * since it expects the opposite. The analytics SDK is static and shared by the whole process, so
 * it is reset around each test and its file is pointed into the same folder.
 */
using Tests.Shared;
using Kestrune.App;

namespace App.Tests.Behavior;

/// <summary>The game played headless through scripted input, checked through the run report as a player would see it.</summary>
[Collection(ProcessWide.Name)]
public sealed class GameFlowRunTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("kestrune-flow-").FullName;

    public GameFlowRunTests()
    {
        Kits.Analytics.AnalyticsSdk.Reset();
        Kits.Analytics.AnalyticsSdk.FilePath = Path.Combine(_dir, "analytics.jsonl");
    }

    public void Dispose()
    {
        // The SDK's file path lies in this folder, so the SDK is reset before the folder is
        // deleted.
        Kits.Analytics.AnalyticsSdk.Reset();
        Directory.Delete(_dir, recursive: true);
    }

    /// <summary>
    /// No --scene is passed, so a run starts in the first scene of the build. The file names are
    /// fixed within the test's folder: a second call in one test would overwrite the first call's
    /// script and report.
    /// </summary>
    RunReport Play(int frames, string script)
    {
        var input = Path.Combine(_dir, "input.json");
        var report = Path.Combine(_dir, "report.json");
        File.WriteAllText(input, script);
        var run = AppRun.Of("--headless", "--frames", $"{frames}", "--input", input, "--report", report);
        // Checked before the report is read, so that a failed run shows its own error text and not
        // a missing or unreadable report.
        Assert.True(run.ExitCode == 0, run.Errors);
        var r = RunReport.Parse(File.ReadAllText(report));
        Assert.Equal(0L, r.exceptions);
        return r;
    }

    [Fact]
    public void ClickingThePlanetListButton_ThenAPlanet_PlaysThatPlanetWithTheFirstWeapon()
    {
        // Key 3 first moves the weapon index to 2. Finding 0 at the end therefore shows that the
        // newly loaded planet begins with the first weapon, not that the weapon was left
        // untouched.
        var r = Play(120, """
            [ {"frame": 10, "key": "down", "code": "Alpha3"}, {"frame": 11, "key": "up", "code": "Alpha3"},
              {"frame": 30, "click": "PlanetListButton"},
              {"frame": 50, "click": "Rocky Ares"} ]
            """);
        Assert.Equal("Planet_Rocky_Ares", r.scene);
        Assert.Equal((0.0, 0.0, 0.0), (r.stats["weapons.index"], r.stats["game.paused"], r.stats["ui.planetList"]));
        // Name and value are joined so that the planet's identifier is found whichever of the two
        // carries it.
        var names = Kits.Analytics.AnalyticsSdk.Memory.Events.Select(e => e.Name + ":" + e.Value).ToArray();
        Assert.Contains(names, n => n.Contains("selected_planet_planet_rocky_ares", StringComparison.Ordinal));
        Assert.Equal(new Engine.Content.ContentSceneProvider().SceneNames.Count, r.stats["catalogue.icons"]);
    }

    [Fact]
    public void APressHeldOnAPlanetButton_IntoThePlanetItLoads_NeverFires()
    {
        // The press lands on the middle rocky planet (Ares) and is held half a second into the new scene.
        var r = Play(120, """
            [ {"frame": 30, "click": "PlanetListButton"},
              {"frame": 50, "pointer": "down", "x": 0.5, "y": 0.62}, {"frame": 80, "pointer": "up", "x": 0.5, "y": 0.62} ]
            """);
        // The scene proves that the press hit the planet's button. Without this check, zero
        // accepted shots could just mean that the press landed nowhere.
        Assert.Equal("Planet_Rocky_Ares", r.scene);
        Assert.Equal(0.0, r.stats["weapons.accepted"]);
    }

    [Fact]
    public void ClickingAWeaponButton_PicksIt_WithoutFiring()
    {
        // Pausing and continuing after the pick adds two more clicks on the interface. The laser
        // must stay selected (index 1) through them, and none of the three clicks may count as a
        // shot.
        var r = Play(60, """[ {"frame": 20, "click": "Weapon Laser"}, {"frame": 30, "click": "PauseButton"}, {"frame": 40, "click": "ContinueButton"} ]""");
        Assert.Equal((1.0, 0.0, 0.0, 0.0), (r.stats["weapons.index"], r.stats["weapons.accepted"], r.stats["ui.menu"], r.stats["game.paused"]));
    }

    /// <summary>
    /// Each press flips the menu, so an odd number leaves it open with the game paused and an even
    /// number leaves it closed.
    /// </summary>
    [Theory]
    [InlineData(1, 1.0)]
    [InlineData(2, 0.0)]
    public void Escape_OpensAndClosesThePauseMenu(int presses, double shown)
    {
        // Each press is down for one frame and the presses start ten frames apart: two give down
        // at 20 and 30, up at 21 and 31, well inside the 60 frames. In this raw string double
        // braces hold values and single ones are JSON.
        var events = Enumerable.Range(0, presses).Select(i => $$"""{"frame": {{20 + 10 * i}}, "key": "down", "code": "Escape"}, {"frame": {{21 + 10 * i}}, "key": "up", "code": "Escape"}""");
        var r = Play(60, "[" + string.Join(",", events) + "]");
        Assert.Equal((shown, shown), (r.stats["ui.menu"], r.stats["game.paused"]));
    }

    [Fact]
    public void MinesThenTheDetonatorButton_CarveWhereTheMinesLie()
    {
        // The mines go down at frames 30 and 60 at two different spots. The detonator is clicked
        // at 150, which leaves 50 frames for the blasts to carve before the run ends.
        var r = Play(200, """
            [ {"frame": 20, "key": "down", "code": "Alpha4"}, {"frame": 21, "key": "up", "code": "Alpha4"},
              {"frame": 30, "pointer": "down", "x": 0.5, "y": 0.5}, {"frame": 34, "pointer": "up", "x": 0.5, "y": 0.5},
              {"frame": 60, "pointer": "down", "x": 0.45, "y": 0.55}, {"frame": 64, "pointer": "up", "x": 0.45, "y": 0.55},
              {"frame": 150, "click": "DetonatorButton"} ]
            """);
        Assert.True(r.stats["weapons.craters"] >= 2, $"craters: {r.stats["weapons.craters"]}");
        Assert.Equal(0.0, r.stats["ui.detonator"]);
    }

    [Fact]
    public void EverySceneOfTheBuild_HasItsIcon_AndAPlanetFirst()
    {
        var scenes = new Engine.Content.ContentSceneProvider();
        var missing = scenes.SceneNames.Where(n => !File.Exists(Path.Combine(scenes.Root, "resources", "PlanetsIcons", n + ".png"))).ToArray();
        // Without every icon the planet-list button stays hidden: render them with --render-icons.
        Assert.True(missing.Length == 0, "scenes without an icon (run --render-icons): " + string.Join(", ", missing));
        // Order matters here: a run without --scene starts in the first scene, and the scripts of
        // this class expect a planet there.
        Assert.StartsWith("Planet_Rocky_", scenes.SceneNames[0], StringComparison.Ordinal);
        Assert.True(scenes.SceneNames.Count(n => n.StartsWith("Planet_", StringComparison.Ordinal)) >= 8);
    }

    // A scripted check whose click did nothing must not pass: the run fails, naming the element.
    [Theory]
    [InlineData("NoSuchButton")]
    [InlineData("DetonatorButton")] // there, but hidden until a black hole is in play
    public void ClickingAnElementNobodyShows_NamesItInTheError_AndTheRunExits1(string element)
    {
        var input = Path.Combine(_dir, "input.json");
        var report = Path.Combine(_dir, "report.json");
        File.WriteAllText(input, $$"""[ {"frame": 5, "click": "{{element}}"} ]""");
        using var logs = new Engine.MemoryLogSink();
        var run = AppRun.Of("--headless", "--frames", "10", "--input", input, "--report", report);
        Assert.Equal(1, run.ExitCode);
        // The missed click counts as exactly one exception, and the report is still written
        // although the run fails.
        Assert.Equal(1L, RunReport.Parse(File.ReadAllText(report)).exceptions);
        Assert.Contains($"scripted click at frame 5: no active interface element is named '{element}'", logs.Lines(Engine.LogLevel.Error));
    }
}
