using Engine;
using Engine.Audio;
using Engine.Content;
using Engine.Input;
using Engine.UI;
using Kestrune;

namespace Game.Tests.Flow;

/// <summary>The game rig's interface laid out on the screens a player has: wide, square-ish and portrait.</summary>
public sealed class GameRigLayoutTests : IDisposable
{
    readonly (int, int) _screen = (Screen.width, Screen.height);
    SceneRunner? _runner;

    public void Dispose()
    {
        _runner?.Dispose();
        GameManager.ResetProcessState();
        Kits.Analytics.AnalyticsSdk.Reset();
        (Screen.width, Screen.height) = _screen;
    }

    void Play(int width, int height)
    {
        GameManager.ResetProcessState();
        Kits.Analytics.AnalyticsSdk.Reset();
        Kits.Analytics.AnalyticsSdk.FilePath = Path.Combine(Path.GetTempPath(), "kestrune-layout-" + Guid.NewGuid().ToString("N") + ".jsonl");
        (Screen.width, Screen.height) = (width, height);
        _runner = new SceneRunner(new ContentSceneProvider(), fixedFrameTime: 1f / 60);
        _runner.AddModule(new InputModule(new ScriptedInputSource()));
        _runner.AddModule(new AudioModule(AudioOutput.Silent));
        _runner.AddModule(new UiModule());
        _runner.LoadSceneNow("Planet_Rocky_Gaia");
        for (int i = 0; i < 5; i++) _runner.RunFrame(1f / 60);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1024, 768)]
    [InlineData(720, 1280)]
    public void PlanetList_KeepsEveryTabInsideItsFrame(int width, int height)
    {
        Play(width, height);
        GameManager.gm!.Change();
        for (int i = 0; i < 5; i++) _runner!.RunFrame(1f / 60);
        var tabs = Component.FindObjectsOfType<PlanetCategory>();
        Assert.Equal(5, tabs.Length);
        var frame = tabs[0].transform.parent!.parent!.sceneObject.GetComponent<RectLayout>()!.canvasRect;
        foreach (var tab in tabs)
        {
            var r = tab.GetComponent<RectLayout>()!.canvasRect;
            Assert.True(r.xMin >= frame.xMin && r.xMax <= frame.xMax, $"tab '{tab.name}' at {r} leaves the frame {frame}");
            Assert.True(r.width >= 120, $"tab '{tab.name}' is only {r.width} wide");
        }
    }
}
