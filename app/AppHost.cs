using Engine;
using Engine.Content;

namespace Kestrune.App;

/// <summary>
/// One run of the program, in three phases: parse the command line (<see cref="AppOptions"/>), run the chosen
/// scene with the engine modules plugged in (AppHost.Play.cs, AppHost.Modules.cs), and report how it went
/// (AppHost.Report.cs). Every early end is a <see cref="RunStopped"/> caught here once; <see cref="ExitCode"/>
/// lists the codes. Main thread.
/// </summary>
public sealed partial class AppHost
{
    readonly AppOptions _options;
    readonly TextWriter _out;
    readonly TextWriter _err;

    public AppHost(AppOptions options, TextWriter? output = null, TextWriter? error = null)
    {
        _options = options;
        _out = output ?? ConsoleStream.Out;
        _err = error ?? ConsoleStream.Error;
    }

    /// <summary>Parses the command line and runs; returns the process exit code.</summary>
    public static int Run(IReadOnlyList<string> args, TextWriter? output = null, TextWriter? error = null)
    {
        var err = error ?? ConsoleStream.Error;
        return Stopping(err, () =>
        {
            var options = RunStopped.On(e => e is UsageException, ExitCode.Usage, () => AppOptions.Parse(args));
            return new AppHost(options, output, error).Run();
        });
    }

    public int Run() => Stopping(_err, () => (int)RunOrStop());

    static int Stopping(TextWriter err, Func<int> run)
    {
        try { return run(); }
        catch (RunStopped stop)
        {
            err.WriteLine("error: " + stop.Message);
            return (int)stop.Code;
        }
    }

    ExitCode RunOrStop()
    {
        Log.Verbose = _options.Verbose;
        if (_options.Help) { _out.WriteLine(AppOptions.Usage); return ExitCode.Done; }
        var scenes = RunStopped.On(e => e is ContentLoadException or DirectoryNotFoundException, ExitCode.Failed,
            () => new ContentSceneProvider());
        if (_options.ListScenes)
        {
            foreach (var name in scenes.SceneNames) _out.WriteLine(name);
            return ExitCode.Done;
        }
        if (_options.RenderIcons) return (ExitCode)new IconRenderer(scenes, _out, _err).Run(_options.Scene is { } one ? [one] : null);
        return Play(scenes, ChooseScene(scenes));
    }

    string ChooseScene(ContentSceneProvider scenes)
    {
        var scene = _options.Scene ?? scenes.SceneNames.FirstOrDefault()
            ?? throw new RunStopped(ExitCode.Failed, "the build list has no scenes");
        return scenes.Contains(scene) ? scene
            : throw new RunStopped(ExitCode.Usage, $"unknown scene '{scene}' (scenes of the build: {string.Join(", ", scenes.SceneNames)})");
    }
}
