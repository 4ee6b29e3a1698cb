using System.Diagnostics;
using Engine;
using Engine.Content;
using Engine.Audio;
using Engine.Input;
using Engine.Saves;

namespace Kestrune.App;

// The run phase: sets up the process for the scene, plugs in the modules, plays the frames.
public sealed partial class AppHost
{
    ExitCode Play(ContentSceneProvider scenes, string sceneName)
    {
        try { return PlayScene(scenes, sceneName); }
        finally { FinishSaves(); }
    }

    // The player's settings.json from the data folder (a bad one is reported and set aside), with the command line's
    // window choices on top for this run; they are never written back. The store is the current runner's.
    static GameSettings LoadSettings(AppOptions options)
    {
        var store = SettingsStore.InDataFolder();
        store.Load();
        store.OverrideForRun(options.ApplyTo);
        SettingsStore.Current = store;
        return store.Effective;
    }

    ExitCode PlayScene(ContentSceneProvider scenes, string sceneName)
    {
        _startScene = sceneName;
        Screen.width = _options.WindowWidth;
        Screen.height = _options.WindowHeight;
        Screen.fullScreen = _options.Fullscreen;
        var (script, replay) = LoadInput(scenes, ref sceneName);
        Kits.Analytics.AnalyticsSdk.DeliveryEnabled = !_options.NoAnalytics;
        using var bridge = RunStopped.On(e => e is InvalidOperationException, ExitCode.Failed, StartTouchBridge);
        RandomSeed.Set(_options.Seed ?? replay?.Seed ?? 0);
        var audioOut = OpenAudioOut();
        RunReport report;
        bool screenshotMissing, windowedRun, crashed;
        SessionRecorder? recorder;
        AudioModule? audio;
        using (var runner = new SceneRunner(scenes, _options.FrameTime))
        {
            // The run's game state (its settings in force, pause, the sound and shake switches) is the runner's: each
            // run starts fresh, also when a test host runs the app twice.
            var settings = LoadSettings(_options);
            // A window opens at the player's size unless --window or a recorded session set one.
            if (!_options.Headless && replay is null && !_options.WindowSizeGiven) (Screen.width, Screen.height) = (settings.windowWidth, settings.windowHeight);
            AudioListener.masterVolume = _options.MasterVolume;
            AudioListener.effectsVolume = _options.EffectsVolume;
            AudioListener.musicVolume = _options.MusicVolume;
            CameraShake.allowed = !_options.NoCameraShake;
            bool windowed = AddModules(runner, _options, script, bridge, out string? noWindow, audioOut);
            audio = runner.GetModule<AudioModule>();
            if (noWindow is not null && _options.WindowAsked) throw new RunStopped(ExitCode.Usage, $"cannot open the window: {noWindow}");
            // Without a window nothing paces the frames, so they get a fixed length and the run is reproducible; a
            // replay takes the recorded frame times instead.
            if (replay is not null) (runner.FixedFrameTime, runner.ScriptedClock) = (null, true);
            else if (!windowed) runner.FixedFrameTime ??= AppOptions.DefaultFrameTime;
            if (replay is not null) SaveStore.Current = new SaveStore(replay.Saves);
            else if (_options.SavesOn(windowed)) SaveStore.Current = new SaveStore(DataFolder.Sub("saves"));
            recorder = StartRecording(runner, windowed, sceneName);
            RunStopped.On(e => e is ContentLoadException, ExitCode.Failed, () => { runner.LoadSceneNow(sceneName); return 0; });
            int? frames = _options.Frames ?? replay?.FrameTimes.Count;
            var probe = new RunProbe(runner, frames);
            var input = new InputRecorder();
            runner.GetModule<InputModule>()?.AddSource(input);
            using var guard = new RunGuard(runner, _options.Seed ?? replay?.Seed ?? 0, input, () => RunReport.From(runner, 0), _options.ReportFile, _err);
            // Said once the guard is in place: from this line on, a signal ends the run as the close button does.
            if (!windowed) _out.WriteLine($"running '{sceneName}' headless{(noWindow is null ? "" : $" ({noWindow})")}");
            else _out.WriteLine($"running '{sceneName}' in a {Screen.width}x{Screen.height} window");
            double wallSeconds = RunFrames(runner, windowed, probe, frames, replay?.FrameTimes, recorder, guard);
            crashed = guard.CrashReport is not null;
            report = RunReport.From(runner, wallSeconds) with
            {
                memory = probe.Memory(), sceneChanges = probe.SceneChanges, nativeLiveAtSceneChange = probe.NativeLiveAtSceneChange,
            };
            screenshotMissing = ScreenshotMissing(runner);
            windowedRun = windowed;
            // The random player's counters go with its run, so that a later run in this process does not report them.
            foreach (var stat in RandomPlayerStats) Stats.Remove(stat);
        }
        SaveStore.Current?.Flush();
        FinishRecording(recorder, windowedRun);
        return Report(report, screenshotMissing, audio?.recordingFailure, crashed);
    }

