using Engine;
using Kits.Ads;

namespace Kits.Tests.Behavior;

public class InterstitialTests
{
    static MediationManager Ready(KitScene scene)
    {
        var manager = new MediationManager(AdSdk.ManagerIds[0]);
        manager.Initialize();
        manager.LoadInterstitial();
        scene.Seconds(AdSdk.LoadSeconds + 0.1f);
        return manager;
    }

    [Fact]
    public void LoadedInterstitial_CoversTheScreenAndBlocksThePointerUntilClosed()
    {
        using var scene = new KitScene();
        AdSdk.InvokeEventsOnMainThread = true;
        var manager = Ready(scene);
        int closedOnThread = -1;
        manager.InterstitialClosed += () => closedOnThread = Environment.CurrentManagedThreadId;
        Assert.True(manager.IsInterstitialReady());

        manager.ShowInterstitial();
        scene.Painter.Clear();
        scene.Frames(1);
        Assert.True(AdSdk.IsBlockingPointer);
        Assert.Contains(scene.Painter.Fills, f => f.Rect == new Rect(0, 0, Screen.width, Screen.height));
        Assert.Contains(scene.Painter.Texts, t => t.Text == "advertisement");
        Assert.DoesNotContain(scene.Painter.Texts, t => t.Text == "X");

        var close = InterstitialOverlay.CloseButtonRect.center;
        Assert.False(InterstitialOverlay.Current!.PressAt(close));
        scene.Seconds(AdSdk.CloseButtonDelaySeconds);
        scene.Painter.Clear();
        scene.Frames(1);
        Assert.Contains(scene.Painter.Texts, t => t.Text == "X");

        Assert.True(InterstitialOverlay.Current!.PressAt(close));
        Assert.False(AdSdk.IsBlockingPointer);
        Assert.Equal(-1, closedOnThread);
        scene.Frames(1);
        Assert.Equal(Environment.CurrentManagedThreadId, closedOnThread);
        Assert.False(manager.IsInterstitialReady());
    }

    [Fact]
    public void PressOutsideTheCloseButton_IsSwallowedAndKeepsTheInterstitial()
    {
        using var scene = new KitScene();
        var manager = Ready(scene);
        manager.ShowInterstitial();
        scene.Seconds(AdSdk.CloseButtonDelaySeconds + 0.1f);
        Assert.False(InterstitialOverlay.Current!.PressAt(new Vector2(Screen.width / 2f, Screen.height / 2f)));
        Assert.True(manager.IsShowing);
    }

    [Fact]
    public void Show_WithoutALoadedInterstitial_ShowsNothing()
    {
        using var scene = new KitScene();
        using var log = new MemoryLogSink();
        var manager = new MediationManager("id");
        manager.Initialize();
        manager.ShowInterstitial();
        manager.LoadInterstitial();
        manager.ShowInterstitial();
        Assert.False(AdSdk.IsBlockingPointer);
        Assert.Equal(2, log.Lines(LogLevel.Warning).Count(l => l.Contains("not ready")));
    }
}
