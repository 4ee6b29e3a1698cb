namespace Engine.Input;

/// <summary>
/// The action-based input system as callers see it: a view of the active input module's <see cref="ActionSystem"/>
/// (a fresh one when no module is attached). Devices, queued state events, before-update hooks and enabled actions
/// all live there; what is here without state (paths, the input clock) is shared. Main thread.
/// </summary>
public static partial class InputSystem
{
    static ActionSystem State => InputContext.current.actions;

    /// <summary>Counts input updates; "this frame" for controls and actions means the latest update.</summary>
    public static int updateCount => State.updateCount;

    /// <summary>Now on the input clock (seconds of real time since start); state events with time −1 take it.</summary>
    public static double currentTime => Time.realtimeSinceStartup;

    public static IReadOnlyList<InputDevice> devices => State.devices;
    public static IReadOnlyList<InputAction> enabledActions => State.enabledActions;
    public static Mouse mouse => State.mouse;
    public static Keyboard keyboard => State.keyboard;
    public static Touchscreen touchscreen => State.touchscreen;

    /// <summary>Runs at the start of every input update, before queued events are applied; may queue events.</summary>
    public static event Action? onBeforeUpdate
    {
        add => State.onBeforeUpdate += value;
        remove => State.onBeforeUpdate -= value;
    }

    /// <summary>Reports every queued state event when it is applied.</summary>
    public static event Action<InputStateEvent>? onEvent
    {
        add => State.onEvent += value;
        remove => State.onEvent -= value;
    }

    /// <summary>Changes whenever devices come or go, so actions re-resolve their controls.</summary>
    internal static int DeviceVersion => State.DeviceVersion;

    /// <summary>Makes actions re-resolve their controls (a binding mask or device list changed).</summary>
    internal static void InvalidateControls() => State.InvalidateControls();

    public static T AddDevice<T>(string? name = null) where T : InputDevice, new() => State.AddDevice<T>(name);
    public static void RemoveDevice(InputDevice device) => State.RemoveDevice(device);
    public static bool RemoveDevice(string name) => State.RemoveDevice(name);
    public static InputDevice? GetDevice(string name) => State.GetDevice(name);
    public static T? GetDevice<T>() where T : InputDevice => State.GetDevice<T>();

    /// <summary>
    /// Queues a new state for a device, applied at the next input update in queue order.
    /// <paramref name="time"/> in seconds on the input clock; a negative time means now.
    /// </summary>
    public static void QueueStateEvent<TState>(InputDevice device, TState state, double time = -1) where TState : struct =>
        State.QueueStateEvent(device, state, time);

    /// <summary>One input update without a window or script: hooks, queued events, actions.</summary>
    public static void Update() => State.Update(null);

    internal static void Register(InputAction action) => State.Register(action);
    internal static void Unregister(InputAction action) => State.Unregister(action);

    /// <summary>Back to a fresh system: only the built-in mouse, keyboard and touch screen, no events, hooks or enabled actions.</summary>
    public static void Reset() => State.Reset();

    public static TouchStatePhase ToStatePhase(TouchPhase phase) => phase switch
    {
        TouchPhase.Began => TouchStatePhase.Began,
        TouchPhase.Moved => TouchStatePhase.Moved,
        TouchPhase.Stationary => TouchStatePhase.Stationary,
        TouchPhase.Ended => TouchStatePhase.Ended,
        _ => TouchStatePhase.Canceled,
    };
}
