using Engine;
using Engine.Audio;
using Engine.Content;
using Engine.Input;
using Kestrune;
using Tests.Shared;

namespace Game.Tests;

/// <summary>
/// A content scene played headless at 60 frames a second on a 1280×720 virtual screen, with scripted input and
/// a runner of its own (so a fresh game state); the audio module is silent unless one is given (a recording one,
/// say). Dispose puts everything back.
/// </summary>
sealed class PlayedGameScene : IDisposable
{
    public const float Frame = 1f / 60;
    public readonly ScriptedInputSource input = new();
    public readonly SceneRunner runner;
    readonly PlayedScene _played;
    readonly string _analytics = Path.Combine(Path.GetTempPath(), "kestrune-played-" + Guid.NewGuid().ToString("N") + ".jsonl");

    public PlayedGameScene(string scene, AudioModule? audio = null)
    {
        Kits.Analytics.AnalyticsSdk.Reset();
        Kits.Analytics.AnalyticsSdk.FilePath = _analytics;
        _played = SceneRunnerBuilder.Headless(Frame).Screen(1280, 720).Scenes(new ContentSceneProvider()).Input(input)
            .Audio(audio ?? new AudioModule(AudioOutput.Silent)).Ui().Build();
        runner = _played.Runner;
        runner.LoadSceneNow(scene);
    }

    public void Frames(int n) => _played.Frames(n);

    public void Tap(KeyCode key)
    {
        input.PressKey(key);
        Frames(1);
        input.ReleaseKey(key);
        Frames(1);
    }

    public void Dispose()
    {
        _played.Dispose();
        AudioListener.ResetVolumes();
        File.Delete(_analytics);
        Kits.Analytics.AnalyticsSdk.Reset();
    }
}
