using System.Diagnostics;
using Engine;
using Engine.Content;
using Engine.Input;
using Engine.Jobs;
using Engine.Audio;
using Engine.Compute;
using Engine.Rendering;
using Engine.Saves;
using Engine.UI;

namespace Kestrune.App;

/// <summary>
/// One run of the program: reads the build list, starts the chosen scene, plugs in the engine modules, runs the
/// frames and writes the report. Main thread. Exit codes: 0 done, 1 the content or the run failed (an exception caught in any frame counts), 2 bad command line.
/// </summary>
public sealed class AppHost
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
        AppOptions options;
        try { options = AppOptions.Parse(args); }
        catch (UsageException e)
        {
            (error ?? ConsoleStream.Error).WriteLine("error: " + e.Message);
            return 2;
        }
        return new AppHost(options, output, error).Run();
    }

    public int Run()
    {
        if (_options.Help) { _out.WriteLine(AppOptions.Usage); return 0; }
        ContentSceneProvider scenes;
        try { scenes = new ContentSceneProvider(); }
        catch (Exception e) when (e is ContentLoadException or DirectoryNotFoundException)
        {
            _err.WriteLine("error: " + e.Message);
            return 1;
        }
        if (_options.ListScenes)
        {
            foreach (var name in scenes.SceneNames) _out.WriteLine(name);
            return 0;
        }
        if (_options.RenderIcons) return new IconRenderer(scenes, _out, _err).Run(_options.Scene is { } one ? [one] : null);
        var scene = _options.Scene ?? scenes.SceneNames.FirstOrDefault();
        if (scene is null) { _err.WriteLine("error: the build list has no scenes"); return 1; }
        if (!scenes.Contains(scene))
        {
            _err.WriteLine($"error: unknown scene '{scene}' (scenes of the build: {string.Join(", ", scenes.SceneNames)})");
            return 2;
        }
        return Play(scenes, scene);
    }

    int Play(ContentSceneProvider scenes, string sceneName)
    {
        try { return PlayScene(scenes, sceneName); }
        finally { FinishSaves(); }
    }

    int PlayScene(ContentSceneProvider scenes, string sceneName)
    {
        Screen.width = _options.WindowWidth;
        Screen.height = _options.WindowHeight;
        Screen.fullScreen = _options.Fullscreen;
        ScriptedInputSource? script;
        try { script = _options.InputFile is null ? null : ScriptedInputSource.LoadFile(_options.InputFile); }
        catch (FormatException e)
        {
            _err.WriteLine("error: " + e.Message);
            return 2;
        }
        Kits.Analytics.AnalyticsSdk.DeliveryEnabled = !_options.NoAnalytics;
        // Each run starts from a fresh process's game state, also when a test host runs the app twice.
        GameManager.ResetProcessState();
        LoadSettings(_options);
        TouchBridge? bridge;
        try { bridge = StartTouchBridge(); }
        catch (InvalidOperationException e)
        {
            _err.WriteLine("error: " + e.Message);
            return 1;
        }
        using var bridgeLifetime = bridge;
        RandomSeed.Set(_options.Seed ?? 0);
        if (!OpenAudioOut(out var audioOut)) return 1;
        RunReport report;
        bool screenshotMissing;
        AudioModule? audio;
        using (var runner = new SceneRunner(scenes, _options.FrameTime))
        {
            bool windowed = AddModules(runner, _options, script, bridge, out string? noWindow, audioOut);
            audio = runner.GetModule<AudioModule>();
            if (noWindow is not null && _options.WindowAsked)
            {
                _err.WriteLine($"error: cannot open the window: {noWindow}");
                return 2;
            }
            // Without a window nothing paces the frames, so they get a fixed length and the run is reproducible.
            if (!windowed) runner.FixedFrameTime ??= AppOptions.DefaultFrameTime;
            if (_options.SavesOn(windowed)) SaveStore.Current = new SaveStore(DataFolder.Sub("saves"));
            try { runner.LoadSceneNow(sceneName); }
            catch (ContentLoadException e)
            {
                _err.WriteLine("error: " + e.Message);
                return 1;
            }
            if (!windowed) _out.WriteLine($"running '{sceneName}' headless{(noWindow is null ? "" : $" ({noWindow})")}");
            else _out.WriteLine($"running '{sceneName}' in a {Screen.width}x{Screen.height} window");
            var probe = new RunProbe(runner, _options.Frames);
            double wallSeconds = RunFrames(runner, windowed, probe);
            report = RunReport.From(runner, wallSeconds) with
            {
                memory = probe.Memory(), sceneChanges = probe.SceneChanges, nativeLiveAtSceneChange = probe.NativeLiveAtSceneChange,
            };
            screenshotMissing = ScreenshotMissing(runner);
        }
        report = report with { nativeLive = NativeMemoryTracker.LiveAllocations, gpuLive = GpuMemory.Live };
        report.stats[ComputeModule.LiveStat] = ComputeResources.LiveCount;
        if (_options.ReportFile is not null && !WriteReport(report, _options.ReportFile)) return 1;
        _out.WriteLine($"ran {report.frames} frames of '{report.scene}', {report.exceptions} exceptions");
        if (report.exceptions > 0)
        {
            _err.WriteLine($"error: the run caught {report.exceptions} exception{(report.exceptions == 1 ? "" : "s")} (logged above)");
            return 1;
        }
        if (audio?.recordingFailure is { } soundLost) _err.WriteLine($"error: the sound was not written whole: {soundLost}");
        return screenshotMissing || audio?.recordingFailure is not null ? 1 : 0;
    }

    // The WAV file of --audio-out, opened before the run so that a path that cannot be written fails at once.
    bool OpenAudioOut(out FileStream? stream)
    {
        stream = null;
        if (_options.AudioOutFile is not { } path) return true;
        try
        {
            stream = new FileStream(path, FileMode.Create, FileAccess.ReadWrite, FileShare.Read);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _err.WriteLine($"error: cannot write the sound to {path}: {e.Message}");
            return false;
        }
    }

    // The last planet was saved as its scene unloaded; the program ends once that write is on the disk.
    static void FinishSaves()
    {
        SaveStore.Current?.Flush();
        SaveStore.Current = null;
    }

    // The render module has said why when it could not write the file; a run that ended first says so here.
    bool ScreenshotMissing(SceneRunner runner)
    {
        if (_options.ScreenshotFile is null || runner.GetModule<RenderModule>() is not { } window) return false;
        if (window.ScreenshotWritten) return false;
        if (window.ScreenshotError is null) _err.WriteLine($"error: the run ended before the screenshot for {_options.ScreenshotFile} was taken");
        return true;
    }

    bool WriteReport(RunReport report, string path)
    {
        try
        {
            report.Write(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _err.WriteLine($"error: cannot write the report to {path}: {e.Message}");
            return false;
        }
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
    double RunFrames(SceneRunner runner, bool windowed, RunProbe probe)
    {
        int? limit = _options.Frames ?? (windowed ? null : AppOptions.DefaultHeadlessFrames);
        var clock = Stopwatch.StartNew();
        double last = 0;
        while (!runner.QuitRequested && (limit is null || runner.FrameCount < limit))
        {
            double now = clock.Elapsed.TotalSeconds;
            runner.RunFrame((float)(now - last));
            probe.AfterFrame();
            if (runner.QuitRequested && _options.RandomInput) PlayOnAfterQuit(runner);
            last = now;
        }
        return clock.Elapsed.TotalSeconds;
    }

    // Random play presses the game's quit button now and then; a soak plays on, like a player who starts again.
    void PlayOnAfterQuit(SceneRunner runner)
    {
        runner.CancelQuit();
        var names = runner.Scenes!.SceneNames;
        var next = names[(runner.FrameCount * 7919) % names.Count];
        _out.WriteLine($"random play: the game asked to quit at frame {runner.FrameCount}; playing on in '{next}'");
        runner.LoadScene(next);
    }

    // ---- engine modules ----

    /// <summary>
    /// Plugs the process-wide engine modules into the runner, before the first scene loads. Returns true when a
    /// window was opened (the run then lasts until it closes), false for a headless run; <paramref name="noWindow"/>
    /// then says why when the run did not ask for one.
    /// </summary>
    static bool AddModules(SceneRunner runner, AppOptions options, ScriptedInputSource? script, TouchBridge? bridge, out string? noWindow,
                           Stream? audioOut = null)
    {
        AddInputModule(runner, options, script, bridge);
        AddAudioModule(runner, options, audioOut);
        bool windowed = AddWindowModule(runner, options, out noWindow);
        AddUiModule(runner, options);
        AddComputeModule(runner, options);
        return windowed;
    }

    // The player's settings.json from the data folder (a bad one is reported and set aside), with the command line's
    // window choices on top for this run; they are never written back.
    static void LoadSettings(AppOptions options)
    {
        var store = SettingsStore.InDataFolder();
        store.Load();
        store.OverrideForRun(options.ApplyTo);
        SettingsStore.Current = store;
    }

    /// <summary>
    /// The window and renderer: returns false when none was opened (--headless, or the display cannot give one:
    /// <paramref name="noWindow"/> says what is missing), and the run keeps the virtual screen set from --window.
    /// With --screenshot the frame numbered --frames (else the first) is saved and the run ends.
    /// </summary>
    static bool AddWindowModule(SceneRunner runner, AppOptions options, out string? noWindow)
    {
        noWindow = null;
        if (options.Headless) return false;
        if (!RaylibRenderBackend.HasDisplay)
        {
            noWindow = "no display to open a window on";
            return false;
        }
        RenderModule module;
        try
        {
            var settings = SettingsStore.Current.Effective;
            module = RenderModule.CreateWindow(new WindowOptions
            {
                width = settings.windowWidth, height = settings.windowHeight, fullscreen = settings.fullscreen,
            });
        }
        catch (InvalidOperationException e)
        {
            noWindow = e.Message;
            return false;
        }
        if (options.ScreenshotFile is { } file)
        {
            module.ScreenshotPath = file;
            module.ScreenshotAfterFrames = options.Frames ?? 1;
            module.QuitAfterScreenshot = true;
        }
        runner.AddModule(module);
        return true;
    }

    /// <summary>
    /// Keyboard, mouse and touch devices: the scripted input of --input when given (also in a window), an empty
    /// script for other headless runs, else the window's devices (polled once the window is open). Added before
    /// the UI module, which it feeds with pointers.
    /// </summary>
    static void AddInputModule(SceneRunner runner, AppOptions options, ScriptedInputSource? script, TouchBridge? bridge)
    {
        IInputSource source = options.RandomInput ? RandomPlayer(runner, options)
            : script ?? (options.Headless ? new ScriptedInputSource() : (IInputSource)new RaylibInputSource());
        var module = runner.AddModule(new InputModule(source));
        // Polled after the window, which rewrites the touch points each update.
        if (bridge is not null) module.AddSource(bridge);
    }

    // The soak's player: random gestures and keys, and now and then a change to any scene of the build.
    static RandomInputSource RandomPlayer(SceneRunner runner, AppOptions options) =>
        new(options.Seed ?? 0, index => runner.LoadScene(index), runner.Scenes?.SceneNames.Count ?? 0);

    /// <summary>Sound output: the WAV file of --audio-out when given (in place of the device), else silent in headless runs.</summary>
    static void AddAudioModule(SceneRunner runner, AppOptions options, Stream? audioOut) =>
        runner.AddModule(audioOut is not null ? new AudioModule(audioOut, options.AudioOutFile!)
            : new AudioModule(options.Headless ? AudioOutput.Silent : AudioOutput.Auto));

    /// <summary>The compute device that --compute chose; named in the log and in the report.</summary>
    static void AddComputeModule(SceneRunner runner, AppOptions options) =>
        runner.AddModule(new ComputeModule(options.Compute == ComputeMode.Cpu ? Engine.Compute.ComputeMode.Cpu : Engine.Compute.ComputeMode.Auto));

    /// <summary>UI canvas layout, pointer events and the immediate GUI, drawn over the 3D scene.</summary>
    static void AddUiModule(SceneRunner runner, AppOptions options) => runner.AddModule(new UiModule());
}
