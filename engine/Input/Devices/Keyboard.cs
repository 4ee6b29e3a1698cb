/*
 * Models the keyboard as one control per KeyCode, leaving out None and the mouse buttons, plus a
 * combined anyKey. State events and direct callers both end in SetPressedKeys, which asks a
 * predicate about each key and so replaces the whole keyboard state at once. The path helpers are
 * static and work from the key names alone, without a device.
 */
namespace Engine.Input;

/// <summary>The keyboard: one key control per <see cref="KeyCode"/>, named as in "&lt;Keyboard&gt;/space". Takes <see cref="KeyboardState"/> events.</summary>
public sealed class Keyboard : InputDevice
{
    readonly Dictionary<KeyCode, KeyControl> _keys = new();

    public Keyboard()
    {
        foreach (var code in Enum.GetValues<KeyCode>())
        {
            // TryParsePath skips the same codes; keep the two lists equal, or a path could parse
            // to a key that has no control here.
            if (code is KeyCode.None or KeyCode.Mouse0 or KeyCode.Mouse1 or KeyCode.Mouse2) continue;
            var key = AddControl(new KeyControl(KeyControlNames.NameOf(code), code));
            _keys[code] = key;
            // An alias is only another lookup name for the same control, so it adds no entry to
            // the control list.
            foreach (var alias in KeyControlNames.AliasesOf(code)) AddAlias(alias, key);
        }
        anyKey = AddControl(new ButtonControl("anyKey"));
    }

    public static Keyboard current => InputSystem.keyboard;

    const string Prefix = "<Keyboard>/";

    /// <summary>The control path of a key, e.g. "&lt;Keyboard&gt;/m" or "&lt;Keyboard&gt;/1".</summary>
    public static string PathOf(KeyCode key) => Prefix + KeyControlNames.NameOf(key);

    /// <summary>The key a "&lt;Keyboard&gt;/name" path names (any of its names, any case); false for other paths.</summary>
    public static bool TryParsePath(string? path, out KeyCode key)
    {
        // Callers get None whenever the result is false.
        key = KeyCode.None;
        if (path is null || !path.StartsWith(Prefix, StringComparison.OrdinalIgnoreCase)) return false;
        var name = path[Prefix.Length..];
        foreach (var code in Enum.GetValues<KeyCode>())
        {
            if (code is KeyCode.None or KeyCode.Mouse0 or KeyCode.Mouse1 or KeyCode.Mouse2) continue;
            if (!string.Equals(KeyControlNames.NameOf(code), name, StringComparison.OrdinalIgnoreCase) &&
                !KeyControlNames.AliasesOf(code).Contains(name, StringComparer.OrdinalIgnoreCase)) continue;
            key = code;
            return true;
        }
        return false;
    }

    /// <summary>
    /// Throws for None and the mouse buttons, which the constructor leaves out.
    /// </summary>
    public KeyControl this[KeyCode key] => _keys.TryGetValue(key, out var control)
        ? control
        : throw new ArgumentException($"{key} is not a keyboard key", nameof(key));

    public IEnumerable<KeyControl> allKeys => _keys.Values;
    public ButtonControl anyKey { get; }
    public KeyControl spaceKey => _keys[KeyCode.Space];
    public KeyControl escapeKey => _keys[KeyCode.Escape];
    public KeyControl enterKey => _keys[KeyCode.Return];
    public KeyControl leftShiftKey => _keys[KeyCode.LeftShift];

    internal override void BeginUpdate() { }

    internal override bool AcceptsState(Type stateType) => stateType == typeof(KeyboardState);

    /// <summary>
    /// Keys absent from the payload are released, since the predicate returns false for them.
    /// </summary>
    internal override void ApplyState(object state) => SetPressedKeys(((KeyboardState)state).IsPressed);

    internal void SetPressedKeys(Func<KeyCode, bool> isPressed)
    {
        bool any = false;
        foreach (var (code, key) in _keys)
        {
            bool down = isPressed(code);
            key.SetPressed(down);
            // Gathered over the full loop without stopping early, because keys after the first
            // held one still need their own state set.
            any |= down;
        }
        anyKey.SetPressed(any);
    }
}
