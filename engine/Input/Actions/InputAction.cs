namespace Engine.Input;

/// <summary>
/// A named action of a map, driven by the controls of its bindings. The most actuated bound control drives it;
/// started, performed and canceled fire during the input update on the main thread. A callback that throws is
/// logged and the others still run.
/// </summary>
public sealed partial class InputAction
{
    internal InputAction(string name, Guid id, InputActionType type, string? expectedControlType, string? interactions,
        string? processors, bool initialStateCheck)
    {
        this.name = name;
        this.id = id;
        this.type = type;
        this.expectedControlType = expectedControlType;
        this.interactions = interactions;
        this.processors = processors;
        this.initialStateCheck = initialStateCheck;
        _interactions = InputInteraction.ParseList(interactions);
    }

    public string name { get; }
    public Guid id { get; }
    public InputActionType type { get; }
    public string? expectedControlType { get; }
    public string? interactions { get; }
    public string? processors { get; }
    /// <summary>When set, a control already actuated at enable drives the action at the next update.</summary>
    public bool initialStateCheck { get; }
    public InputActionMap actionMap { get; internal set; } = null!;

    public IReadOnlyList<InputBinding> bindings => actionMap.BindingsOf(this);
    public IReadOnlyList<InputControl> controls => Resolve().Select(r => r.control).ToArray();

    /// <summary>
    /// Drives the action from <paramref name="path"/> in place of the authored path of its binding at
    /// <paramref name="bindingIndex"/> (an index into <see cref="bindings"/>), e.g. a key the player chose.
    /// </summary>
    public void ApplyBindingOverride(int bindingIndex, string path)
    {
        if (string.IsNullOrWhiteSpace(path)) throw new ArgumentException($"an override path for action '{this}' is empty", nameof(path));
        actionMap.SetOverride(this, bindingIndex, path);
    }

    /// <summary>Puts the authored path of the binding at <paramref name="bindingIndex"/> back in force.</summary>
    public void RemoveBindingOverride(int bindingIndex) => actionMap.SetOverride(this, bindingIndex, null);

    public void RemoveAllBindingOverrides()
    {
        for (int i = 0; i < bindings.Count; i++)
            if (bindings[i].overridePath is not null) RemoveBindingOverride(i);
    }

    public bool enabled { get; private set; }
    public InputActionPhase phase { get; private set; } = InputActionPhase.Disabled;
    public bool inProgress => phase is InputActionPhase.Started or InputActionPhase.Performed;
    /// <summary>The control that drives the action now, or null when it has none.</summary>
    public InputControl? activeControl { get; private set; }

    public event Action<CallbackContext>? started;
    public event Action<CallbackContext>? performed;
    public event Action<CallbackContext>? canceled;

    public void Enable()
    {
        if (enabled) return;
        enabled = true;
        phase = InputActionPhase.Waiting;
        TakeBaseline();
        InputSystem.Register(this);
    }

    /// <summary>Disables the action; one in progress is canceled first.</summary>
    public void Disable()
    {
        if (!enabled) return;
        if (inProgress) Cancel();
        enabled = false;
        phase = InputActionPhase.Disabled;
        activeControl = null;
        _held = false;
        InputSystem.Unregister(this);
    }

    public bool triggered => WasPerformedThisFrame();
    public bool WasPerformedThisFrame() => _performedUpdate == InputSystem.updateCount;
    /// <summary>True when the driving control crossed the press point during the current input update.</summary>
    public bool WasPressedThisFrame() => _pressedUpdate == InputSystem.updateCount;
    public bool WasReleasedThisFrame() => _releasedUpdate == InputSystem.updateCount;
    public bool IsPressed() => enabled && Actuation(out _) >= PressPoint;

    /// <summary>
    /// The driving control's value now; default when disabled or unbound. The driver is worked out afresh, not taken
    /// from the latest evaluation: another action's callback may read this one before it is evaluated in the same
    /// update (a press reading the pointer's position), and the control that drove it last may be idle now.
    /// </summary>
    public T ReadValue<T>() where T : struct
    {
        if (!enabled || Drive(out _) is not { } control) return default;
        return Convert<T>(control.ReadValueAsObject(), control);
    }

    public object? ReadValueAsObject() => enabled ? Drive(out _)?.ReadValueAsObject() : null;

    public override string ToString() => actionMap is null ? name : $"{actionMap.name}/{name}";

    T Convert<T>(object value, InputControl control) where T : struct
    {
        if (value is T same) return same;
        if (typeof(T) == typeof(bool)) return (T)(object)(control.EvaluateMagnitude() >= PressPoint);
        if (typeof(T) == typeof(float) && value is int i) return (T)(object)(float)i;
        if (typeof(T) == typeof(float) && value is TouchStatePhase) return (T)(object)control.EvaluateMagnitude();
        throw new InvalidOperationException(
            $"cannot read a {typeof(T).Name} from action '{this}': its control {control.path} gives {control.valueType.Name}");
    }
}
