/*
 * Records headless runs to session files, replays them, and compares the two reports through
 * AssertSameRun. In the replay tests the order is fixed: write the input script, run with
 * --record, inspect the session, then replay it with no scene given. The tests with saves point
 * their runs at one temporary data folder through KESTRUNE_DATA, so a save left by one run is
 * there for the next. SessionFileTests then covers altered or mismatched sessions and the pruning
 * of kept ones, borrowing Temp for its paths.
 */
using Tests.Shared;
using Engine.Input;
using Kestrune.App;

namespace App.Tests.Behavior;

/// <summary>
/// Recorded sessions: a run recorded with --record replays with --input to the same report (frames, stats,
/// exceptions), each run a child process; <see cref="SessionFileTests"/> has the refusals.
/// </summary>
public class SessionReplayTests
{
    // Cannon taps and a drag, a weapon change by key, the wheel and a finger: every kind of event the recorder keeps.
    public const string Play = """
        [ {"frame": 20, "pointer": "down", "button": "left", "x": 0.5, "y": 0.5},
          {"frame": 40, "pointer": "move", "x": 0.55, "y": 0.52},
          {"frame": 60, "pointer": "up", "button": "left", "x": 0.55, "y": 0.52},
          {"frame": 70, "key": "down", "code": "Alpha2"}, {"frame": 72, "key": "up", "code": "Alpha2"},
          {"frame": 80, "pointer": "down", "button": "left", "x": 0.45, "y": 0.5},
          {"frame": 81, "pointer": "move", "x": 0.4513, "y": 0.5021},
          {"frame": 120, "pointer": "up", "button": "left", "x": 0.45, "y": 0.5},
          {"frame": 130, "wheel": -1},
          {"frame": 140, "touch": "down", "finger": 1, "x": 0.6, "y": 0.4}, {"frame": 150, "touch": "up", "finger": 1} ]
        """;

    /// <summary>
    /// Only builds a path and creates no file. The finally blocks can still delete all of their
    /// paths, because File.Delete does nothing when the file is missing.
    /// </summary>
    public static string Temp(string what, string ext) => Path.Combine(Path.GetTempPath(), $"kestrune-{what}-{Guid.NewGuid():N}.{ext}");

    /// <summary>The parts of two reports a replay must reproduce.</summary>
    internal static void AssertSameRun(RunReport live, RunReport replay)
    {
        // Compared exactly, with no tolerance for game time or stats: a replay that drifts even
        // slightly fails. Wall-clock time and memory vary between processes and are left out.
        Assert.Equal(live.scene, replay.scene);
        Assert.Equal(live.frames, replay.frames);
        Assert.Equal(live.exceptions, replay.exceptions);
        Assert.Equal(live.gameTime, replay.gameTime);
        Assert.Equal(live.stats, replay.stats);
    }

    [Fact]
    public void ARecordedRun_ReplaysToTheSameReport()
    {
        string script = Temp("script", "json"), session = Temp("session", "json"), a = Temp("report", "json"), b = Temp("report", "json");
        try
        {
            File.WriteAllText(script, Play);
            // Child processes, as a player runs the game: nothing of the first run's process is left for the replay.
            var live = AppRun.InChildProcess("--scene", "Planet_Rocky_Gaia", "--headless", "--frames", "200", "--dt", "0.025", "--window", "800x600",
                "--input", script, "--record", session, "--report", a);
            Assert.True(live.ExitCode == 0, live.Errors);
            var recorded = RecordedSession.Parse(File.ReadAllText(session));
            // The session keeps one frame time per frame, so 200 frames must give 200 entries. The
            // window size and scene must be in it too, because the replay below is not told them.
            Assert.Equal((200, 800, 600, "Planet_Rocky_Gaia"), (recorded.FrameTimes.Count, recorded.Width, recorded.Height, recorded.Scene));
            Assert.Contains(recorded.Events, e => e.kind == ScriptedInputKind.TouchDown);
            // Scene, frame count, time step and window size are left off the command line, so the
            // replay has to take them from the session.
            var replay = AppRun.InChildProcess("--headless", "--input", session, "--report", b);
            Assert.True(replay.ExitCode == 0, replay.Errors);
            Assert.Contains("running 'Planet_Rocky_Gaia' headless", replay.Output);
            var first = RunReport.Parse(File.ReadAllText(a));
            // Two runs in which no shot landed could match without proving much; a crater shows
            // that the input reached the planet.
            Assert.True(first.stats["weapons.craters"] > 0);
            AssertSameRun(first, RunReport.Parse(File.ReadAllText(b)));
        }
        finally
        {
            foreach (var f in new[] { script, session, a, b }) File.Delete(f);
        }
    }

