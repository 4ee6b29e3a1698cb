namespace Engine.Input;

public static partial class InputSystem
{
    /// <summary>
    /// Every control of the added devices that a path names: "&lt;Layout&gt;/control/child" (layout = a device type
    /// such as Mouse, Keyboard, Touchscreen, Pointer) or "/DeviceName/control". Names match case-insensitively.
    /// </summary>
    public static IReadOnlyList<InputControl> FindControls(string path)
    {
        var (device, layout, rest) = ParsePath(path);
        var result = new List<InputControl>();
        foreach (var d in devices)
        {
            bool matches = layout is not null
                ? d.MatchesLayout(layout)
                : string.Equals(d.name, device, StringComparison.OrdinalIgnoreCase);
            if (matches && d.TryGetChildControl(rest) is { } control) result.Add(control);
        }
        return result;
    }

    /// <summary>The first control a path names, or null.</summary>
    public static InputControl? FindControl(string path) => FindControls(path).FirstOrDefault();

    /// <summary>Throws <see cref="FormatException"/> with the reason when a control path is malformed.</summary>
    public static void ValidatePath(string path) => ParsePath(path);

    static (string? device, string? layout, string rest) ParsePath(string path)
    {
        if (string.IsNullOrWhiteSpace(path)) throw new FormatException("a control path is empty");
        if (path.StartsWith('<'))
        {
            int close = path.IndexOf('>');
            if (close < 2) throw new FormatException($"control path '{path}' has no layout name between < and >");
            string rest = path[(close + 1)..].TrimStart('/');
            if (rest.Length == 0) throw new FormatException($"control path '{path}' names a device but no control");
            return (null, path[1..close], rest);
        }
        if (path.StartsWith('/'))
        {
            var parts = path[1..].Split('/', 2);
            if (parts.Length < 2 || parts[0].Length == 0 || parts[1].Length == 0)
                throw new FormatException($"control path '{path}' must name a device and a control, as in /Mouse/leftButton");
            return (parts[0], null, parts[1]);
        }
        throw new FormatException($"control path '{path}' must start with <Layout> or /DeviceName");
    }
}
