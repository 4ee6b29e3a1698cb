using Engine;
using Engine.Audio;
using Engine.Content;
using Engine.Input;
using Engine.UI;

namespace Kestrune.Bench;

/// <summary>
/// A game scene played headless for a bench (the runner starts the game's run state fresh): analytics delivery off, no
/// interstitial ever loaded (a weapon change after 90 s of play would pause the game behind one), scripted input,
/// silent audio, and jobs polled as the game in a window polls them rather than waited for.
/// </summary>
static class GameRun
{
    public static SceneRunner Open(string scene, ScriptedInputSource input, float frameSeconds)
    {
        Log.ConsoleEnabled = false;
        Kits.Analytics.AnalyticsSdk.DeliveryEnabled = false;
        Kits.Ads.AdSdk.LoadSeconds = float.PositiveInfinity;
        var runner = new SceneRunner(new ContentSceneProvider(), fixedFrameTime: frameSeconds) { ReplaysExactly = false };
        runner.AddModule(new InputModule(input));
        runner.AddModule(new AudioModule(AudioOutput.Silent));
        runner.AddModule(new UiModule());
        runner.LoadSceneNow(scene);
        return runner;
    }

    /// <summary>Puts the analytics and ads back after the runner is disposed.</summary>
    public static void Close()
    {
        Kits.Analytics.AnalyticsSdk.Reset();
        Kits.Ads.AdSdk.Reset();
    }
}