    [Fact]
    public void ASessionThatOpenedASavedPlanet_ReplaysWithThatSave_AndLeavesTheSaveAlone()
    {
        string data = Path.Combine(Path.GetTempPath(), $"kestrune-data-{Guid.NewGuid():N}");
        var env = new Dictionary<string, string> { ["KESTRUNE_DATA"] = data };
        string script = Temp("script", "json"), session = Temp("session", "json"), a = Temp("report", "json"), b = Temp("report", "json");
        string save = Path.Combine(data, "saves", "Planet_Rocky_Gaia.kes");
        try
        {
            File.WriteAllText(script, Play);
            // This unrecorded run exists only to leave a carved save behind for the recorded run
            // to open.
            Assert.Equal(0, AppRun.InChildProcess(env, "--scene", "Planet_Rocky_Gaia", "--headless", "--frames", "100", "--input", script, "--saves", "on").ExitCode);
            // Read before the next run, which has saves on and may write the same file again.
            var carved = File.ReadAllBytes(save);
            var live = AppRun.InChildProcess(env, "--scene", "Planet_Rocky_Gaia", "--headless", "--frames", "200", "--input", script,
                "--saves", "on", "--record", session, "--report", a);
            Assert.True(live.ExitCode == 0, live.Errors);
            // The session must hold exactly one read of this save, with the bytes as they were
            // when the recorded run opened it.
            Assert.Equal(carved, Assert.Single(RecordedSession.Parse(File.ReadAllText(session)).Saves["Planet_Rocky_Gaia.kes"]));
            // With the file gone, the replay can get the carved planet only from the session. Its
            // absence also lets the last assertion show that the replay wrote no save.
            File.Delete(save);
            var replay = AppRun.InChildProcess(env, "--headless", "--input", session, "--report", b);
            Assert.True(replay.ExitCode == 0, replay.Errors);
            var first = RunReport.Parse(File.ReadAllText(a));
            // Shows that the live run really opened the save; otherwise both runs could agree on a
            // fresh planet.
            Assert.Equal(1, first.stats["planet.fromSave"]);
            AssertSameRun(first, RunReport.Parse(File.ReadAllText(b)));
            // The replay read the recorded save and wrote none.
            Assert.False(File.Exists(save));
        }
        finally
        {
            foreach (var f in new[] { script, session, a, b }) File.Delete(f);
            if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
        }
    }

    [Fact]
    public void ASessionThatLeavesAPlanetAndComesBack_ReplaysBothReadsOfItsSave()
    {
        string data = Path.Combine(Path.GetTempPath(), $"kestrune-data-{Guid.NewGuid():N}");
        var env = new Dictionary<string, string> { ["KESTRUNE_DATA"] = data };
        string script = Temp("script", "json"), session = Temp("session", "json"), a = Temp("report", "json"), b = Temp("report", "json");
        try
        {
            // Carve Gaia, fly to Ares, fly back: the second visit opens the save the first one left.
            File.WriteAllText(script, """
                [ {"frame": 20, "pointer": "down", "button": "left", "x": 0.5, "y": 0.5},
                  {"frame": 50, "pointer": "up", "button": "left", "x": 0.5, "y": 0.5},
                  {"frame": 90, "click": "PlanetListButton"}, {"frame": 110, "click": "Rocky Ares"},
                  {"frame": 190, "click": "PlanetListButton"}, {"frame": 210, "click": "Rocky Gaia"} ]
                """);
            var live = AppRun.InChildProcess(env, "--scene", "Planet_Rocky_Gaia", "--headless", "--frames", "300", "--input", script,
                "--saves", "on", "--record", session, "--report", a);
            Assert.True(live.ExitCode == 0, live.Errors);
            var recorded = RecordedSession.Parse(File.ReadAllText(session));
            var gaia = recorded.Saves["Planet_Rocky_Gaia.kes"];
            // One entry per read, in order. The first is null because the data folder was new and
            // held no save; the second holds what the first visit left when the player flew to
            // Ares.
            Assert.Equal(2, gaia.Count);
            Assert.Null(gaia[0]);
            Assert.NotNull(gaia[1]);
            var first = RunReport.Parse(File.ReadAllText(a));
            // The report describes the planet on which the run ended, so this shows that both
            // flights happened and that the return opened the save.
            Assert.Equal(("Planet_Rocky_Gaia", 1.0), (first.scene, first.stats["planet.fromSave"]));
            // Unlike the test above, nothing is deleted from the data folder before this replay.
            var replay = AppRun.InChildProcess(env, "--headless", "--input", session, "--report", b);
            Assert.True(replay.ExitCode == 0, replay.Errors);
            AssertSameRun(first, RunReport.Parse(File.ReadAllText(b)));
        }
        finally
        {
            foreach (var f in new[] { script, session, a, b }) File.Delete(f);
            if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
        }
    }
}

