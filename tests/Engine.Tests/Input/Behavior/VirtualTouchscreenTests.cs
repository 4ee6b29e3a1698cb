/*
 * Drives input devices by queueing state events straight into InputSystem, without a runner or a
 * scene. Each test follows the same path: queue events, call Update, then read controls, actions
 * or callbacks. The tests cover how touches take slots, which finger is primary, what counts as a
 * tap, when hooks run and which events are refused. Devices, queue and hooks are static state, so
 * every test has to start and end with a reset.
 */
namespace Engine.Tests.Input.Behavior;

using Engine.Input;

public class VirtualTouchscreenTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test, so this and Dispose run around every one. Some
    /// tests leave devices and throwing hooks behind, which must not reach the next test.
    /// </summary>
    public VirtualTouchscreenTests() => InputSystem.Reset();
    public void Dispose() => InputSystem.Reset();

    /// <summary>
    /// Start time and start position stay at their defaults here; the tap test sets them itself
    /// because the tap decision depends on them.
    /// </summary>
    static TouchState Finger(int id, TouchStatePhase phase, float x, float y, float dx = 0, float dy = 0) => new()
    {
        touchId = id, phase = phase, position = new Vector2(x, y), delta = new Vector2(dx, dy), pressure = 1, radius = Vector2.One,
    };

    [Fact]
    public void QueuedStateEvents_AppliedAtTheNextUpdate_InOrder()
    {
        var screen = InputSystem.AddDevice<Touchscreen>("Injected TouchScreen");
        var seen = new List<TouchStatePhase>();
        InputSystem.onEvent += e => seen.Add(((TouchState)e.state).phase);
        InputSystem.QueueStateEvent(screen, Finger(4, TouchStatePhase.Began, 10, 20), -1);
        // Queueing alone changes nothing: the slot still reads None until Update applies the
        // event.
        Assert.Equal(TouchStatePhase.None, screen.touches[0].ReadValue().phase);

        InputSystem.Update();
        var touch = screen.touches[0];
        Assert.Equal(TouchStatePhase.Began, touch.phase.ReadValue());
        Assert.Equal(4, touch.touchId.ReadValue());
        Assert.Equal(new Vector2(10, 20), touch.position.ReadValue());
        Assert.True(touch.press.wasPressedThisFrame);
        // The only finger down is also the primary one, so both controls report id 4.
        Assert.Equal(4, screen.primaryTouch.touchId.ReadValue());

        InputSystem.QueueStateEvent(screen, Finger(4, TouchStatePhase.Moved, 15, 22, 5, 2));
        InputSystem.Update();
        Assert.Equal(new Vector2(5, 2), screen.primaryTouch.delta.ReadValue());
        Assert.True(touch.press.isPressed);

        // Ended and None arrive in one update. The release must still show in wasReleasedThisFrame
        // although the phase has already moved on to None.
        InputSystem.QueueStateEvent(screen, Finger(4, TouchStatePhase.Ended, 15, 22));
        InputSystem.QueueStateEvent(screen, Finger(4, TouchStatePhase.None, 15, 22));
        InputSystem.Update();
        Assert.Equal([TouchStatePhase.Began, TouchStatePhase.Moved, TouchStatePhase.Ended, TouchStatePhase.None], seen);
        Assert.Equal(TouchStatePhase.None, touch.phase.ReadValue());
        Assert.True(touch.press.wasReleasedThisFrame);
        Assert.False(touch.isTap);
        // None empties the slot, so the position reads zero even though the event carried 15, 22.
        Assert.Equal(Vector2.Zero, Touchscreen.current.touches[0].position.ReadValue());
    }

    [Fact]
    public void BeforeUpdateHook_QueuesEvents_ThatTheSameUpdateApplies_AndActionsSeeThem()
    {
        var screen = InputSystem.AddDevice<Touchscreen>("Injected TouchScreen");
        using var asset = InputActionAsset.FromJson(PlayerControlsDocument.Json);
        asset.Enable();
        var contact = new List<string>();
        var action = asset.FindAction("SecondaryTouchedContact")!;
        action.started += _ => contact.Add("started");
        action.canceled += _ => contact.Add("canceled");
        var phases = new Queue<TouchStatePhase>([TouchStatePhase.Began, TouchStatePhase.Stationary, TouchStatePhase.Ended]);
        void Inject()
        {
            // Finger 0 is queued first in each update and takes the first slot, which leaves
            // touch1 for finger 1. The two secondary actions are bound to touch1, so this order
            // matters.
            InputSystem.QueueStateEvent(screen, Finger(0, TouchStatePhase.Stationary, 5, 5));
            if (phases.Count > 0) InputSystem.QueueStateEvent(screen, Finger(1, phases.Dequeue(), 40, 50));
        }
        // The hook runs inside Update before the queue is applied, so "started" must be there
        // after a single call.
        InputSystem.onBeforeUpdate += Inject;
        InputSystem.Update();
        Assert.Equal(["started"], contact);
        Assert.Equal(new Vector2(40, 50), asset.FindAction("SecondaryFingerPosition")!.ReadValue<Vector2>());
        // The second update brings Stationary, which raises no callback; the third brings Ended,
        // which cancels the action.
        InputSystem.Update();
        InputSystem.Update();
        Assert.Equal(["started", "canceled"], contact);
        InputSystem.onBeforeUpdate -= Inject;
    }

    [Fact]
    public void ShortTouchThatStaysPut_EndsAsATap()
    {
        var screen = InputSystem.AddDevice<Touchscreen>("Injected TouchScreen");
        var began = Finger(2, TouchStatePhase.Began, 30, 30);
        began.startTime = InputSystem.currentTime;
        began.startPosition = began.position;
        InputSystem.QueueStateEvent(screen, began);
        InputSystem.Update();
        Assert.False(screen.touches[0].isTap);
        // The finger ends 3 right and 1 up from its start, about 3.2 units away and almost at
        // once, which still counts as a tap.
        InputSystem.QueueStateEvent(screen, began with { phase = TouchStatePhase.Ended, position = new Vector2(33, 31) });
        InputSystem.Update();
        Assert.True(screen.touches[0].isTap);
        // This touch does not move from its start position, but it began 1 earlier on the input
        // clock, so its duration alone rules out a tap.
        InputSystem.QueueStateEvent(screen, began with { phase = TouchStatePhase.Began, startTime = InputSystem.currentTime - 1 });
        InputSystem.QueueStateEvent(screen, began with { phase = TouchStatePhase.Ended, startTime = InputSystem.currentTime - 1 });
        InputSystem.Update();
        Assert.False(screen.touches[0].isTap);
    }

    [Fact]
    public void SecondFinger_IsNotPrimary_AndFreeSlotsAreReused()
    {
        var screen = InputSystem.AddDevice<Touchscreen>("Injected TouchScreen");
        InputSystem.QueueStateEvent(screen, Finger(7, TouchStatePhase.Began, 1, 1));
        InputSystem.QueueStateEvent(screen, Finger(8, TouchStatePhase.Began, 2, 2));
        InputSystem.Update();
        // Fingers take slots in order of arrival, and the first one down is the primary touch.
        Assert.Equal([7, 8], screen.touches.Take(2).Select(t => t.touchId.ReadValue()));
        Assert.Equal(7, screen.primaryTouch.touchId.ReadValue());
        Assert.Equal([true, false], screen.touches.Take(2).Select(t => t.isPrimaryTouch));
        // Events apply in queue order: None frees slot 0 before finger 9 begins, so 9 takes it.
        // Finger 8 stays in slot 1, as slots do not shift when one is freed.
        InputSystem.QueueStateEvent(screen, Finger(7, TouchStatePhase.None, 1, 1));
        InputSystem.QueueStateEvent(screen, Finger(9, TouchStatePhase.Began, 3, 3));
        InputSystem.Update();
        Assert.Equal(9, screen.touches[0].touchId.ReadValue());
        Assert.Equal(8, screen.touches[1].touchId.ReadValue());
    }

    [Fact]
    public void QueueStateEvent_ToARemovedDeviceOrOfTheWrongKind_ThrowsAndPendingEventsAreDropped()
    {
        var screen = InputSystem.AddDevice<Touchscreen>("Injected TouchScreen");
        // The state type is checked when the event is queued, not at the next update.
        Assert.Contains("does not take MouseState", Assert.Throws<ArgumentException>(() => InputSystem.QueueStateEvent(screen, new MouseState())).Message);
        InputSystem.QueueStateEvent(screen, Finger(1, TouchStatePhase.Began, 1, 1));
        // The device is removed while its event is still waiting, so the update must leave the
        // touch untouched at None.
        InputSystem.RemoveDevice(screen);
        InputSystem.Update();
        Assert.Equal(TouchStatePhase.None, screen.touches[0].phase.ReadValue());
        Assert.Contains("is not added", Assert.Throws<InvalidOperationException>(() => InputSystem.QueueStateEvent(screen, Finger(1, TouchStatePhase.Began, 1, 1))).Message);
    }

    [Fact]
    public void MouseAndKeyboardStateEvents_DriveTheirDevices()
    {
        // Button index 1 is the right button.
        InputSystem.QueueStateEvent(Mouse.current, new MouseState { position = new Vector2(3, 4) }.WithButton(1, true));
        // A keyboard state lists the keys that are down, here two at once.
        InputSystem.QueueStateEvent(Keyboard.current, new KeyboardState(KeyCode.Space, KeyCode.Alpha1));
        InputSystem.Update();
        Assert.True(Mouse.current.rightButton.isPressed);
        Assert.Equal(new Vector2(3, 4), Mouse.current.position.ReadValue());
        Assert.True(Keyboard.current.spaceKey.wasPressedThisFrame);
        Assert.True(Keyboard.current[KeyCode.Alpha1].isPressed);
        Assert.True(Keyboard.current.anyKey.isPressed);
    }

    [Fact]
    public void ThrowingHook_IsLogged_AndTheUpdateGoesOn()
    {
        using var log = new MemoryLogSink();
        bool second = false;
        // The throwing hook is added first, so the second one runs only if the exception is caught
        // for each hook separately.
        InputSystem.onBeforeUpdate += () => throw new InvalidOperationException("hook broke");
        InputSystem.onBeforeUpdate += () => second = true;
        InputSystem.Update();
        Assert.True(second);
        Assert.True(log.Contains("hook broke"));
    }
}
