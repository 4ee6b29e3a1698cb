/*
 * Subscribes to the input system's update hook, turns the polled touches into state events for an
 * added touch screen, and records what is delivered. Each step runs the hook first and then
 * processes the queued events, so frame number and phase in the log show whether a touch arrived
 * in the frame that produced it.
 */
namespace Engine.Tests.Input.Behavior;

using Engine.Input;
using Legacy = Engine.Input.Input;

/// <summary>A before-update hook that mirrors legacy touches into a virtual touch screen sees this frame's touches.</summary>
public class LegacyToVirtualBridgeTests
{
    [Fact]
    public void Hook_MirroringLegacyTouches_DeliversThemInTheSameUpdate()
    {
        using var input = new InputHarness();
        var screen = InputSystem.AddDevice<Touchscreen>("Injected TouchScreen");
        var delivered = new List<string>();
        // The frame number is stored with the phase, because an event delivered one frame late
        // would otherwise look the same.
        InputSystem.onEvent += e => delivered.Add($"{Time.frameCount} {((TouchState)e.state).phase}");
        InputSystem.onBeforeUpdate += () =>
        {
            foreach (var t in Legacy.touches)
            {
                var state = new TouchState { touchId = t.fingerId, position = t.position, delta = t.deltaPosition, phase = InputSystem.ToStatePhase(t.phase) };
                InputSystem.QueueStateEvent(screen, state);
                // A second event with phase None follows in the same update to clear the slot
                // after the end. Both must be delivered in order, which gives the two entries for
                // frame 3.
                if (t.phase == TouchPhase.Ended) InputSystem.QueueStateEvent(screen, state with { phase = TouchStatePhase.None });
            }
        };
        input.Script.PressPointer(new Vector2(10, 20));
        input.Step();
        Assert.Equal(new Vector2(10, 20), screen.primaryTouch.position.ReadValue());
        input.Step();
        input.Script.ReleasePointer();
        input.Step();
        Assert.Equal(["1 Began", "2 Stationary", "3 Ended", "3 None"], delivered);
        Assert.False(screen.touches[0].isInProgress);
    }
}
