using Engine;
using Engine.Compute;
using Engine.Jobs;
using Engine.Rendering;

namespace Kestrune.App;

// The report phase: what the run leaves behind (--report, the summary line) and the exit code it earned.
public sealed partial class AppHost
{
    /// <summary>Completes the report with what is known once the runner shut down, writes it, and picks the exit code.</summary>
    ExitCode Report(RunReport report, bool screenshotMissing, string? soundLost, bool crashed)
    {
        report = report with { nativeLive = NativeMemoryTracker.LiveAllocations, gpuLive = GpuMemory.Live };
        report.stats[ComputeModule.LiveStat] = ComputeResources.LiveCount;
        if (_options.ReportFile is { } path) WriteReport(report, path);
        // The crash report said what happened and where it is.
        if (crashed) return ExitCode.Failed;
        _out.WriteLine($"ran {report.frames} frames of '{report.scene}', {report.exceptions} exceptions");
        if (report.exceptions > 0)
            throw new RunStopped(ExitCode.Failed, $"the run caught {report.exceptions} exception{(report.exceptions == 1 ? "" : "s")} (logged above)");
        if (soundLost is not null) _err.WriteLine($"error: the sound was not written whole: {soundLost}");
        return screenshotMissing || soundLost is not null ? ExitCode.Failed : ExitCode.Done;
    }

    static void WriteReport(RunReport report, string path) =>
        RunStopped.On(e => e is IOException or UnauthorizedAccessException, ExitCode.Failed, () =>
        {
            report.Write(path);
            return 0;
        }, e => $"cannot write the report to {path}: {e.Message}");

    // The render module has said why when it could not write the file; a run that ended first says so here.
    bool ScreenshotMissing(SceneRunner runner)
    {
        if (_options.CaptureDir is { } captures && runner.GetModule<RenderModule>() is { } capturing)
        {
            _out.WriteLine($"captured {capturing.FramesCaptured} frames into {captures}");
            if (capturing.CaptureError is not null) return true;
        }
        if (_options.ScreenshotFile is null || runner.GetModule<RenderModule>() is not { } window) return false;
        if (window.ScreenshotWritten) return false;
        if (window.ScreenshotError is null) _err.WriteLine($"error: the run ended before the screenshot for {_options.ScreenshotFile} was taken");
        return true;
    }
}
