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
            Assert.True(live.ExitCode == 0, live.Output + live.Errors);
            Assert.Contains("in a 800x600 window", live.Output);
            var recorded = Engine.Input.RecordedSession.Parse(File.ReadAllText(session));
            // The window's real frame times, not a fixed step: the replay must take them as they were.
            Assert.True(recorded.FrameTimes.Distinct().Count() > 10, string.Join(",", recorded.FrameTimes.Take(20)));
            var replay = AppRun.InChildProcess("--headless", "--input", session, "--report", b);
            Assert.True(replay.ExitCode == 0, replay.Output + replay.Errors);
            var first = RunReport.Parse(File.ReadAllText(a));
            Assert.True(first.stats["weapons.craters"] > 0);
            SessionReplayTests.AssertSameRun(first, RunReport.Parse(File.ReadAllText(b)));
        }
        finally
        {
            foreach (var f in new[] { script, session, a, b }) File.Delete(f);
        }
    }
}
