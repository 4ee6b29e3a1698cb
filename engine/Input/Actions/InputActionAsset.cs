using System.Collections;

namespace Engine.Input;

/// <summary>
/// A set of action maps and control schemes built from an input-actions document (see <see cref="FromJson"/>).
/// Its creator owns it; Dispose disables every action. Main thread.
/// </summary>
public sealed partial class InputActionAsset : IEnumerable<InputAction>, IDisposable
{
    readonly List<InputActionMap> _maps = new();
    readonly List<InputControlScheme> _schemes = new();
    InputBinding? _bindingMask;
    IReadOnlyList<InputDevice>? _devices;

    InputActionAsset(string name) => this.name = name;

    public string name { get; }
    public IReadOnlyList<InputActionMap> actionMaps => _maps;
    public IReadOnlyList<InputControlScheme> controlSchemes => _schemes;
    /// <summary>Every binding of every map, in map order.</summary>
    public IReadOnlyList<InputBinding> bindings => _maps.SelectMany(m => m.bindings).ToArray();
    public bool enabled => _maps.Count > 0 && _maps.All(m => m.enabled);

    /// <summary>Only bindings passing this mask drive the asset's actions, e.g. <c>InputBinding.MaskByGroup("Touch")</c>.</summary>
    public InputBinding? bindingMask
    {
        get => _bindingMask;
        set
        {
            _bindingMask = value;
            InputSystem.InvalidateControls();
        }
    }

    /// <summary>When set, only controls of these devices drive the asset's actions.</summary>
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
        foreach (var m in _maps) m.Enable();
    }

    public void Disable()
    {
        foreach (var m in _maps) m.Disable();
    }

    public InputActionMap? FindActionMap(string nameOrId, bool throwIfNotFound = false)
    {
        var map = _maps.FirstOrDefault(m => string.Equals(m.name, nameOrId, StringComparison.OrdinalIgnoreCase) ||
                                            (Guid.TryParse(nameOrId, out var id) && id == m.id));
        if (map is null && throwIfNotFound)
            throw new ArgumentException($"Cannot find action map '{nameOrId}' in actions '{name}'", nameof(nameOrId));
        return map;
    }

    /// <summary>An action by "Map/Action", by name in any map, or by id.</summary>
    public InputAction? FindAction(string actionNameOrId, bool throwIfNotFound = false)
    {
        InputAction? action;
        int slash = actionNameOrId.IndexOf('/');
        if (slash > 0) action = FindActionMap(actionNameOrId[..slash])?.FindAction(actionNameOrId[(slash + 1)..]);
        else action = _maps.Select(m => m.FindAction(actionNameOrId)).FirstOrDefault(a => a is not null);
        if (action is null && throwIfNotFound)
            throw new ArgumentException($"Cannot find action '{actionNameOrId}' in actions '{name}'", nameof(actionNameOrId));
        return action;
    }

    /// <summary>The index (within its action's bindings) of the first binding passing the mask, and that action; −1 if none.</summary>
    public int FindBinding(InputBinding mask, out InputAction? action)
    {
        foreach (var a in this)
        {
            var list = a.bindings;
            for (int i = 0; i < list.Count; i++)
            {
                if (!mask.Matches(list[i])) continue;
                action = a;
                return i;
            }
        }
        action = null;
        return -1;
    }

    public int FindControlSchemeIndex(string schemeName) =>
        _schemes.FindIndex(s => string.Equals(s.name, schemeName, StringComparison.OrdinalIgnoreCase));

    public InputControlScheme? FindControlScheme(string schemeName) =>
        FindControlSchemeIndex(schemeName) is var i and >= 0 ? _schemes[i] : null;

    public bool Contains(InputAction action) => _maps.Any(m => m.Contains(action));

    public IEnumerator<InputAction> GetEnumerator() => _maps.SelectMany(m => m.actions).GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    public void Dispose() => Disable();

    public override string ToString() => name;
}
