/*
 * Starts the app with a window and checks what a run leaves behind: its exit code, its messages,
 * the screenshot or report file, and the state of the screen. Most runs are child processes,
 * judged by their output and the files they write. The full-screen run happens inside the test
 * process instead, because the screen state it checks belongs to the process that opened the
 * window.
 */
using Tests.Shared;
using Engine;
using Engine.Rendering;

namespace App.Tests.Window;

/// <summary>Window runs of the app as child processes: screenshots, and nothing left on the GPU.</summary>
public class WindowRunTests
{
    [WindowFact]
    public void Screenshot_AfterFrames_IsWrittenAtTheWindowSize_AndTheRunEnds()
    {
        string file = Path.Combine(Path.GetTempPath(), $"kestrune-app-{Guid.NewGuid():N}.png");
        try
        {
            var run = AppRun.InChildProcess("--scene", "Demo_Extras_Engine", "--window", "640x400", "--frames", "4", "--screenshot", file);
            Assert.Equal(0, run.ExitCode);
            Assert.Contains("ran 4 frames of 'Demo_Extras_Engine'", run.Output);
            // Loading the picture also proves that the file was complete by the time the app
            // ended.
            var shot = Texture2D.LoadFromFile(file);
            Assert.Equal((640, 400), (shot.width, shot.height));
            // The demo camera clears to the starfield's dark background.
            var corner = shot.GetPixel(2, 2);
            Assert.True(corner.r < 0.2f && corner.g < 0.2f && corner.b < 0.3f, $"corner {corner}");
        }
        finally { File.Delete(file); }
    }

    [WindowFact]
    public void PlanetPlayedInAWindow_LeavesNothingOnTheGpuOrInNativeMemory()
    {
        string file = Path.Combine(Path.GetTempPath(), $"kestrune-app-{Guid.NewGuid():N}.json");
        try
        {
            var run = AppRun.InChildProcess("--scene", "Planet_Rocky_Gaia", "--window", "480x320", "--frames", "30", "--report", file);
            Assert.Equal(0, run.ExitCode);
            var report = Kestrune.App.RunReport.Parse(File.ReadAllText(file));
            // Compared as one tuple so that a failure shows the four numbers together: 30 frames
            // played, then zero for exceptions, native memory and GPU objects still live.
            Assert.Equal((30, 0L, 0L, 0), (report.frames, report.exceptions, report.nativeLive, report.gpuLive));
        }
        finally { File.Delete(file); }
    }

    [WindowFact]
    public void Screenshot_ThatCannotBeWritten_ExitsNonZero_WithoutSayingSaved()
    {
        // On Linux /sys is a kernel file system that takes no new files, even from root, so the
        // write fails without any preparation.
        var run = AppRun.InChildProcess("--scene", "Demo_Extras_Engine", "--window", "320x200", "--frames", "2", "--screenshot", "/sys/kestrune-shot.png");
        Assert.Equal(1, run.ExitCode);
        Assert.Contains("error: could not write the screenshot to /sys/kestrune-shot.png: ", run.Errors);
        // Both streams are searched, so a success message beside the error would fail the test
        // too.
        Assert.DoesNotContain("saved", run.Output + run.Errors);
    }
}

/// <summary>A full-screen run in this process: the screen is left as it was once the window closes.</summary>
[Collection(ProcessWide.Name)]
public class FullscreenRunTests
{
    [WindowFact]
    public void Fullscreen_FillsTheMonitor_AndTheScreenshotHasItsSize()
    {
        string file = Path.Combine(Path.GetTempPath(), $"kestrune-app-{Guid.NewGuid():N}.png");
        try
        {
            // No size is given, and the run is not a child process: Screen.fullScreen, read below,
            // would say nothing about a window opened by another process.
            var run = AppRun.Of("--fullscreen", "--frames", "3", "--screenshot", file);
            Assert.Equal(0, run.ExitCode);
            // The monitor's size differs between machines, so it is read from the app's own
            // output: "in a 1920x1080 window" yields 1920 and 1080.
            var size = System.Text.RegularExpressions.Regex.Match(run.Output, @"in a (\d+)x(\d+) window");
            Assert.True(size.Success, run.Output);
            var shot = Texture2D.LoadFromFile(file);
            Assert.Equal((int.Parse(size.Groups[1].Value), int.Parse(size.Groups[2].Value)), (shot.width, shot.height));
            Assert.False(Screen.fullScreen, "fullscreen is left when the window closes");
        }
        finally { File.Delete(file); }
    }
}
