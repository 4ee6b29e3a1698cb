using Engine;
using Engine.Content;
using Engine.Input;
using Engine.Saves;

namespace Kestrune.App;

// Recorded sessions: --input with a session file replays it (its window size, scene, seed, frame times and the
// saves it read, refused when another version or build made it); --record and the kept replays write one.
public sealed partial class AppHost
{
    /// <summary>
    /// Reads --input: a plain script, or a recorded session (checked against this version and build, the scene and
    /// the seed). A session's scene and window size stand unless the command line names others.
    /// </summary>
    (ScriptedInputSource? script, RecordedSession? session) LoadInput(ContentSceneProvider scenes, ref string sceneName)
    {
        if (_options.InputFile is not { } file) return (null, null);
        string text = RunStopped.On(e => e is ContentLoadException, ExitCode.Usage,
            () => ContentFile.ReadText(file, RecordedSession.MaxFileBytes), e => $"input script '{file}' cannot be read: {e.Message}");
        if (!RecordedSession.IsSession(text))
            return (RunStopped.On(e => e is FormatException, ExitCode.Usage, () => ScriptedInputSource.FromJson(text), e => $"input script '{file}': {e.Message}"), null);
        var session = RunStopped.On(e => e is FormatException, ExitCode.Usage, () => RecordedSession.Parse(text), e => $"input script '{file}': {e.Message}");
        if (session.Mismatch(BuildIdentity.Version, BuildIdentity.Build) is { } other) throw Refused(file, other);
        if (_options.Scene is { } asked && asked != session.Scene) throw Refused(file, $"it starts in '{session.Scene}', not in '{asked}' (--scene)");
        if (_options.Seed is { } seed && seed != session.Seed) throw Refused(file, $"it was played with --seed {session.Seed}, not {seed}");
        if (!scenes.Contains(session.Scene)) throw Refused(file, $"it starts in '{session.Scene}', which is not a scene of the build");
        sceneName = session.Scene;
        if (!_options.WindowSizeGiven && session.Width > 0 && session.Height > 0)
        {
            Screen.width = session.Width;
            Screen.height = session.Height;
        }
        return (new ScriptedInputSource(session.Events), session);
    }

    static RunStopped Refused(string file, string why) => new(ExitCode.Usage, $"cannot replay {file}: {why}");

    /// <summary>The recorder of this run: --record, or a live window session kept in replays/; null when neither.</summary>
    SessionRecorder? StartRecording(SceneRunner runner, bool windowed, string sceneName)
    {
        if (_options.RecordFile is null && !_options.KeepsSession(windowed)) return null;
        var recorder = new SessionRecorder(sceneName, _options.Seed ?? 0);
        runner.GetModule<InputModule>()!.AddSource(recorder.Input);
        if (SaveStore.Current is { } store) store.FileRead += recorder.OnSaveRead;
        // The clocks follow the recorded frame times and background work is waited for, as in the replay.
        runner.ScriptedClock = true;
        return recorder;
    }

    /// <summary>Writes the session where it was asked for; a --record file that cannot be written fails the run.</summary>
    void FinishRecording(SessionRecorder? recorder, bool windowed)
    {
        if (recorder is null) return;
        if (_options.KeepsSession(windowed))
        {
            try { _out.WriteLine($"session kept as {recorder.Keep()}"); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"cannot keep the session in {DataFolder.Sub(SessionRecorder.ReplaysFolder)}: {e.Message}");
            }
        }
        if (_options.RecordFile is not { } path) return;
        RunStopped.On(e => e is IOException or UnauthorizedAccessException, ExitCode.Failed, () =>
        {
            recorder.Write(path);
            return 0;
        }, e => $"cannot write the session to {path}: {e.Message}");
        _out.WriteLine($"session recorded to {path}");
    }
}
