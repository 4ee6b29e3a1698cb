/*
 * Plays a content planet scene at several screen sizes, opens the planet list through the game
 * manager and measures its tabs against the frame around them. Each case calls Play once, and
 * Dispose closes the scene and resets the analytics SDK.
 */
using Engine;
using Engine.Content;
using Engine.Input;
using Engine.UI;
using Kestrune;
using Tests.Shared;

namespace Game.Tests.Flow;

/// <summary>The game rig's interface laid out on the screens a player has: wide, square-ish and portrait.</summary>
public sealed class GameRigLayoutTests : IDisposable
{
    PlayedScene? _played;

    public void Dispose()
    {
        _played?.Dispose();
        Kits.Analytics.AnalyticsSdk.Reset();
    }

    void Play(int width, int height)
    {
        Kits.Analytics.AnalyticsSdk.Reset();
        // A fresh GUID gives each run its own analytics file, so runs side by side do not write
        // into the same one.
        Kits.Analytics.AnalyticsSdk.FilePath = Path.Combine(Path.GetTempPath(), "kestrune-layout-" + Guid.NewGuid().ToString("N") + ".jsonl");
        _played = SceneRunnerBuilder.Headless(1f / 60).Screen(width, height).Scenes(new ContentSceneProvider())
            .Input(new ScriptedInputSource()).SilentAudio().Ui().Build();
        _played.Runner.LoadSceneNow("Planet_Rocky_Gaia");
        _played.Frames(5);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1024, 768)]
    [InlineData(720, 1280)]
    public void PlanetList_KeepsEveryTabInsideItsFrame(int width, int height)
    {
        Play(width, height);
        GameManager.gm!.Change();
        _played!.Frames(5);
        var tabs = Component.FindObjectsOfType<PlanetCategory>();
        Assert.Equal(5, tabs.Length);
        // The frame is taken as the grandparent of the first tab and used for all five, so the
        // tabs must stay two levels below it in the scene.
        var frame = tabs[0].transform.parent!.parent!.sceneObject.GetComponent<RectLayout>()!.canvasRect;
        foreach (var tab in tabs)
        {
            var r = tab.GetComponent<RectLayout>()!.canvasRect;
            Assert.True(r.xMin >= frame.xMin && r.xMax <= frame.xMax, $"tab '{tab.name}' at {r} leaves the frame {frame}");
            // Staying inside is not enough, as tabs squeezed to nothing would pass; five tabs of
            // at least 120 need 600 units of the frame's width.
            Assert.True(r.width >= 120, $"tab '{tab.name}' is only {r.width} wide");
        }
    }
}
