using System.Diagnostics;
using Engine;

namespace App.Tests;

/// <summary>Runs the app with a command line, in-process or as a child process, and keeps what it printed.</summary>
sealed class AppRun
{
    public int ExitCode { get; private init; }
    public string Output { get; private init; } = "";
    public string Errors { get; private init; } = "";

    public static AppRun Of(params string[] args)
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        int code = Kestrune.App.AppHost.Run(args, output, errors);
        return new AppRun { ExitCode = code, Output = output.ToString(), Errors = errors.ToString() };
    }

    /// <summary>
    /// Runs the app in-process with a data folder of its own (a fresh temporary one when null, removed after), so
    /// that what the run keeps there (settings, saves) neither comes from nor reaches other tests.
    /// </summary>
    public static AppRun OfInOwnDataFolder(string? folder, params string[] args)
    {
        string own = folder ?? Path.Combine(Path.GetTempPath(), $"kestrune-data-{Guid.NewGuid():N}");
        string? shared = Environment.GetEnvironmentVariable(Engine.DataFolder.Variable);
        Environment.SetEnvironmentVariable(Engine.DataFolder.Variable, own);
        try { return Of(args); }
        finally
        {
            Environment.SetEnvironmentVariable(Engine.DataFolder.Variable, shared);
            if (folder is null && Directory.Exists(own)) Directory.Delete(own, recursive: true);
        }
    }

    /// <summary>
    /// Runs the built app as a child process: window runs go this way, so that a native fault fails the one test
    /// (the child's exit code tells it) instead of taking the test host down.
    /// </summary>
    public static AppRun InChildProcess(params string[] args) => StartChild(args);

    /// <summary>Runs the built app as a child process with these environment variables set (a display of a test's own).</summary>
    public static AppRun InChildProcess(IReadOnlyDictionary<string, string> environment, params string[] args) =>
        StartChild(args, environment);

    /// <summary>
    /// Runs the built app as a child process of a bash line in which "APP" stands for the app with its arguments:
    /// "exec APP &gt;/dev/full" (console streams redirected), "ulimit -f 64; exec APP" (limits); what the line does not
    /// redirect is kept as usual.
    /// </summary>
    public static AppRun InShell(string line, params string[] args)
    {
        var start = new ProcessStartInfo("bash") { RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add("-c");
        start.ArgumentList.Add(line.Replace("APP", "dotnet \"$@\"", StringComparison.Ordinal));
        start.ArgumentList.Add("sh");
        return Start(start, args);
    }

    static AppRun StartChild(string[] args, IReadOnlyDictionary<string, string>? environment = null)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        environment ??= new Dictionary<string, string>();
        foreach (var (name, value) in environment) start.Environment[name] = value;
        return Start(start, args, ownDataFolder: !environment.ContainsKey(Engine.DataFolder.Variable));
    }

    // A child run keeps its settings, saves and sessions in a data folder of its own unless the test names one (a
    // shell line may name it too): child runs of tests that run at the same time never read each other's files.
    static AppRun Start(ProcessStartInfo start, string[] args, bool ownDataFolder = true)
    {
        string? own = null;
        if (ownDataFolder)
        {
            own = Path.Combine(Path.GetTempPath(), $"kestrune-data-{Guid.NewGuid():N}");
            start.Environment[Engine.DataFolder.Variable] = own;
        }
        start.ArgumentList.Add(typeof(Kestrune.App.AppHost).Assembly.Location);
        foreach (var a in args) start.ArgumentList.Add(a);
        try
        {
            using var child = Process.Start(start)!;
            var output = child.StandardOutput.ReadToEndAsync();
            var errors = child.StandardError.ReadToEndAsync();
            // A guard against a run that hangs, not a speed check: the heaviest window run (a black hole's end, ten
            // physics steps a frame, drawn by the software rasterizer) takes about a minute alone and over two when
            // several test runs share the machine's cores.
            if (!child.WaitForExit(TimeSpan.FromMinutes(5)))
            {
                child.Kill(entireProcessTree: true);
                throw new TimeoutException($"the app did not finish within five minutes: {string.Join(' ', args)}");
            }
            return new AppRun { ExitCode = child.ExitCode, Output = output.Result, Errors = errors.Result };
        }
        finally
        {
            if (own is not null && Directory.Exists(own)) Directory.Delete(own, recursive: true);
        }
    }
}
