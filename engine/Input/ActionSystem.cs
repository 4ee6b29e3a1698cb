namespace Engine.Input;

/// <summary>
/// The state behind the action-based input system (<see cref="InputSystem"/> is a view of the active one): its
/// devices (the built-in mouse, keyboard and touch screen plus virtual ones added by name), the queue of state
/// events, the before-update hooks, and the enabled actions, which it evaluates after every device change. One
/// update per frame, run by its input module. Main thread.
/// </summary>
public sealed partial class ActionSystem
{
    readonly List<InputDevice> _devices = new();
    readonly List<InputStateEvent> _queue = new();
    readonly List<InputAction> _enabledActions = new();
    readonly List<int> _endedScreenTouches = new();
    readonly PolledInput _polled;
    int _nextDeviceId;

    /// <summary>A fresh system whose touch screen follows the real touches of <paramref name="polled"/>.</summary>
    public ActionSystem(PolledInput polled)
    {
        _polled = polled;
        Reset();
    }

    /// <summary>Counts input updates; "this frame" for controls and actions means the latest update.</summary>
    public int updateCount { get; private set; }

    public IReadOnlyList<InputDevice> devices => _devices;

    /// <summary>The actions enabled right now, in the order they were enabled.</summary>
    public IReadOnlyList<InputAction> enabledActions => _enabledActions;
    public Mouse mouse { get; private set; } = null!;
    public Keyboard keyboard { get; private set; } = null!;
    public Touchscreen touchscreen { get; private set; } = null!;

    /// <summary>Runs at the start of every input update, before queued events are applied; may queue events.</summary>
    public event Action? onBeforeUpdate;

    /// <summary>Reports every queued state event when it is applied.</summary>
    public event Action<InputStateEvent>? onEvent;

    /// <summary>Changes whenever devices come or go, so actions re-resolve their controls.</summary>
    internal int DeviceVersion { get; private set; }

    /// <summary>Makes actions re-resolve their controls (a binding mask or device list changed).</summary>
    internal void InvalidateControls() => DeviceVersion++;

    public T AddDevice<T>(string? name = null) where T : InputDevice, new()
    {
        var device = new T();
        string wanted = string.IsNullOrWhiteSpace(name) ? device.layout : name;
        string unique = wanted;
        for (int n = 1; _devices.Any(d => d.name == unique); n++) unique = wanted + n;
        device.name = unique;
        device.deviceId = ++_nextDeviceId;
        device.added = true;
        _devices.Add(device);
        DeviceVersion++;
        return device;
    }

    public void RemoveDevice(InputDevice device)
    {
        if (!_devices.Remove(device)) return;
        device.added = false;
        _queue.RemoveAll(e => e.device == device);
        DeviceVersion++;
    }

    public bool RemoveDevice(string name)
    {
        var device = GetDevice(name);
        if (device is null) return false;
        RemoveDevice(device);
        return true;
    }

    public InputDevice? GetDevice(string name) => _devices.FirstOrDefault(d => d.name == name);
    // Asked every frame (the gamepad's play): a plain walk, no enumerator.
    public T? GetDevice<T>() where T : InputDevice
    {
        for (int i = 0; i < _devices.Count; i++)
            if (_devices[i] is T device) return device;
        return null;
    }

    /// <summary>
    /// Queues a new state for a device, applied at the next input update in queue order.
    /// <paramref name="time"/> in seconds on the input clock; a negative time means now.
    /// </summary>
    public void QueueStateEvent<TState>(InputDevice device, TState state, double time = -1) where TState : struct
    {
        ArgumentNullException.ThrowIfNull(device);
        if (!device.added) throw new InvalidOperationException($"device '{device.name}' is not added to the input system");
        if (!device.AcceptsState(typeof(TState)))
            throw new ArgumentException($"device '{device.name}' ({device.layout}) does not take {typeof(TState).Name} events", nameof(state));
        _queue.Add(new InputStateEvent(device, state, time < 0 ? InputSystem.currentTime : time));
    }

    /// <summary>One input update: hooks, the snapshot of the sources (when there is one), queued events, actions.</summary>
    internal void Update(InputSnapshot? snapshot)
    {
        updateCount++;
        foreach (var d in _devices) d.BeginUpdate();
        RunBeforeUpdateHooks();
        if (snapshot is not null)
        {
            ApplySnapshot(snapshot);
            EvaluateActions();
        }
        if (_queue.Count == 0) return;
        var events = _queue.ToArray();
        _queue.Clear();
        foreach (var e in events) ApplyEvent(e);
    }

    void RunBeforeUpdateHooks()
    {
        if (onBeforeUpdate is null) return;
        foreach (var hook in onBeforeUpdate.GetInvocationList().Cast<Action>())
        {
            try { hook(); }
            catch (Exception e) { Failures.Report($"input before-update hook {Failures.Describe(hook)}", e); }
        }
    }

    void ApplyEvent(InputStateEvent e)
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

    internal void EvaluateActions()
    {
        if (_enabledActions.Count == 0) return;
        // A callback may enable or disable actions; walk a copy.
        foreach (var action in _enabledActions.ToArray())
            if (action.enabled) action.Evaluate();
    }

    internal void Register(InputAction action)
    {
        if (!_enabledActions.Contains(action)) _enabledActions.Add(action);
    }

    internal void Unregister(InputAction action) => _enabledActions.Remove(action);

    /// <summary>Back to a fresh system: only the built-in mouse, keyboard and touch screen, no events, hooks or enabled actions.</summary>
    public void Reset()
    {
        foreach (var action in _enabledActions.ToArray()) action.Disable();
        foreach (var d in _devices) d.added = false;
        _devices.Clear();
        _queue.Clear();
        _enabledActions.Clear();
        _endedScreenTouches.Clear();
        ResetSnapshotState();
        onBeforeUpdate = null;
        onEvent = null;
        mouse = AddDevice<Mouse>();
        keyboard = AddDevice<Keyboard>();
        touchscreen = AddDevice<Touchscreen>();
    }
}
