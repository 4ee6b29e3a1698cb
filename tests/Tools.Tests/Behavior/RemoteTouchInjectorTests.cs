/*
 * Checks that fingers seen by the legacy input are sent on as touch states to a virtual
 * touchscreen device. A test scripts a finger, and each call to Frame plays one update and returns
 * the states sent during it. The injector keeps one slot per finger id, and a slot's phase carries
 * over from update to update, so the expected result depends on how many frames came before. Some
 * tests write the slots directly to separate sending from reading input.
 */
using Engine;
using Engine.Input;

namespace Tools.Tests;

public class RemoteTouchInjectorTests
{
    static readonly Vector2 Where = new(300, 200);

    [Fact]
    public void Tap_SendsBegan_ThenEndedAndNoneInTheSameUpdate()
    {
        using var scene = new InputScene();
        scene.Add<RemoteTouchInjector>("Injector");
        scene.Frame();

        scene.Script.TouchDown(0, Where);
        var down = scene.Frame();
        var began = Assert.Single(down);
        Assert.Equal(TouchStatePhase.Began, began.phase);
        Assert.Equal(Where, began.position);
        Assert.Equal(Where, began.startPosition);

        scene.Script.TouchUp(0);
        var up = scene.Frame();
        // The release sends two states in one update, Ended and then None; the None clears the
        // slot, which is why the next frame sends nothing.
        Assert.Equal([TouchStatePhase.Ended, TouchStatePhase.None], up.Select(s => s.phase));
        Assert.Empty(scene.Frame());
        // A tap makes three states: Began, Ended and None. The check is a lower bound, so counts
        // from elsewhere do not break it.
        Assert.True(Stats.Get("touch.injected") >= 3);
    }

    [Fact]
    public void HeldFinger_IsSentAsStationaryEveryUpdate_AndMovingItSendsMoved()
    {
        using var scene = new InputScene();
        scene.Add<RemoteTouchInjector>("Injector");
        scene.Script.TouchDown(2, Where);
        // Uses up the Began update, so the three frames that follow see a finger that is already
        // down and still.
        scene.Frame();
        for (int i = 0; i < 3; i++)
            Assert.Equal(TouchStatePhase.Stationary, Assert.Single(scene.Frame()).phase);
        scene.Script.TouchMove(2, Where + new Vector2(10, 0));
        var moved = Assert.Single(scene.Frame());
        Assert.Equal(TouchStatePhase.Moved, moved.phase);
        // The delta is measured from the last position, while the start position stays where the
        // finger first landed.
        Assert.Equal(new Vector2(10, 0), moved.delta);
        Assert.Equal(Where, moved.startPosition);
    }

    [Fact]
    public void NoLegacyTouches_ReSendsMovedStationaryAndCanceledSlots_InIndexOrder()
    {
        using var scene = new InputScene();
        var injector = scene.Add<RemoteTouchInjector>("Injector");
        scene.Frame();
        // Slots are filled in the order 5, 1, 3 with no legacy touch present, so the expected 1,
        // 3, 5 can only come from walking the slots by index.
        injector.touchStates[5] = new TouchState { touchId = 5, phase = TouchStatePhase.Canceled };
        injector.touchStates[1] = new TouchState { touchId = 1, phase = TouchStatePhase.Moved, position = Where };
        injector.touchStates[3] = new TouchState { touchId = 3, phase = TouchStatePhase.Stationary };

        // The second update shows that sending does not clear these slots.
        for (int update = 0; update < 2; update++)
        {
            var sent = scene.Frame();
            Assert.Equal([1, 3, 5], sent.Select(s => s.touchId));
            Assert.Equal([TouchStatePhase.Moved, TouchStatePhase.Stationary, TouchStatePhase.Canceled], sent.Select(s => s.phase));
        }
    }

    /// <summary>
    /// Slots cover ids 0 to 9, so 10 is the first id without one.
    /// </summary>
    [Theory]
    [InlineData(10)]
    [InlineData(42)]
    public void FingerIdsOfTenOrMore_HaveNoSlot_AndAreIgnored(int fingerId)
    {
        using var scene = new InputScene();
        var injector = scene.Add<RemoteTouchInjector>("Injector");
        scene.Script.TouchDown(fingerId, Where);
        Assert.Empty(scene.Frame());
        // Looks at every slot, so an id that wrapped round, such as 42 into slot 2, would be
        // noticed.
        Assert.All(injector.touchStates, s => Assert.Equal(TouchStatePhase.None, s.phase));
    }

    [Fact]
    public void Device_ExistsExactlyWhileEnabled()
    {
        using var scene = new InputScene();
        var injector = scene.Add<RemoteTouchInjector>("Injector");
        Assert.NotNull(InputSystem.GetDevice(RemoteTouchInjector.DeviceName));
        injector.enabled = false;
        Assert.Null(InputSystem.GetDevice(RemoteTouchInjector.DeviceName));
        // The finger goes down while the component is disabled, so nothing may be sent even though
        // the legacy input has a touch.
        scene.Script.TouchDown(0, Where);
        Assert.Empty(scene.Frame());
        injector.enabled = true;
        Assert.IsType<Touchscreen>(InputSystem.GetDevice(RemoteTouchInjector.DeviceName));
    }

    [Fact]
    public void InjectedTouches_ReachTheVirtualScreensControls()
    {
        using var scene = new InputScene();
        var injector = scene.Add<RemoteTouchInjector>("Injector");
        scene.Script.TouchDown(0, Where);
        scene.Frame();
        var touch = injector.touchScreen!.touches[0].ReadValue();
        Assert.Equal(TouchStatePhase.Began, touch.phase);
        // The first finger must also drive the screen's primary touch, not just its own entry in
        // the list.
        Assert.Equal(Where, injector.touchScreen.primaryTouch.position.ReadValue());
    }

    [Fact]
    public void DebugGui_Off_DrawsNothing_On_LabelsBothViews()
    {
        using var scene = new InputScene();
        var injector = scene.Add<RemoteTouchInjector>("Injector");
        scene.Script.TouchDown(0, Where);
        // Drawing is checked without a call to Frame. The rows below already read Stationary and
        // not Began, so GuiTexts itself moves the scene on.
        Assert.Empty(scene.GuiTexts());

        injector.showDebugGUI = true;
        var texts = scene.GuiTexts();
        Assert.Contains("OG\t0\tStationary\t1", texts);
        // Matched by its beginning only, as the rest of the row holds values this test does not
        // fix.
        Assert.Contains(texts, t => t.StartsWith("IS\t0\tStationary\t0\t", StringComparison.Ordinal));
        Assert.Contains("0  Stationary  False", texts);
    }
}
