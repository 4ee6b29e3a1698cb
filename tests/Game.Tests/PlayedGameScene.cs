using Engine;
using Engine.Audio;
using Engine.Content;
using Engine.Input;
using Engine.UI;
using Kestrune;

namespace Game.Tests;

/// <summary>
/// A content scene played headless at 60 frames a second on a 1280×720 virtual screen, with scripted input and
/// the game's process state reset; the audio module is silent unless one is given (a recording one, say).
/// Dispose puts everything back.
/// </summary>
sealed class PlayedGameScene : IDisposable
{
    public const float Frame = 1f / 60;
    public readonly ScriptedInputSource input = new();
    public readonly SceneRunner runner;
    readonly string _analytics = Path.Combine(Path.GetTempPath(), "kestrune-played-" + Guid.NewGuid().ToString("N") + ".jsonl");

    public PlayedGameScene(string scene, AudioModule? audio = null)
    {
        Log.ConsoleEnabled = false;
        Kits.Analytics.AnalyticsSdk.Reset();
        Kits.Analytics.AnalyticsSdk.FilePath = _analytics;
        Screen.width = 1280;
        Screen.height = 720;
        runner = new SceneRunner(new ContentSceneProvider(), fixedFrameTime: Frame);
        runner.AddModule(new InputModule(input));
        runner.AddModule(audio ?? new AudioModule(AudioOutput.Silent));
        runner.AddModule(new UiModule());
        runner.LoadSceneNow(scene);
    }

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++) runner.RunFrame(Frame);
    }

    public void Tap(KeyCode key)
    {
        input.PressKey(key);
        Frames(1);
        input.ReleaseKey(key);
        Frames(1);
    }

    public void Dispose()
    {
        runner.Dispose();
        AudioListener.ResetVolumes();
        File.Delete(_analytics);
        Kits.Analytics.AnalyticsSdk.Reset();
        UiPointer.Clear();
    }
}
