/*
 * Records a scripted play with --record in a child process, then feeds the session file back
 * through --input, either headless to compare reports or with --capture to write frames as
 * pictures. Data passes between the runs through temp files, so a recording has to succeed before
 * its replay starts. The script, the file names and the report comparison come from
 * SessionReplayTests. A second class gives the app unusable --capture arguments inside the test
 * process and reads the refusals.
 */
using Tests.Shared;
using App.Tests.Behavior;
using Engine.Rendering;
using Kestrune.App;

namespace App.Tests.Window;

/// <summary>A session recorded in a real window, with the window's own frame times, replays headless to the same report.</summary>
public class SessionReplayWindowTests
{
    [WindowFact]
    public void AScriptedWindowRun_RecordedWithItsFrameTimes_ReplaysHeadlessToTheSameReport()
    {
        string script = SessionReplayTests.Temp("script", "json"), session = SessionReplayTests.Temp("session", "json");
        string a = SessionReplayTests.Temp("report", "json"), b = SessionReplayTests.Temp("report", "json");
        try
        {
            File.WriteAllText(script, SessionReplayTests.Play);
            var live = AppRun.InChildProcess("--scene", "Planet_Rocky_Gaia", "--window", "800x600", "--frames", "180",
                "--input", script, "--record", session, "--report", a);
            // The child's own output is the failure message, so a failed run explains itself in
            // the test result.
            Assert.True(live.ExitCode == 0, live.Output + live.Errors);
            Assert.Contains("in a 800x600 window", live.Output);
            var recorded = Engine.Input.RecordedSession.Parse(File.ReadAllText(session));
            // The window's real frame times, not a fixed step: the replay must take them as they were.
            Assert.True(recorded.FrameTimes.Distinct().Count() > 10, string.Join(",", recorded.FrameTimes.Take(20)));
            // No scene, window size or frame count is passed here, so the replay has to take them
            // from the session.
            var replay = AppRun.InChildProcess("--headless", "--input", session, "--report", b);
            Assert.True(replay.ExitCode == 0, replay.Output + replay.Errors);
            var first = RunReport.Parse(File.ReadAllText(a));
            // Without a crater the two reports could agree merely because no shot had hit
            // anything.
            Assert.True(first.stats["weapons.craters"] > 0);
            SessionReplayTests.AssertSameRun(first, RunReport.Parse(File.ReadAllText(b)));
        }
        finally
        {
            foreach (var f in new[] { script, session, a, b }) File.Delete(f);
        }
    }

    [WindowFact]
    public void CapturingAReplay_WritesEveryNthFrameAsAPng_IntoTheFolderOnly()
    {
        string script = SessionReplayTests.Temp("script", "json"), session = SessionReplayTests.Temp("session", "json");
        string parent = Path.Combine(Path.GetTempPath(), $"kestrune-capture-{Guid.NewGuid():N}"), folder = Path.Combine(parent, "frames");
        try
        {
            File.WriteAllText(script, SessionReplayTests.Play);
            // This recording is headless, yet --window still matters: the pictures captured from
            // the replay are expected to have this size.
            Assert.Equal(0, AppRun.InChildProcess("--scene", "Planet_Rocky_Gaia", "--headless", "--frames", "40", "--window", "480x270",
                "--input", script, "--record", session).ExitCode);
            var run = AppRun.InChildProcess("--input", session, "--capture", folder, "--capture-every", "10");
            Assert.True(run.ExitCode == 0, run.Output + run.Errors);
            // Every tenth of the 40 frames, counted from the first, gives 1, 11, 21 and 31; the
            // next would be 41, past the end.
            Assert.Contains($"captured 4 frames into {folder}", run.Output);
            // GetFiles promises no order, so the names are sorted; their zero-padded numbers make
            // ordinal order the same as frame order.
            string[] files = [.. Directory.GetFiles(folder).Select(f => Path.GetFileName(f)).Order(StringComparer.Ordinal)];
            Assert.Equal(new[] { "frame-000001.png", "frame-000011.png", "frame-000021.png", "frame-000031.png" }, files);
            // The parent folder has a fresh name, so anything found beside the frames folder would
            // have come from the capture run.
            Assert.Equal(new[] { folder }, Directory.GetFileSystemEntries(parent));
            // The session's own window size; the last capture shows the planet lit in the middle.
            var shot = Texture2D.LoadFromFile(Path.Combine(folder, "frame-000031.png"));
            Assert.Equal((480, 270), (shot.width, shot.height));
            var middle = shot.GetPixel(240, 135);
            Assert.True(middle.r > 0.2f, $"middle {middle}");
        }
        finally
        {
            File.Delete(script);
            File.Delete(session);
            // Directory.Delete throws on a missing folder, which would mask the real failure when
            // the run stopped before making it; File.Delete does not throw for a missing file.
            if (Directory.Exists(parent)) Directory.Delete(parent, recursive: true);
        }
    }
}

/// <summary>--capture without a replay, without a window or into a file is refused: run in this process.</summary>
[Collection(ProcessWide.Name)]
public class CaptureRefusalTests
{
    [Fact]
    public void Capture_WithoutAReplayOrAWindow_OrIntoAFile_IsRefused()
    {
        string file = SessionReplayTests.Temp("not-a-folder", "txt");
        File.WriteAllText(file, "x");
        try
        {
            // Three refusals in turn: no replay is named, then --headless takes the window away,
            // then both are there but the capture path is an existing file.
            Assert.Contains("--capture needs a replay to capture (--input FILE) and a window", AppRun.Of("--capture", Path.GetTempPath()).Errors);
            Assert.Contains("--capture needs a replay", AppRun.Of("--headless", "--input", file, "--capture", Path.GetTempPath()).Errors);
            var run = AppRun.Of("--input", file, "--capture", file);
            Assert.Equal(2, run.ExitCode);
            Assert.Contains($"--capture expects a folder, '{file}' is a file", run.Errors);
        }
        finally { File.Delete(file); }
    }
}
