namespace Engine.Input;

/// <summary>
/// A binding of an action to a control path, with its interactions and groups (the control schemes it belongs
/// to, separated by ';'). Used as a mask too: unset fields match anything, groups match when they share one.
/// </summary>
public struct InputBinding
{
    public string? name { get; set; }
    public Guid id { get; set; }
    public string? path { get; set; }
    /// <summary>A path set at run time (a player's rebinding) used in place of <see cref="path"/>; null keeps the authored one.</summary>
    public string? overridePath { get; set; }
    /// <summary>The path that drives the action: the override when one is set, else the authored path.</summary>
    public readonly string? effectivePath => overridePath ?? path;
    public string? interactions { get; set; }
    public string? processors { get; set; }
    public string? groups { get; set; }
    /// <summary>Name (or id) of the action the binding drives, within its map.</summary>
    public string? action { get; set; }
    public bool isComposite { get; set; }
    public bool isPartOfComposite { get; set; }

    public static InputBinding MaskByGroup(string group) => new() { groups = group };
    public static InputBinding MaskByGroups(params string[] groups) => new() { groups = string.Join(';', groups) };

    /// <summary>True when <paramref name="binding"/> passes this binding used as a mask.</summary>
    public readonly bool Matches(InputBinding binding)
    {
        if (path is not null && !string.Equals(path, binding.path, StringComparison.OrdinalIgnoreCase)) return false;
        if (action is not null && !string.Equals(action, binding.action, StringComparison.OrdinalIgnoreCase)) return false;
        if (name is not null && !string.Equals(name, binding.name, StringComparison.OrdinalIgnoreCase)) return false;
        if (id != Guid.Empty && id != binding.id) return false;
        if (groups is not null && !SplitGroups(groups).Intersect(SplitGroups(binding.groups), StringComparer.OrdinalIgnoreCase).Any()) return false;
        return true;
    }

    static string[] SplitGroups(string? groups) =>
        groups?.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries) ?? [];

    public override readonly string ToString() => $"{action}: {effectivePath}" + (string.IsNullOrEmpty(groups) ? "" : $" [{groups}]");
}
