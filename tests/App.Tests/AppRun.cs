using Engine;

namespace App.Tests;

/// <summary>Runs the app in-process with a command line and keeps what it printed.</summary>
sealed class AppRun
{
    public int ExitCode { get; private init; }
    public string Output { get; private init; } = "";
    public string Errors { get; private init; } = "";

    public static AppRun Of(params string[] args)
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        Log.ConsoleEnabled = false;
        try
        {
            int code = Kestrune.App.AppHost.Run(args, output, errors);
            return new AppRun { ExitCode = code, Output = output.ToString(), Errors = errors.ToString() };
        }
        finally { Log.ConsoleEnabled = true; }
    }
}
