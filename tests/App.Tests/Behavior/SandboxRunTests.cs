/*
 * Runs the app headless through AppRun.Of and judges it by its exit code and the JSON report it
 * writes. One test covers the --compute flag, the other digging in the sandbox scene. The digging
 * test calls Play twice, idle and with a pointer script, over the same scene, frame count and
 * compute mode, so a difference in the stats comes from the script.
 */
using Tests.Shared;
using Kestrune.App;

namespace App.Tests.Behavior;

[Collection(ProcessWide.Name)]
public class SandboxRunTests
{
    /// <summary>
    /// A null script leaves --input out, which gives the idle run. The report is parsed before the
    /// finally block deletes it, so the result outlives the file.
    /// </summary>
    static RunReport Play(string? script)
    {
        var report = Path.Combine(Path.GetTempPath(), $"kestrune-sandbox-{Guid.NewGuid():N}.json");
        var input = script is null ? null : Path.Combine(Path.GetTempPath(), $"kestrune-dig-{Guid.NewGuid():N}.json");
        try
        {
            if (input is not null) File.WriteAllText(input, script);
            string[] args = ["--scene", "Sandbox_Extras_Terraform", "--headless", "--frames", "150", "--compute", "cpu", "--report", report];
            var run = AppRun.Of(input is null ? args : [.. args, "--input", input]);
            Assert.Equal(0, run.ExitCode);
            return RunReport.Parse(File.ReadAllText(report));
        }
        finally
        {
            File.Delete(report);
            if (input is not null) File.Delete(input);
        }
    }

    [Theory]
    [InlineData("cpu", Engine.Compute.ComputeMode.Cpu)]
    [InlineData("auto", Engine.Compute.ComputeMode.Auto)]
    public void ComputeFlag_ChoosesTheDeviceMode_AndTheReportNamesTheDevice(string flag, Engine.Compute.ComputeMode mode)
    {
        var report = Path.Combine(Path.GetTempPath(), $"kestrune-compute-{Guid.NewGuid():N}.json");
        try
        {
            var run = AppRun.Of("--scene", "Planet_Rocky_Gaia", "--headless", "--frames", "2", "--compute", flag, "--report", report);
            Assert.Equal(0, run.ExitCode);
            Assert.Equal(mode, Engine.Compute.ComputeDevice.Mode);
            var r = RunReport.Parse(File.ReadAllText(report));
            Assert.False(string.IsNullOrEmpty(r.labels["compute.device"]));
            // Auto may settle on a device that depends on the machine, so only the cpu row can
            // name the one it expects.
            if (mode == Engine.Compute.ComputeMode.Cpu) Assert.Equal("cpu", r.labels["compute.device"]);
            Assert.Equal(0, r.stats["compute.live"]);
        }
        finally { File.Delete(report); }
    }

    [Fact]
    public void HoldingTheLeftButton_DigsThePlanet_AndTheRunLeavesNoComputeOrNativeMemory()
    {
        var idle = Play(null);
        var dug = Play("""
            [ {"frame": 20, "pointer": "move", "x": 0.5, "y": 0.5},
              {"frame": 30, "pointer": "down", "button": "left", "x": 0.5, "y": 0.5},
              {"frame": 120, "pointer": "up", "button": "left", "x": 0.5, "y": 0.5} ]
            """);
        Assert.Equal(0, idle.stats["sandbox.edits"]);
        // The button is held from frame 30 to frame 120, about 90 frames, so more than 50 edits
        // means digging goes on while it is held, not once per press.
        Assert.True(dug.stats["sandbox.edits"] > 50, $"edits: {dug.stats["sandbox.edits"]}");
        Assert.Equal(64, dug.stats["sandbox.chunks"]);
        Assert.NotEqual(idle.stats["sandbox.triangles"], dug.stats["sandbox.triangles"]);
        Assert.Equal((0L, 0L, 0.0), (dug.exceptions, dug.nativeLive, dug.stats["compute.live"]));
        Assert.Equal("cpu", dug.labels["compute.device"]);
        Assert.True(dug.stats["sandbox.generate_ms"] > 0);
    }
}
