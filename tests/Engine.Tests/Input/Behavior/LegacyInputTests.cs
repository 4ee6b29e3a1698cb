/*
 * Checks the static, polled input interface against scripted devices: touches, mouse buttons,
 * keys, axes and scroll. Each test but the last creates an InputHarness, queues changes on its
 * script and steps a frame before it polls. Down, up, delta and scroll values belong to a single
 * frame, so the number of steps between two checks is part of what is tested. Without real
 * touches, the left mouse button is presented as touch 0.
 */
namespace Engine.Tests.Input.Behavior;

using Engine.Input;
using Legacy = Engine.Input.Input;

public class LegacyInputTests
{
    [Fact]
    public void Mouse_DrivesTouchZero_ThroughBeganMovedStationaryEnded()
    {
        using var input = new InputHarness();
        input.Script.PressPointer(new Vector2(100, 50));
        input.Step();
        var touch = Assert.Single(Legacy.touches);
        Assert.Equal((0, TouchPhase.Began, new Vector2(100, 50), 1), (touch.fingerId, touch.phase, touch.position, touch.tapCount));
        input.Script.MovePointer(new Vector2(110, 45));
        input.Step();
        // From (100, 50) to (110, 45) the delta is (10, -5). The next frame has no movement, so
        // the touch turns Stationary with a zero delta.
        Assert.Equal((TouchPhase.Moved, new Vector2(10, -5)), (Legacy.GetTouch(0).phase, Legacy.GetTouch(0).deltaPosition));
        input.Step();
        Assert.Equal((TouchPhase.Stationary, Vector2.Zero), (Legacy.GetTouch(0).phase, Legacy.GetTouch(0).deltaPosition));
        input.Script.ReleasePointer();
        input.Step();
        // The ended touch is still listed for one frame with its last position, and is gone after
        // the next step.
        Assert.Equal((TouchPhase.Ended, new Vector2(110, 45)), (Legacy.GetTouch(0).phase, Legacy.GetTouch(0).position));
        input.Step();
        Assert.Equal(0, Legacy.touchCount);
        // The new press follows two frames after the release and 2 units away, near enough to
        // count as the second tap.
        input.Script.PressPointer(new Vector2(112, 45));
        input.Step();
        Assert.Equal(2, Legacy.GetTouch(0).tapCount);
        // One touch is active, so 0 is the only valid index.
        Assert.Throws<ArgumentOutOfRangeException>(() => Legacy.GetTouch(1));
    }

    [Fact]
    public void RealTouches_ReplaceTheMouseStandIn()
    {
        using var input = new InputHarness();
        input.Script.PressPointer(new Vector2(10, 10));
        input.Script.TouchDown(3, new Vector2(200, 300));
        input.Script.TouchDown(5, new Vector2(400, 300));
        input.Step();
        // The pressed mouse contributes no touch once real ones exist, and the finger ids come
        // through unchanged.
        Assert.Equal([3, 5], Legacy.touches.Select(t => t.fingerId));
        // Slots are filled independently of finger ids: the second slot is in use although no
        // finger has the id 1.
        Assert.Equal(TouchStatePhase.Began, Touchscreen.current.touches[1].phase.ReadValue());
    }

    [Fact]
    public void MouseButtonsAndKeys_AreDownAndUpForExactlyOneFrame()
    {
        using var input = new InputHarness();
        input.Script.PressPointer(new Vector2(400, 300), button: 1);
        input.Script.PressKey(KeyCode.Alpha1);
        input.Step();
        // A mouse button can be asked for by index or as a key code; both see the same press.
        Assert.True(Legacy.GetMouseButtonDown(1) && Legacy.GetMouseButton(1) && Legacy.GetKeyDown(KeyCode.Alpha1) && Legacy.GetKey(KeyCode.Mouse1));
        Assert.Equal(new Vector3(400, 300, 0), Legacy.mousePosition);
        input.Step();
        // The down flags have ended after one frame, while the held state continues until the
        // release.
        Assert.False(Legacy.GetMouseButtonDown(1) || Legacy.GetKeyDown(KeyCode.Alpha1));
        Assert.True(Legacy.GetMouseButton(1) && Legacy.GetKey(KeyCode.Alpha1));
        input.Script.ReleasePointer(1);
        input.Script.ReleaseKey(KeyCode.Alpha1);
        input.Step();
        Assert.True(Legacy.GetMouseButtonUp(1) && Legacy.GetKeyUp(KeyCode.Alpha1));
        Assert.False(Legacy.GetMouseButton(1) || Legacy.GetKey(KeyCode.Alpha1));
        input.Step();
        Assert.False(Legacy.GetMouseButtonUp(1) || Legacy.GetKeyUp(KeyCode.Alpha1));
    }

    [Fact]
    public void KeyAxis_RawJumps_SmoothedEasesAndSnapsOnReverse()
    {
        using var input = new InputHarness();
        input.Script.PressKey(KeyCode.D);
        input.Step();
        Assert.Equal(1f, Legacy.GetAxisRaw("Horizontal"));
        // The raw axis jumps to 1 at once, but the smoothed one has covered just 0.05 after the
        // first frame.
        Assert.Equal(0.05f, Legacy.GetAxis("Horizontal"), 4);
        input.Step(30);
        // At 0.05 a frame, 31 frames would come to 1.55, so an exact 1 shows that the value is
        // capped.
        Assert.Equal(1f, Legacy.GetAxis("Horizontal"));
        input.Script.ReleaseKey(KeyCode.D);
        input.Script.PressKey(KeyCode.LeftArrow);
        input.Step();
        // Reversing drops the built-up 1 to zero before easing the other way. Without that snap
        // the value would be 0.95 here instead of -0.05.
        Assert.Equal(-0.05f, Legacy.GetAxis("Horizontal"), 4);
        Assert.Equal(0f, Legacy.GetAxisRaw("Vertical"));
    }

    [Fact]
    public void MouseAxesWheelAndFire1_FollowThePointer()
    {
        using var input = new InputHarness();
        // The first move only sets a known position, so that the next one yields an exact delta.
        input.Script.MovePointer(new Vector2(100, 100));
        input.Step();
        input.Script.MovePointer(new Vector2(120, 90));
        input.Script.ScrollWheel(-1);
        input.Step();
        // The move of (20, -10) arrives scaled by 0.1, as 2 and -1.
        Assert.Equal(2f, Legacy.GetAxis("Mouse X"), 4);
        Assert.Equal(-1f, Legacy.GetAxis("Mouse Y"), 4);
        Assert.Equal(new Vector2(0, -1), Legacy.mouseScrollDelta);
        // Pressing at the unchanged position keeps the mouse axes at zero, and the scroll from the
        // frame before must be gone.
        input.Script.PressPointer(new Vector2(120, 90));
        input.Step();
        Assert.Equal(Vector2.Zero, Legacy.mouseScrollDelta);
        Assert.Equal(0f, Legacy.GetAxis("Mouse X"));
        Assert.True(Legacy.GetButtonDown("Fire1") && Legacy.GetButton("Fire1"));
    }

    [Fact]
    public void UnknownAxisOrButton_ThrowsNamingIt()
    {
        // An unknown name throws instead of reading as zero, so a misspelt axis or button shows up
        // at the call.
        Assert.Contains("'Strafe'", Assert.Throws<ArgumentException>(() => Legacy.GetAxis("Strafe")).Message);
        Assert.Contains("'Fire9'", Assert.Throws<ArgumentException>(() => Legacy.GetButton("Fire9")).Message);
        Assert.Throws<ArgumentOutOfRangeException>(() => Legacy.GetMouseButton(3));
    }
}
