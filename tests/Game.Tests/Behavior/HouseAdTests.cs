using Engine;
using Engine.Input;
using Kestrune;
using Kits.Ads;

namespace Game.Tests.Behavior;

/// <summary>The interstitial on the rocky planet: our own extras advertised, a readable close button, Esc, the switch.</summary>
public sealed class HouseAdTests : IDisposable
{
    readonly PlanetPlay _play;

    public HouseAdTests()
    {
        AdSdk.Reset();
        _play = new PlanetPlay(record: true);
        AdSdk.LoadSeconds = 0;
        AdSdk.CloseButtonDelaySeconds = 1;
        _play.Frames(10);
        // As if the last one had been long ago.
        AdManager.GetInstance()._previousTimer = -1000;
    }

    public void Dispose() => _play.Dispose();

    void Escape()
    {
        _play.Input.PressKey(KeyCode.Escape);
        _play.Input.ReleaseKey(KeyCode.Escape);
        _play.Frames(3);
    }

    [Fact]
    public void PausingShowsOurExtras_EscWaitsForTheCloseButton_ThenClosesIt()
    {
        Escape();
        Assert.NotNull(InterstitialOverlay.Current);
        var texts = _play.Painter!.Texts.ToList();
        Assert.Contains("More to blow up", texts);
        Assert.Contains(texts, t => t.Contains("sandbox") && t.Contains("planet"));
        Assert.Contains(texts, t => t.Contains("effects showcase"));
        Assert.DoesNotContain("Close  X", texts);
        Escape();
        Assert.NotNull(InterstitialOverlay.Current);
        _play.Frames(70);
        var close = _play.Painter!.Calls.Single(c => c.text == "Close  X");
        Assert.True(close.fontSize >= 14 && close.rect.height >= 36, $"close button {close.rect} at {close.fontSize} px");
        Escape();
        Assert.Null(InterstitialOverlay.Current);
        // The pause menu it came with stays open, and the game stays paused under it.
        Assert.Equal(1, Stats.Get("ui.menu"));
    }

    [Fact]
    public void WithAdvertsSwitchedOff_PausingShowsNone()
    {
        SettingsStore.Current.Set(s => s with { interstitials = false });
        Escape();
        Assert.Null(InterstitialOverlay.Current);
        Assert.Equal(1, Stats.Get("ui.menu"));
        Assert.Equal(0, AdManager.GetInstance().ShownCount);
    }
}
