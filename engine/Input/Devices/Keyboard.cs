/*
 * Builds a button control for each keyboard key and sets them all from one pressed-or-not test per
 * key. Queued KeyboardState events pass through ApplyState to SetPressedKeys, which also derives
 * anyKey.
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
            // KeyCode also covers mouse buttons, which belong to Mouse; the indexer throws for
            // these codes.
            if (code is KeyCode.None or KeyCode.Mouse0 or KeyCode.Mouse1 or KeyCode.Mouse2) continue;
            var key = AddControl(new KeyControl(KeyControlNames.NameOf(code), code));
            _keys[code] = key;
            foreach (var alias in KeyControlNames.AliasesOf(code)) AddAlias(alias, key);
        }
        anyKey = AddControl(new ButtonControl("anyKey"));
    }

    public static Keyboard current => InputSystem.keyboard;

    public KeyControl this[KeyCode key] => _keys.TryGetValue(key, out var control)
        ? control
        : throw new ArgumentException($"{key} is not a keyboard key", nameof(key));

    public IEnumerable<KeyControl> allKeys => _keys.Values;
    public ButtonControl anyKey { get; }
    public KeyControl spaceKey => _keys[KeyCode.Space];
    public KeyControl escapeKey => _keys[KeyCode.Escape];
    public KeyControl enterKey => _keys[KeyCode.Return];
    public KeyControl leftShiftKey => _keys[KeyCode.LeftShift];

    /// <summary>
    /// Keys hold their state between updates, and there is no movement to clear.
    /// </summary>
    internal override void BeginUpdate() { }

    internal override bool AcceptsState(Type stateType) => stateType == typeof(KeyboardState);

    internal override void ApplyState(object state) => SetPressedKeys(((KeyboardState)state).IsPressed);

    /// <summary>
    /// Every key is written on each call, so a key the test does not report is released. anyKey
    /// stays down while keys overlap: pressing B with A held gives it no new press.
    /// </summary>
    internal void SetPressedKeys(Func<KeyCode, bool> isPressed)
    {
        bool any = false;
        foreach (var (code, key) in _keys)
        {
            bool down = isPressed(code);
            key.SetPressed(down);
            any |= down;
        }
        anyKey.SetPressed(any);
    }
}
