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
    /// Reads --input: a plain script, or a recorded session. False when it cannot be used; the error line has been
    /// written. A session's scene and window size stand unless the command line names others.
    /// </summary>
    bool LoadInput(ref string sceneName, out ScriptedInputSource? script, out RecordedSession? session)
    {
        script = null;
        session = null;
        if (_options.InputFile is not { } file) return true;
        try
        {
            string text = ContentFile.ReadText(file, RecordedSession.MaxFileBytes);
            if (!RecordedSession.IsSession(text))
            {
                script = ScriptedInputSource.FromJson(text);
                return true;
            }
            session = RecordedSession.Parse(text);
        }
        catch (ContentLoadException e) { return Refuse($"input script '{file}' cannot be read: {e.Message}"); }
        catch (FormatException e) { return Refuse($"input script '{file}': {e.Message}"); }
        if (session.Mismatch(BuildIdentity.Version, BuildIdentity.Build) is { } other) return Refuse($"cannot replay {file}: {other}");
        if (_options.Scene is { } asked && asked != session.Scene) return Refuse($"cannot replay {file}: it starts in '{session.Scene}', not in '{asked}' (--scene)");
        if (_options.Seed is { } seed && seed != session.Seed) return Refuse($"cannot replay {file}: it was played with --seed {session.Seed}, not {seed}");
        sceneName = session.Scene;
        if (!_options.WindowSizeGiven && session.Width > 0 && session.Height > 0)
        {
            Screen.width = session.Width;
            Screen.height = session.Height;
        }
        script = new ScriptedInputSource(session.Events);
        return true;
    }

    bool Refuse(string line)
    {
        _err.WriteLine("error: " + line);
        return false;
    }

    /// <summary>The recorder of this run: --record, or a live window session kept in replays/; null when neither.</summary>
    SessionRecorder? StartRecording(SceneRunner runner, bool windowed, string sceneName)
    {
        bool keep = windowed && _options.KeepReplays && _options.InputFile is null && !_options.RandomInput && _options.Frames is null;
        if (_options.RecordFile is null && !keep) return null;
        var recorder = new SessionRecorder(sceneName, _options.Seed ?? 0);
        runner.GetModule<InputModule>()!.AddSource(recorder.Input);
        if (SaveStore.Current is { } store) store.FileRead += recorder.OnSaveRead;
        // The clocks follow the recorded frame times and background work is waited for, as in the replay.
        runner.ScriptedClock = true;
        return recorder;
    }

    /// <summary>Writes the session where it was asked for; false when the --record file could not be written.</summary>
    bool FinishRecording(SessionRecorder? recorder, bool windowed)
    {
        if (recorder is null) return true;
        bool written = true;
        if (_options.RecordFile is { } path)
        {
            try
            {
                recorder.Write(path);
                _out.WriteLine($"session recorded to {path}");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _err.WriteLine($"error: cannot write the session to {path}: {e.Message}");
                written = false;
            }
        }
        if (windowed && _options.KeepReplays && _options.InputFile is null)
        {
            try { _out.WriteLine($"session kept as {recorder.Keep()}"); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"cannot keep the session in {DataFolder.Sub(SessionRecorder.ReplaysFolder)}: {e.Message}");
            }
        }
        return written;
    }
}
