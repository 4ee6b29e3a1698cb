using Engine;
using Engine.Audio;
using Engine.Content;
using Engine.Input;
using Kestrune;
using Tests.Shared;

namespace Game.Tests;

/// <summary>
/// A content planet scene played headless at a chosen frame rate, with scripted input, silent audio and the UI, on a
/// screen of the chosen size; the analytics go to a temporary file. Dispose puts the process state back.
/// </summary>
sealed class PlanetPlay : IDisposable
{
    readonly string _analytics = Path.Combine(Path.GetTempPath(), "kestrune-play-" + Guid.NewGuid().ToString("N") + ".jsonl");
    readonly PlayedScene _played;

    public PlanetPlay(string scene = "Planet_Rocky_Gaia", float frame = 1f / 60, int width = 1280, int height = 720, bool record = false)
    {
        Frame = frame;
        Kits.Analytics.AnalyticsSdk.Reset();
        Kits.Analytics.AnalyticsSdk.FilePath = _analytics;
        var built = SceneRunnerBuilder.Headless(frame).Screen(width, height).Scenes(new ContentSceneProvider()).Input(Input).SilentAudio().Ui();
        var headless = new Engine.Rendering.HeadlessRenderBackend();
        if (record) built.Render(headless);
        _played = built.Build();
        if (record) Painter = headless.Recorder;
        Runner = _played.Runner;
        Runner.LoadSceneNow(scene);
    }

    public float Frame { get; }
    /// <summary>What the interface drew in the latest frame, when made with record.</summary>
    public Engine.Rendering.RecordingUiPainter? Painter { get; }
    public SceneRunner Runner { get; }
    public ScriptedInputSource Input { get; } = new();
    public static Vector2 Centre => new(Screen.width / 2f, Screen.height / 2f);

    public void Frames(int n) => _played.Frames(n);

    public void Dispose()
    {
        _played.Dispose();
        Kits.Analytics.AnalyticsSdk.Reset();
        Kits.Ads.AdSdk.Reset();
        File.Delete(_analytics);
    }
}
