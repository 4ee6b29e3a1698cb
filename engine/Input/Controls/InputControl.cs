namespace Engine.Input;

/// <summary>
/// One readable part of a device (a button, a position, a touch), addressed by a path such as
/// "/Mouse/leftButton". Child names match case-insensitively. Main thread.
/// </summary>
public abstract class InputControl
{
    readonly List<InputControl> _children = new();
    readonly Dictionary<string, InputControl> _byName = new(StringComparer.OrdinalIgnoreCase);

    protected InputControl(string name) => this.name = name;

    public string name { get; }
    public InputDevice device { get; internal set; } = null!;
    public InputControl? parent { get; private set; }
    public IReadOnlyList<InputControl> children => _children;

    /// <summary>Full path from the device, e.g. "/Touchscreen/touch1/position".</summary>
    public string path => parent is null ? "/" + device.name + "/" + name : parent.path + "/" + name;

    public abstract Type valueType { get; }
    public abstract object ReadValueAsObject();

    /// <summary>How strongly the control is actuated: 0 at rest, 1 for a held button, the length of a vector.</summary>
    public abstract float EvaluateMagnitude();

    /// <summary>The control at a relative path ("touch0/position"), or null.</summary>
    public InputControl? TryGetChildControl(string relativePath)
    {
        InputControl? current = this;
        foreach (var part in relativePath.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            if (current is null || !current._byName.TryGetValue(part, out current)) return null;
        }
        return current;
    }

    protected internal T AddChild<T>(T child) where T : InputControl
    {
        child.parent = this;
        _children.Add(child);
        _byName[child.name] = child;
        return child;
    }

    /// <summary>Makes another control reachable under a second name, without owning it.</summary>
    protected internal void AddAlias(string alias, InputControl target) => _byName[alias] = target;

    internal void AttachTo(InputDevice owner)
    {
        device = owner;
        foreach (var c in _children) c.AttachTo(owner);
    }

    internal IEnumerable<InputControl> SelfAndDescendants()
    {
        yield return this;
        foreach (var c in _children)
            foreach (var d in c.SelfAndDescendants()) yield return d;
    }

    public override string ToString() => path;
}