/// <summary>What the app says of a session file that does not fit, and the sessions it keeps: run in this process.</summary>
[Collection(ProcessWide.Name)]
public class SessionFileTests
{
    /// <summary>
    /// Each row spoils one thing. A null version or build keeps the recorded one, and a null flag
    /// adds no argument. The {version} and {build} marks are filled in from a session made during
    /// the test, so the rows need no change when the app's version does.
    /// </summary>
    [Theory]
    [InlineData("0.0.1", null, null, null, "it was recorded by version 0.0.1 build {build}; this is version {version} build {build} (the versions differ)")]
    [InlineData(null, "9999", null, null, "it was recorded by version {version} build 9999; this is version {version} build {build} (the builds differ)")]
    [InlineData(null, null, "--scene", "Planet_Rocky_Ares", "it starts in 'Planet_Rocky_Gaia', not in 'Planet_Rocky_Ares' (--scene)")]
    [InlineData(null, null, "--seed", "7", "it was played with --seed 0, not 7")]
    public void ASessionThatDoesNotFit_IsRefusedInOneLine(string? version, string? build, string? flag, string? value, string expected)
    {
        string probe = SessionReplayTests.Temp("session", "json"), file = SessionReplayTests.Temp("session", "json");
        try
        {
            File.WriteAllText(probe, "[]");
            // A three-frame run with an empty script makes a valid session that carries this
            // build's own version and build, so the one altered value is the only mismatch.
            Assert.Equal(0, AppRun.Of("--scene", "Planet_Rocky_Gaia", "--headless", "--frames", "3", "--input", probe, "--record", file).ExitCode);
            var made = RecordedSession.Parse(File.ReadAllText(file));
            string thisVersion = made.Version, thisBuild = made.Build;
            // Rebuilt from the recorded parts with only version and build replaced, then written
            // over the same file so that the expected message can name it.
            var spoilt = new RecordedSession
            {
                Version = version ?? made.Version, Build = build ?? made.Build, Scene = made.Scene, Seed = made.Seed,
                Width = made.Width, Height = made.Height, FrameTimes = made.FrameTimes, Events = made.Events,
            };
            using (var stream = File.Create(file)) spoilt.WriteTo(stream);
            string[] args = flag is null ? ["--headless", "--input", file] : ["--headless", "--input", file, flag, value!];
            var run = AppRun.Of(args);
            Assert.Equal(2, run.ExitCode);
            var lines = run.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries);
            Assert.Single(lines);
            Assert.Equal($"error: cannot replay {file}: " + expected.Replace("{version}", thisVersion).Replace("{build}", thisBuild), lines[0]);
            // The refusal has to come before the scene is announced as running.
            Assert.DoesNotContain("running", run.Output);
        }
        finally
        {
            File.Delete(probe);
            File.Delete(file);
        }
    }

    [Fact]
    public void KeepingASession_LeavesTheNewestTen()
    {
        string folder = Engine.DataFolder.Sub(SessionRecorder.ReplaysFolder);
        Directory.CreateDirectory(folder);
        // Sessions left by earlier runs would upset the count of ten and the names checked below.
        foreach (var old in Directory.GetFiles(folder)) File.Delete(old);
        // The tens of i go into the date part and the units into the time part, so ordinal name
        // order follows i: 3 gives 20000100-000030 and 11 gives 20000101-000010. With the session
        // kept below there are 13 files, so the three oldest, 0 to 2, must go and 3 is the oldest
        // left.
        for (int i = 0; i < 12; i++) File.WriteAllText(Path.Combine(folder, $"session-2000010{i / 10}-0000{i % 10}0-000.json"), "{}");
        Engine.Screen.width = 640;
        Engine.Screen.height = 480;
        string kept = new SessionRecorder("Planet_Rocky_Gaia", 0).Keep();
        var left = Directory.GetFiles(folder).Select(Path.GetFileName).Order(StringComparer.Ordinal).ToList();
        Assert.Equal(10, left.Count);
        // The new session must survive its own pruning and sort after the old names.
        Assert.Equal(Path.GetFileName(kept), left[^1]);
        Assert.DoesNotContain("session-20000100-000000-000.json", left);
        Assert.DoesNotContain("session-20000100-000020-000.json", left);
        Assert.Contains("session-20000100-000030-000.json", left);
        Assert.Equal("Planet_Rocky_Gaia", RecordedSession.Parse(File.ReadAllText(kept)).Scene);
    }
}