    // The WAV file of --audio-out, opened before the run so that a path that cannot be written fails at once.
    FileStream? OpenAudioOut()
    {
        if (_options.AudioOutFile is not { } path) return null;
        return RunStopped.On(e => e is IOException or UnauthorizedAccessException, ExitCode.Failed,
            () => new FileStream(path, FileMode.Create, FileAccess.ReadWrite, FileShare.Read),
            e => $"cannot write the sound to {path}: {e.Message}");
    }

    // The last planet was saved as its scene unloaded; the program ends once that write is on the disk.
    static void FinishSaves()
    {
        SaveStore.Current?.Flush();
        SaveStore.Current = null;
    }

    // The phone touch page of --touch-bridge; the bridge itself warns when it listens beyond the loopback address.
    TouchBridge? StartTouchBridge()
    {
        if (_options.TouchBridgePort is not { } port) return null;
        var bridge = TouchBridge.Start(port, _options.TouchBridgeAddress);
        _out.WriteLine($"touch bridge: open {bridge.PageUrl} in the phone's browser");
        return bridge;
    }

    /// <summary>Runs the frames; returns the wall-clock seconds they took.</summary>
    double RunFrames(SceneRunner runner, bool windowed, RunProbe probe, int? frames, IReadOnlyList<float>? frameTimes, SessionRecorder? recorder,
                     RunGuard guard)
    {
        int? limit = frames ?? (windowed ? null : AppOptions.DefaultHeadlessFrames);
        var clock = Stopwatch.StartNew();
        double last = 0;
        while (!runner.QuitRequested && !guard.Stopping && (limit is null || runner.FrameCount < limit))
        {
            double now = clock.Elapsed.TotalSeconds;
            // A replay's frames last as long as they did when recorded; a recording keeps what the clock took.
            int frame = runner.FrameCount;
            float dt = frameTimes is not null && frame < frameTimes.Count ? frameTimes[frame] : runner.FixedFrameTime ?? (float)(now - last);
            // What the engine's guards did not catch ends the run with a crash report, not a stack trace.
            try { runner.RunFrame(dt); }
            catch (Exception e)
            {
                guard.Crashed(e);
                break;
            }
            recorder?.AddFrame(dt);
            probe.AfterFrame();
            if (runner.QuitRequested && _options.RandomInput) PlayOnAfterQuit(runner);
            StayInStartScene(runner);
            last = now;
        }
        return clock.Elapsed.TotalSeconds;
    }

    string? _startScene;

    // Random play presses the game's quit button now and then; a soak plays on, like a player who starts again
    // (in the start scene, or with --scene-changes in any scene).
    void PlayOnAfterQuit(SceneRunner runner)
    {
        runner.CancelQuit();
        var names = runner.Scenes!.SceneNames;
        var next = _options.SceneChanges ? names[(runner.FrameCount * 7919) % names.Count] : _startScene!;
        _out.WriteLine($"random play: the game asked to quit at frame {runner.FrameCount}; playing on in '{next}'");
        runner.LoadScene(next);
    }

    // Without --scene-changes random play stays in its start scene: a button that took it elsewhere (a planet of the
    // list) is followed by the start scene again at the end of the next frame.
    void StayInStartScene(SceneRunner runner)
    {
        if (!_options.RandomInput || _options.SceneChanges || runner.ActiveScene.name == _startScene || runner.ActiveScene.buildIndex < 0) return;
        runner.LoadScene(_startScene!);
    }
}
