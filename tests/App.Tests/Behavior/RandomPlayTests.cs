using Tests.Shared;
using Kestrune.App;

namespace App.Tests.Behavior;

/// <summary>The soak in small: random play across the scenes of the build, judged by the run report.</summary>
public class RandomPlayTests
{
    [Fact]
    public void RandomPlay_AcrossScenes_RaisesNoException_LeaksNoNativeMemoryAtSceneChanges_AndKeepsMemoryFlat()
    {
        var file = Path.Combine(Path.GetTempPath(), $"kestrune-random-{Guid.NewGuid():N}.json");
        try
        {
            // A child process, so the memory figures are the game's alone.
            var run = AppRun.InChildProcess("--scene", "Planet_Rocky_Gaia", "--headless", "--input", "random", "--scene-changes", "--seed", "5",
                "--frames", "6000", "--report", file);
            Assert.True(run.ExitCode == 0, run.Errors);
            var r = RunReport.Parse(File.ReadAllText(file));
            Assert.Equal((6000, 0L, 0L, 0L), (r.frames, r.exceptions, r.nativeLive, r.nativeLiveAtSceneChange));
            Assert.True(r.sceneChanges >= 1, $"{r.sceneChanges} scene changes");
            // Scenes differ in what they hold, so the heap after a full collection may move a little between them;
            // a scene that leaked would add its whole planet each time.
            var m = r.memory!;
            Assert.True(m.heapEndMB - m.heapMidMB < 32, $"managed heap grew from {m.heapMidMB} MB half way to {m.heapEndMB} MB at the end");
            Assert.True(m.peakMB < 512, $"resident set peaked at {m.peakMB} MB");
        }
        finally { File.Delete(file); }
    }
}

/// <summary>Random play in this process, where the run's report and console are read as the app gives them.</summary>
[Collection(ProcessWide.Name)]
public class RandomPlayInProcessTests
{
    [Fact]
    public void RandomPlay_WithoutSceneChanges_EndsInItsStartScene_PressingItsKeys_AndClosesAdvertisements()
    {
        var file = Path.Combine(Path.GetTempPath(), $"kestrune-random-{Guid.NewGuid():N}.json");
        try
        {
            var run = AppRun.Of("--scene", "Planet_Rocky_Gaia", "--headless", "--input", "random", "--seed", "1", "--frames", "9000", "--report", file);
            Assert.True(run.ExitCode == 0, run.Errors);
            var r = RunReport.Parse(File.ReadAllText(file));
            Assert.Equal("Planet_Rocky_Gaia", r.scene);
            Assert.True(r.stats["random.weaponKeyPresses"] > 0);
            // The advertisement the game shows on the way is closed like a player closes it, not left to pause the game.
            Assert.True(r.stats["ads.shown"] >= 1, "no advertisement was shown");
            Assert.Equal(r.stats["ads.shown"], r.stats["random.adsClosed"]);
            Assert.DoesNotContain("playing on in 'Planet_Rocky_Ares'", run.Output);
        }
        finally { File.Delete(file); }
    }
}
