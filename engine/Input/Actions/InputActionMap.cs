/*
 * Holds a map's actions and bindings as two separate lists, joined only by the action name or id
 * text each binding carries. IsNamed is the one test for that join, used by FindAction, BindingsOf
 * and SetOverride alike. An action comes back here through its actionMap link to get its bindings,
 * masks and devices when it resolves controls, and changes to masks, devices or overrides end with
 * InputSystem.InvalidateControls.
 */
using System.Collections;

namespace Engine.Input;

/// <summary>A named group of actions with their bindings, enabled and disabled together. Main thread.</summary>
public sealed class InputActionMap : IEnumerable<InputAction>
{
    readonly List<InputAction> _actions = new();
    readonly List<InputBinding> _bindings = new();
    InputBinding? _bindingMask;
    /// <summary>
    /// An empty list is not null: it shuts out every control instead of falling back to the asset's
    /// list.
    /// </summary>
    IReadOnlyList<InputDevice>? _devices;

    internal InputActionMap(string name, Guid id)
    {
        this.name = name;
        this.id = id;
    }

    public string name { get; }
    public Guid id { get; }
    public InputActionAsset? asset { get; internal set; }
    public IReadOnlyList<InputAction> actions => _actions;
    public IReadOnlyList<InputBinding> bindings => _bindings;
    /// <summary>True when every action of the map is enabled.</summary>
    public bool enabled => _actions.Count > 0 && _actions.All(a => a.enabled);

    /// <summary>Only bindings passing this mask (and the asset's) drive the map's actions.</summary>
    public InputBinding? bindingMask
    {
        get => _bindingMask;
        set
        {
            _bindingMask = value;
            InputSystem.InvalidateControls();
        }
    }

    /// <summary>When set, only controls of these devices drive the map's actions (else the asset's list applies).</summary>
    public IReadOnlyList<InputDevice>? devices
    {
        get => _devices;
        set
        {
            _devices = value;
            InputSystem.InvalidateControls();
        }
    }

    public void Enable()
    {
        foreach (var a in _actions) a.Enable();
    }

    public void Disable()
    {
        foreach (var a in _actions) a.Disable();
    }

    public InputAction? FindAction(string nameOrId, bool throwIfNotFound = false)
    {
        // The first match in the order added wins, so a later action with the same name is found
        // only by its id.
        var action = _actions.FirstOrDefault(a => IsNamed(a, nameOrId));
        if (action is null && throwIfNotFound)
            throw new ArgumentException($"Cannot find action '{nameOrId}' in map '{name}'", nameof(nameOrId));
        return action;
    }

    public bool Contains(InputAction action) => _actions.Contains(action);

    public IEnumerator<InputAction> GetEnumerator() => _actions.GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    public override string ToString() => name;

    internal void AddAction(InputAction action)
    {
        // The action reads its bindings and masks through this link, so it must be added before it
        // is enabled.
        action.actionMap = this;
        _actions.Add(action);
    }

    internal void AddBinding(InputBinding binding) => _bindings.Add(binding);

    /// <summary>Sets (or with null removes) the override path of the action's binding at <paramref name="index"/>.</summary>
    internal void SetOverride(InputAction action, int index, string? path)
    {
        int seen = 0;
        for (int i = 0; i < _bindings.Count; i++)
        {
            // The count rises only for this action's bindings, since the earlier tests
            // short-circuit. With bindings for Jump, Fire, Fire, index 1 of Fire skips the first
            // two and stops at the third, the same numbering as BindingsOf. A negative index
            // matches nothing and ends in the exception.
            if (_bindings[i].action is not { } name || !IsNamed(action, name) || seen++ != index) continue;
            // InputBinding is a struct, so the changed copy has to be written back into the list.
            _bindings[i] = _bindings[i] with { overridePath = path };
            InputSystem.InvalidateControls();
            return;
        }
        throw new ArgumentOutOfRangeException(nameof(index), $"action '{action}' has no binding {index}");
    }

    internal IReadOnlyList<InputBinding> BindingsOf(InputAction action) =>
        _bindings.Where(b => b.action is not null && IsNamed(action, b.action)).ToArray();

    /// <summary>
    /// An unset mask lets everything through, and both set masks must match. With "Touch" here and
    /// "Mouse" on the asset, a binding in group "Touch" fails while one in "Touch;Mouse" passes.
    /// </summary>
    internal bool PassesMasks(InputBinding binding) =>
        (_bindingMask is not { } own || own.Matches(binding)) &&
        (asset?.bindingMask is not { } shared || shared.Matches(binding));

    internal static bool IsNamed(InputAction action, string nameOrId) =>
        string.Equals(action.name, nameOrId, StringComparison.OrdinalIgnoreCase) ||
        (Guid.TryParse(nameOrId, out var id) && id == action.id);
}
