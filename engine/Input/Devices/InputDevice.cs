namespace Engine.Input;

/// <summary>
/// An input device (mouse, keyboard, touch screen), real or virtual. Its controls change only inside an input
/// update: from the window or script for the built-in devices, from queued state events for any device.
/// Main thread.
/// </summary>
public abstract class InputDevice
{
    readonly List<InputControl> _controls = new();
    readonly Dictionary<string, InputControl> _byName = new(StringComparer.OrdinalIgnoreCase);

    public string name { get; internal set; } = "";
    public int deviceId { get; internal set; }
    /// <summary>True while the device is part of the input system.</summary>
    public bool added { get; internal set; }
    /// <summary>The layout name that control paths use in angle brackets, e.g. "Touchscreen".</summary>
    public string layout => GetType().Name;

    public IReadOnlyList<InputControl> controls => _controls;
    public IEnumerable<InputControl> allControls => _controls.SelectMany(c => c.SelfAndDescendants());

    /// <summary>The control at a path relative to the device ("touch1/press"), or null.</summary>
    public InputControl? TryGetChildControl(string relativePath)
    {
        var parts = relativePath.Split('/', 2, StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 0 || !_byName.TryGetValue(parts[0], out var top)) return null;
        return parts.Length == 1 ? top : top.TryGetChildControl(parts[1]);
    }

    public InputControl this[string relativePath] => TryGetChildControl(relativePath)
        ?? throw new KeyNotFoundException($"device '{name}' ({layout}) has no control '{relativePath}'");

    /// <summary>True when this device answers to the layout name in a path (its type or a base type).</summary>
    public bool MatchesLayout(string layoutName)
    {
        for (var t = GetType(); t is not null && t != typeof(InputDevice); t = t.BaseType)
            if (string.Equals(t.Name, layoutName, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }

    protected T AddControl<T>(T control) where T : InputControl
    {
        control.AttachTo(this);
        _controls.Add(control);
        _byName[control.name] = control;
        return control;
    }

    protected void AddAlias(string alias, InputControl target) => _byName[alias] = target;

    /// <summary>Start of an input update: movement readings go back to zero.</summary>
    internal abstract void BeginUpdate();

    internal abstract bool AcceptsState(Type stateType);

    internal abstract void ApplyState(object state);

    public override string ToString() => $"{name} ({layout})";
}
