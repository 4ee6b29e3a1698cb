/*
 * Takes an interstitial through loading, showing and closing, and checks what it paints, how it
 * captures the pointer and on which thread its closed event arrives. Ready returns a manager whose
 * ad has finished loading; the tests then show it and press either through the scene's mouse and
 * frames or directly with PressAt. The close button works only after a delay, so a test that wants
 * to close the ad has to advance the scene first. AdSdk settings are process-wide, and creating a
 * KitScene resets them.
 */
using Engine;
using Engine.UI;
using Kits.Ads;

namespace Kits.Tests.Behavior;

public class InterstitialTests
{
    /// <summary>
    /// Initialize, load, then let scene time pass, in that order. The extra 0.1 s is five more
    /// frames of 0.02 s, so rounding cannot leave the load just short of done.
    /// </summary>
    static MediationManager Ready(KitScene scene)
    {
        var manager = new MediationManager(AdSdk.ManagerIds[0]);
        manager.Initialize();
        manager.LoadInterstitial();
        scene.Seconds(AdSdk.LoadSeconds + 0.1f);
        return manager;
    }

    [Fact]
    public void LoadedInterstitial_CoversTheScreenAndCatchesThePointerUntilItsCloseButtonIsPressed()
    {
        using var scene = new KitScene();
        AdSdk.InvokeEventsOnMainThread = true;
        var manager = Ready(scene);
        // No managed thread has the id -1, so the comparison at the end also fails if the event
        // never fires.
        int closedOnThread = -1;
        manager.InterstitialClosed += () => closedOnThread = Environment.CurrentManagedThreadId;
        var close = InterstitialOverlay.CloseButtonRect.center;
        // The pointer rests on the future button's place before the ad is shown. It is over no UI
        // yet, so the later change must come from the overlay.
        scene.Mouse(close, pressed: false);
        scene.Frames(1);
        Assert.True(manager.IsInterstitialReady());
        Assert.False(EventSystem.IsPointerOverUI());

        manager.ShowInterstitial();
        // The painter accumulates across frames; clearing it limits the assertions below to what
        // this one frame draws.
        scene.Painter.Clear();
        scene.Frames(1);
        Assert.True(AdSdk.IsBlockingPointer);
        Assert.True(EventSystem.IsPointerOverUI());
        Assert.Contains(scene.Painter.Fills, f => f.Rect == new Rect(0, 0, Screen.width, Screen.height));
        Assert.Contains(scene.Painter.Texts, t => t.Text == "advertisement");
        Assert.DoesNotContain(scene.Painter.Texts, t => t.Text == "Close  X");

        // Too early: the close button is not there yet.
        scene.Mouse(close, pressed: true);
        scene.Frames(1);
        // The button has to go up again, so that the later press counts as a new one and not as
        // the early one still held.
        scene.Mouse(close, pressed: false);
        scene.Frames(1);
        Assert.True(manager.IsShowing);

        scene.Seconds(AdSdk.CloseButtonDelaySeconds);
        scene.Painter.Clear();
        scene.Frames(1);
        Assert.Contains(scene.Painter.Texts, t => t.Text == "Close  X");
        scene.Mouse(close, pressed: true);
        scene.Frames(1);
        Assert.False(AdSdk.IsBlockingPointer);
        Assert.False(EventSystem.IsPointerOverUI());
        // The press that closed it was dispatched before this frame's pump, which delivered the event.
        Assert.Equal(Environment.CurrentManagedThreadId, closedOnThread);
        // Closing uses up the loaded ad; it does not become ready again by itself.
        Assert.False(manager.IsInterstitialReady());
    }

    [Fact]
    public void ClosedEvent_WithoutTheMainThreadSwitch_ArrivesFromAWorker()
    {
        using var scene = new KitScene();
        var manager = Ready(scene);
        using var closed = new ManualResetEventSlim();
        manager.InterstitialClosed += closed.Set;
        manager.ShowInterstitial();
        scene.Seconds(AdSdk.CloseButtonDelaySeconds + 0.1f);
        Assert.True(InterstitialOverlay.Current!.PressAt(InterstitialOverlay.CloseButtonRect.center));
        // No frame runs after the press, so an event that waited for the main thread's queue would
        // never come and this wait would time out.
        Assert.True(closed.Wait(5000));
    }

    [Fact]
    public void PressOutsideTheCloseButton_IsSwallowedAndKeepsTheInterstitial()
    {
        using var scene = new KitScene();
        var manager = Ready(scene);
        manager.ShowInterstitial();
        scene.Seconds(AdSdk.CloseButtonDelaySeconds + 0.1f);
        // The delay has already passed, so the press is refused for its position, not because the
        // button is missing.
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
        // No frame runs between this load and the next show, so the ad is still loading. Both
        // shows therefore warn, one before the load and one during it, which gives the count of 2.
        manager.LoadInterstitial();
        manager.ShowInterstitial();
        Assert.False(AdSdk.IsBlockingPointer);
        Assert.Equal(2, log.Lines(LogLevel.Warning).Count(l => l.Contains("not ready")));
    }

    // The closed event may come on a pool thread (InvokeEventsOnMainThread off): a subscriber that throws there
    // must be reported and counted like any callback, not end the process.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ClosedSubscriberThatThrows_IsReportedAndCounted_AndTheOthersStillHearIt(bool onMainThread)
    {
        using var scene = new KitScene();
        using var logs = new MemoryLogSink();
        AdSdk.InvokeEventsOnMainThread = onMainThread;
        try
        {
            var manager = Ready(scene);
            using var heard = new ManualResetEventSlim();
            // The throwing subscriber is added first on purpose: a plain multicast call stops at
            // the first exception, and heard would never be set.
            manager.InterstitialClosed += () => throw new InvalidOperationException("subscriber broke");
            manager.InterstitialClosed += heard.Set;
            manager.ShowInterstitial();
            scene.Seconds(AdSdk.CloseButtonDelaySeconds + 0.1f);
            var close = InterstitialOverlay.CloseButtonRect.center;
            scene.Mouse(close, pressed: true);
            scene.Frames(1);
            scene.Mouse(close, pressed: false);
            scene.Frames(1);
            // With delivery on a worker the event may still be under way here; on the main thread
            // the frames above have already pumped it.
            Assert.True(heard.Wait(TimeSpan.FromSeconds(10)));
            scene.Frames(1);
            Assert.Contains(logs.Lines(LogLevel.Error), l => l.StartsWith("InvalidOperationException in interstitial closed subscriber", StringComparison.Ordinal) && l.Contains("subscriber broke"));
            Assert.True(Failures.Total > 0);
        }
        finally { AdSdk.InvokeEventsOnMainThread = true; }
    }
}
