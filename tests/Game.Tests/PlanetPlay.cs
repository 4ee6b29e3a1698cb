using Engine;
using Engine.Audio;
using Engine.Content;
using Engine.Input;
using Engine.UI;
using Kestrune;

namespace Game.Tests;

/// <summary>
/// A content planet scene played headless at a chosen frame rate, with scripted input, silent audio and the UI, on a
/// screen of the chosen size; the analytics go to a temporary file. Dispose puts the process state back.
/// </summary>
sealed class PlanetPlay : IDisposable
{
    readonly string _analytics = Path.Combine(Path.GetTempPath(), "kestrune-play-" + Guid.NewGuid().ToString("N") + ".jsonl");
    readonly (int width, int height) _screen = (Screen.width, Screen.height);

    public PlanetPlay(string scene = "Planet_Rocky_Gaia", float frame = 1f / 60, int width = 1280, int height = 720, bool record = false)
    {
        Frame = frame;
        Log.ConsoleEnabled = false;
        Kits.Analytics.AnalyticsSdk.Reset();
        Kits.Analytics.AnalyticsSdk.FilePath = _analytics;
        (Screen.width, Screen.height) = (width, height);
        Runner = new SceneRunner(new ContentSceneProvider(), fixedFrameTime: frame);
        Runner.AddModule(new InputModule(Input));
        Runner.AddModule(new AudioModule(AudioOutput.Silent));
        if (record) Painter = ((Engine.Rendering.HeadlessRenderBackend)Runner.AddModule(Engine.Rendering.RenderModule.CreateHeadless()).Backend).Recorder;
        Runner.AddModule(new UiModule());
        Runner.LoadSceneNow(scene);
    }

    public float Frame { get; }
    /// <summary>What the interface drew in the latest frame, when made with record.</summary>
    public Engine.Rendering.RecordingUiPainter? Painter { get; }
    public SceneRunner Runner { get; }
    public ScriptedInputSource Input { get; } = new();
    public static Vector2 Centre => new(Screen.width / 2f, Screen.height / 2f);

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++) Runner.RunFrame(Frame);
    }

    public void Dispose()
    {
        Runner.Dispose();
        Kits.Analytics.AnalyticsSdk.Reset();
        Kits.Ads.AdSdk.Reset();
        File.Delete(_analytics);
        UiPointer.Clear();
        (Screen.width, Screen.height) = _screen;
    }
}
