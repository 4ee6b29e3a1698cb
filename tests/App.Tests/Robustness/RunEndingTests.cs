/*
 * Starts the app as a child process, ends it from outside and checks what it leaves behind.
 * StartRun returns once the child has announced its run, the test then sends a signal or takes the
 * X server away, and Finish collects the exit code and the remaining output. Both tests ask for
 * ten million frames, so that the run is still going when it is interrupted.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
using Engine.Input;
using Kestrune.App;
using Tests.Shared;

namespace App.Tests.Robustness;

/// <summary>Runs ended from outside: a signal ends them as the close button does; a lost display leaves a crash report.</summary>
public sealed class RunEndingTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each has a data folder of its own, which
    /// the child gets as KESTRUNE_DATA and where its crash report is looked for.
    /// </summary>
    readonly string _data = Directory.CreateTempSubdirectory("kestrune-run-ending-").FullName;

    public void Dispose() => Directory.Delete(_data, recursive: true);

    [DllImport("libc", SetLastError = true)]
    static extern int kill(int pid, int signal);

    /// <summary>Starts the app as a child and waits for its "running" line; the caller ends it.</summary>
    Process StartRun(Dictionary<string, string> environment, params string[] args)
    {
        // A signal ignored by whatever started the tests (a background job ignores SIGINT, nohup SIGHUP) stays
        // ignored in every child: env puts them back to their defaults, as a player's terminal has them, and execs.
        var start = new ProcessStartInfo("env") { RedirectStandardOutput = true, RedirectStandardError = true };
        start.Environment["KESTRUNE_DATA"] = _data;
        foreach (var (k, v) in environment) start.Environment[k] = v;
        start.ArgumentList.Add("--default-signal=HUP,INT,TERM");
        // env replaces itself with dotnet and keeps its process id, so child.Id is the app's own
        // id and a signal sent to it reaches the app directly.
        start.ArgumentList.Add("dotnet");
        start.ArgumentList.Add(typeof(AppHost).Assembly.Location);
        foreach (var a in args) start.ArgumentList.Add(a);
        var child = Process.Start(start)!;
        var deadline = DateTime.UtcNow.AddMinutes(1);
        // ReadLine gives null once the child's output closes, so a child that exits early leaves
        // the loop and ends in the exception below, with its error text.
        while (child.StandardOutput.ReadLine() is { } line)
        {
            if (line.StartsWith("running '", StringComparison.Ordinal)) return child;
            if (DateTime.UtcNow > deadline) break;
        }
        // The kill comes first because ReadToEnd returns only when the error pipe is closed.
        child.Kill(entireProcessTree: true);
        throw new InvalidOperationException("the run did not start: " + child.StandardError.ReadToEnd());
    }

    static (int code, string output, string errors) Finish(Process child)
    {
        // Both pipes are drained while waiting, since a child blocked on a full pipe would not
        // exit. The output starts after the "running" line, which StartRun has already consumed.
        var output = child.StandardOutput.ReadToEndAsync();
        var errors = child.StandardError.ReadToEndAsync();
        if (!child.WaitForExit(TimeSpan.FromMinutes(1)))
        {
            child.Kill(entireProcessTree: true);
            throw new TimeoutException("the run did not end");
        }
        return (child.ExitCode, output.Result, errors.Result);
    }

    [LinuxTheory]
    [InlineData(15, "SIGTERM")]
    [InlineData(2, "SIGINT")]
    [InlineData(1, "SIGHUP")]
    public void Signal_EndsTheRunAsTheCloseButtonDoes_WithItsReportWritten(int signal, string name)
    {
        string report = Path.Combine(_data, "report.json");
        using var child = StartRun(new(), "--scene", "Planet_Rocky_Gaia", "--headless", "--frames", "10000000", "--report", report);
        // Gives the run time to play some frames, as the report must count at least one.
        Thread.Sleep(500);
        Assert.Equal(0, kill(child.Id, signal));
        var (code, output, errors) = Finish(child);

        Assert.True(code == 0, $"{name}: exit {code}: {errors}");
        var r = RunReport.Parse(File.ReadAllText(report));
        // A count below the ten million asked for shows that the signal cut the run short.
        Assert.InRange(r.frames, 1, 9_999_999);
        Assert.Contains($"ran {r.frames} frames of 'Planet_Rocky_Gaia', 0 exceptions", output);
        Assert.Contains($"{name} received: ending the run as the window's close button does", output);
    }

    [XvfbFact]
    public void LostDisplay_WritesACrashReportWithTheReplayableInput_TheRunReport_AndExits1()
    {
        var server = VirtualDisplay.Start("-noreset");
        string report = Path.Combine(_data, "report.json");
        Process child;
        try
        {
            child = StartRun(new() { ["DISPLAY"] = server.Name, ["LP_NUM_THREADS"] = "0" },
                "--scene", "Planet_Rocky_Gaia", "--window", "320x240", "--frames", "10000000", "--seed", "7", "--input", "random", "--report", report);
            Thread.Sleep(1500);
        }
        finally { server.Dispose(); }
        var (code, _, errors) = Finish(child);
        child.Dispose();

        Assert.True(code == 1, $"exit {code}: {errors}");
        var line = Assert.Single(errors.Split('\n'), l => l.Contains("crash report: "));
        Assert.Contains("the display was lost", line);
        // Takes what follows the marker to the end of the line: "... crash report: /a/b.txt" gives
        // "/a/b.txt".
        string crash = line[(line.IndexOf("crash report: ", StringComparison.Ordinal) + "crash report: ".Length)..].Trim();
        Assert.StartsWith(Path.Combine(_data, CrashLog.Folder), crash);
        var text = File.ReadAllText(crash);
        Assert.Contains("scene: Planet_Rocky_Gaia", text);
        Assert.Contains("seed: 7", text);
        // The first digit may not be 0, so a crash recorded at frame 0 does not pass.
        Assert.Matches(@"frame: [1-9]\d*", text);
        Assert.Matches(@"last \d+ log lines:", text);
        // The input lies beside the crash report under the same base name: b.txt goes with
        // b.input.json.
        var script = ScriptedInputSource.LoadFile(Path.ChangeExtension(crash, null) + ".input.json");
        Assert.False(script.finished);
        Assert.True(RunReport.Parse(File.ReadAllText(report)).frames > 0);
    }
}
