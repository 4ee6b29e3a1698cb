/*
 * Turns the readings of an action's bound controls into phase changes and callbacks. Evaluate is
 * one step: Drive picks the most actuated control from the list Resolve caches, the reading is
 * compared with _held and _lastValue from the step before, and EvaluatePress, EvaluateValue or a
 * plain Perform follows. Start, Perform and Cancel set the phase first, then call the handlers
 * through Raise. Enable calls TakeBaseline beforehand, so the first step has a state to compare
 * with.
 */
namespace Engine.Input;

public sealed partial class InputAction
{
    readonly IReadOnlyList<InputInteraction> _interactions;
    (InputBinding binding, InputControl control, IReadOnlyList<InputInteraction> interactions)[] _resolved = [];
    int _resolvedVersion = -1;
    ActionSystem? _resolvedSystem;
    object? _lastValue;
    bool _held;
    double _startTime;
    /// <summary>
    /// Values of InputSystem.updateCount at the latest event. They are tested for equality with the
    /// current count, so they lapse without a reset when it moves on.
    /// </summary>
    int _performedUpdate = -1, _pressedUpdate = -1, _releasedUpdate = -1;

    float PressPoint => (_interactions.Count > 0 ? _interactions[0] : DrivingInteraction())?.pressPoint ?? ButtonControl.PressPoint;

    InputInteraction? DrivingInteraction()
    {
        Drive(out var interactions);
        return interactions.Count > 0 ? interactions[0] : null;
    }

    (InputBinding binding, InputControl control, IReadOnlyList<InputInteraction> interactions)[] Resolve()
    {
        // Versions count per system, so a cache resolved in another input context is stale whatever its number.
        var system = InputContext.current.actions;
        int version = system.DeviceVersion;
        if (version == _resolvedVersion && system == _resolvedSystem) return _resolved;
        // The map's device list replaces the asset's instead of narrowing it; with both null, any
        // device qualifies.
        var devices = actionMap.devices ?? actionMap.asset?.devices;
        _resolved = bindings
            .Where(actionMap.PassesMasks)
            .SelectMany(b => InputSystem.FindControls(b.effectivePath!)
                .Where(c => devices is null || devices.Contains(c.device))
                .Select(c => (b, c, InputInteraction.ParseList(b.interactions))))
            .ToArray();
        _resolvedVersion = version;
        _resolvedSystem = system;
        return _resolved;
    }

    // The bound control with the largest actuation; the first one on ties, so an idle action reads its first binding.
    InputControl? Drive(out IReadOnlyList<InputInteraction> interactions)
    {
        interactions = [];
        InputControl? best = null;
        // Below zero so that a control at rest, magnitude 0, can still be chosen. Magnitudes 0,
        // 0.8, 0.8 pick the second control.
        float bestMagnitude = -1;
        foreach (var (_, control, list) in Resolve())
        {
            float m = control.EvaluateMagnitude();
            if (m <= bestMagnitude) continue;
            best = control;
            bestMagnitude = m;
            interactions = list;
        }
        return best;
    }

    float Actuation(out InputControl? control)
    {
        control = Drive(out _);
        return control?.EvaluateMagnitude() ?? 0;
    }

    void TakeBaseline()
    {
        // Without initialStateCheck a button already down counts as held, so no press is seen
        // until it is released and pushed again. With it, false and null make that button a fresh
        // press at the next Evaluate.
        _held = !initialStateCheck && Actuation(out _) >= PressPoint;
        _lastValue = initialStateCheck ? null : Drive(out _)?.ReadValueAsObject();
    }

    internal void Evaluate()
    {
        var control = Drive(out var bindingInteractions);
        activeControl = control;
        float actuation = control?.EvaluateMagnitude() ?? 0;
        object? value = control?.ReadValueAsObject();
        bool changed = !Equals(value, _lastValue);
        _lastValue = value;
        var interaction = _interactions.Count > 0 ? _interactions[0] : bindingInteractions.Count > 0 ? bindingInteractions[0] : null;
        float pressPoint = interaction?.pressPoint ?? ButtonControl.PressPoint;
        bool pressed = actuation >= pressPoint;
        bool wasHeld = _held;
        // Stored before any callback runs, so the false that Disable writes from inside a handler
        // is not overwritten.
        _held = pressed;
        if (pressed && !wasHeld) _pressedUpdate = InputSystem.updateCount;
        if (!pressed && wasHeld) _releasedUpdate = InputSystem.updateCount;

        // An interaction makes an action of any type behave as a button. Without one, a
        // pass-through action performs on each change, a return to zero included.
        if (interaction is not null || type == InputActionType.Button)
            EvaluatePress(interaction?.behavior ?? InputInteraction.PressOnly, pressed, wasHeld);
        else if (type == InputActionType.Value) EvaluateValue(actuation > 0, changed);
        else if (changed) Perform(stay: true);
    }

    /// <summary>
    /// A push and release gives started, performed, canceled for PressOnly, and started, then
    /// performed on release, for ReleaseOnly. A release with nothing in progress, as after a button
    /// was held at enable, raises nothing.
    /// </summary>
    void EvaluatePress(int behavior, bool pressed, bool wasHeld)
    {
        if (pressed && !wasHeld)
        {
            Start();
            if (behavior != InputInteraction.ReleaseOnly) Perform(stay: true);
        }
        else if (!pressed && wasHeld && inProgress)
        {
            if (behavior == InputInteraction.PressOnly) Cancel();
            else Perform(stay: false);
        }
    }

    /// <summary>
    /// Readings 0, 0.4, 0.7, 0 give started and performed, performed, then canceled.
    /// </summary>
    void EvaluateValue(bool actuated, bool changed)
    {
        if (!inProgress)
        {
            if (actuated && changed)
            {
                Start();
                Perform(stay: true);
            }
        }
        else if (!actuated) Cancel();
        else if (changed) Perform(stay: true);
    }

    void Start()
    {
        _startTime = InputSystem.currentTime;
        phase = InputActionPhase.Started;
        Raise(started, "started");
    }

    void Perform(bool stay)
    {
        // Still Waiting means Start did not run, as for a pass-through action, so the start time
        // is taken here.
        if (phase == InputActionPhase.Waiting) _startTime = InputSystem.currentTime;
        phase = InputActionPhase.Performed;
        _performedUpdate = InputSystem.updateCount;
        Raise(performed, "performed");
        // A handler may have disabled the action; the second phase check keeps Disabled from
        // turning back into Waiting.
        if (!stay && phase == InputActionPhase.Performed) phase = InputActionPhase.Waiting;
    }

    void Cancel()
    {
        phase = InputActionPhase.Canceled;
        Raise(canceled, "canceled");
        if (phase == InputActionPhase.Canceled) phase = enabled ? InputActionPhase.Waiting : InputActionPhase.Disabled;
    }

    void Raise(Action<CallbackContext>? handlers, string what)
    {
        if (handlers is null) return;
        var context = new CallbackContext(this, activeControl, phase, InputSystem.currentTime, _startTime);
        // Handlers are called one by one because invoking the combined delegate would stop at the
        // first that throws.
        foreach (var handler in handlers.GetInvocationList().Cast<Action<CallbackContext>>())
        {
            try { handler(context); }
            catch (Exception e) { Failures.Report($"the {what} callback of input action '{this}'", e); }
        }
    }
}
