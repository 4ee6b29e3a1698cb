using Engine;
using Engine.Audio;
using Engine.Compute;
using Engine.Input;
using Engine.Rendering;
using Engine.UI;

namespace Kestrune.App;

// The engine modules a run plugs into its runner, before the first scene loads.
public sealed partial class AppHost
{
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
            module = RenderModule.CreateWindow(new WindowOptions
            {
                // The size --window asked for, the recorded session's, or the player's settings'.
                width = Screen.width, height = Screen.height, fullscreen = SettingsStore.Current.Effective.fullscreen,
            });
        }
        catch (InvalidOperationException e)
        {
            noWindow = e.Message;
            return false;
        }
        if (options.CaptureDir is { } captures)
        {
            module.CaptureFolder = captures;
            module.CaptureEvery = options.CaptureEvery;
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

    static readonly string[] RandomPlayerStats = ["random.adsClosed", "random.keyPresses", "random.weaponKeyPresses"];

    // The soak's player: random gestures and the keys the loaded scenes answer to; it closes advertisements, and
    // changes to any scene of the build now and then only with --scene-changes.
    static RandomInputSource RandomPlayer(SceneRunner runner, AppOptions options)
    {
        var player = new RandomInputSource(options.Seed ?? 0, () => InputVocabulary.Of(runner.LoadedScenes, InputSystem.enabledActions),
            AdvertisementClose, options.SceneChanges ? index => runner.LoadScene(index) : null, runner.Scenes?.SceneNames.Count ?? 0);
        Stats.Publish(RandomPlayerStats[0], () => player.closedModals);
        Stats.Publish(RandomPlayerStats[1], () => player.keyPresses.Values.Sum());
        Stats.Publish(RandomPlayerStats[2], () => player.keyPresses.Where(k => k.Key is >= KeyCode.Alpha1 and <= KeyCode.Alpha9).Sum(k => k.Value));
        return player;
    }

    // The close button of an open advertisement once it shows, in input pixels (origin bottom-left).
    static Vector2? AdvertisementClose()
    {
        if (Kits.Ads.InterstitialOverlay.Current is not { IsCloseButtonVisible: true }) return null;
        var centre = Kits.Ads.InterstitialOverlay.CloseButtonRect.center;
        return new Vector2(centre.X, Screen.height - centre.Y);
    }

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
