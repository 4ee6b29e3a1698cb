namespace Engine.Input;

/// <summary>
/// The action-based input system: its devices (the built-in mouse, keyboard and touch screen plus virtual ones
/// added by name), the queue of state events, the before-update hooks, and the enabled actions, which it
/// evaluates after every device change. Process-wide; main thread. One update per frame, run by the input module
/// (or by <see cref="Update()"/> in tests).
/// </summary>
public static partial class InputSystem
{
    static readonly List<InputDevice> Devices = new();
    static readonly List<InputStateEvent> Queue = new();
    static readonly List<InputAction> EnabledActions = new();
    static readonly List<int> EndedScreenTouches = new();
    static int _nextDeviceId;

    static InputSystem() => Reset();

    /// <summary>Counts input updates; "this frame" for controls and actions means the latest update.</summary>
    public static int updateCount { get; private set; }

    /// <summary>Now on the input clock (seconds of real time since start); state events with time −1 take it.</summary>
    public static double currentTime => Time.realtimeSinceStartup;

    public static IReadOnlyList<InputDevice> devices => Devices;
    public static Mouse mouse { get; private set; } = null!;
    public static Keyboard keyboard { get; private set; } = null!;
    public static Touchscreen touchscreen { get; private set; } = null!;

    /// <summary>Runs at the start of every input update, before queued events are applied; may queue events.</summary>
    public static event Action? onBeforeUpdate;

    /// <summary>Reports every queued state event when it is applied.</summary>
    public static event Action<InputStateEvent>? onEvent;

    /// <summary>Changes whenever devices come or go, so actions re-resolve their controls.</summary>
    internal static int DeviceVersion { get; private set; }

    /// <summary>Makes actions re-resolve their controls (a binding mask or device list changed).</summary>
    internal static void InvalidateControls() => DeviceVersion++;

    public static T AddDevice<T>(string? name = null) where T : InputDevice, new()
    {
        var device = new T();
        string wanted = string.IsNullOrWhiteSpace(name) ? device.layout : name;
        string unique = wanted;
        for (int n = 1; Devices.Any(d => d.name == unique); n++) unique = wanted + n;
        device.name = unique;
        device.deviceId = ++_nextDeviceId;
        device.added = true;
        Devices.Add(device);
        DeviceVersion++;
        return device;
    }

    public static void RemoveDevice(InputDevice device)
    {
        if (!Devices.Remove(device)) return;
        device.added = false;
        Queue.RemoveAll(e => e.device == device);
        DeviceVersion++;
    }

    public static bool RemoveDevice(string name)
    {
        var device = GetDevice(name);
        if (device is null) return false;
        RemoveDevice(device);
        return true;
    }

    public static InputDevice? GetDevice(string name) => Devices.FirstOrDefault(d => d.name == name);
    public static T? GetDevice<T>() where T : InputDevice => Devices.OfType<T>().FirstOrDefault();

    /// <summary>
    /// Queues a new state for a device, applied at the next input update in queue order.
    /// <paramref name="time"/> in seconds on the input clock; a negative time means now.
    /// </summary>
    public static void QueueStateEvent<TState>(InputDevice device, TState state, double time = -1) where TState : struct
    {
        ArgumentNullException.ThrowIfNull(device);
        if (!device.added) throw new InvalidOperationException($"device '{device.name}' is not added to the input system");
        if (!device.AcceptsState(typeof(TState)))
            throw new ArgumentException($"device '{device.name}' ({device.layout}) does not take {typeof(TState).Name} events", nameof(state));
        Queue.Add(new InputStateEvent(device, state, time < 0 ? currentTime : time));
    }

    /// <summary>One input update without a window or script: hooks, queued events, actions.</summary>
    public static void Update() => Update(null);

    internal static void Update(InputSnapshot? snapshot)
    {
        updateCount++;
        foreach (var d in Devices) d.BeginUpdate();
        RunBeforeUpdateHooks();
        if (snapshot is not null)
        {
            ApplySnapshot(snapshot);
            EvaluateActions();
        }
        if (Queue.Count == 0) return;
        var events = Queue.ToArray();
        Queue.Clear();
        foreach (var e in events) ApplyEvent(e);
    }

    static void RunBeforeUpdateHooks()
    {
        if (onBeforeUpdate is null) return;
        foreach (var hook in onBeforeUpdate.GetInvocationList().Cast<Action>())
        {
            try { hook(); }
            catch (Exception e) { Failures.Report($"input before-update hook {Failures.Describe(hook)}", e); }
        }
    }

    static void ApplyEvent(InputStateEvent e)
    {
        if (!e.device.added) return;
        e.device.ApplyState(e.state);
        if (onEvent is not null)
            foreach (var listener in onEvent.GetInvocationList().Cast<Action<InputStateEvent>>())
            {
                try { listener(e); }
                catch (Exception ex) { Failures.Report($"input event listener {Failures.Describe(listener)}", ex); }
            }
        EvaluateActions();
    }

    internal static void EvaluateActions()
    {
        if (EnabledActions.Count == 0) return;
        // A callback may enable or disable actions; walk a copy.
        foreach (var action in EnabledActions.ToArray())
            if (action.enabled) action.Evaluate();
    }

    internal static void Register(InputAction action)
    {
        if (!EnabledActions.Contains(action)) EnabledActions.Add(action);
    }

    internal static void Unregister(InputAction action) => EnabledActions.Remove(action);

    /// <summary>
    /// Back to a fresh system: only the built-in mouse, keyboard and touch screen, no events, hooks or enabled
    /// actions. The input module calls it when it starts; tests may too.
    /// </summary>
    public static void Reset()
    {
        foreach (var action in EnabledActions.ToArray()) action.Disable();
        foreach (var d in Devices) d.added = false;
        Devices.Clear();
        Queue.Clear();
        EnabledActions.Clear();
        EndedScreenTouches.Clear();
        ResetSnapshotState();
        onBeforeUpdate = null;
        onEvent = null;
        mouse = AddDevice<Mouse>();
        keyboard = AddDevice<Keyboard>();
        touchscreen = AddDevice<Touchscreen>();
    }
}
