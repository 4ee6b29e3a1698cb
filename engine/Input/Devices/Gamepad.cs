/*
 * Presents a connected gamepad as named controls and copies each GamepadState into them. The
 * constructor builds the sticks, triggers and one button per GamepadButton value. A state event
 * enters through ApplyState, which unboxes it for Apply; Apply overwrites the sticks, triggers and
 * buttons from that one state, so a button whose bit is clear is released.
 */
namespace Engine.Input;

/// <summary>
/// A gamepad: two sticks ("leftStick", "rightStick", x right and y up in [−1, 1]), two analog triggers and the
/// buttons of <see cref="GamepadButton"/> ("buttonSouth", "leftShoulder", "start", "dpad/up", …). Added while one
/// is connected; takes <see cref="GamepadState"/> events.
/// </summary>
public sealed class Gamepad : InputDevice
{
    /// <summary>
    /// Indexed by the numeric value of GamepadButton, which works because the enum runs from 0
    /// without gaps; the indexer and Apply both rely on it.
    /// </summary>
    readonly ButtonControl[] _buttons;

    public Gamepad()
    {
        leftStick = AddControl(new Vector2Control("leftStick"));
        rightStick = AddControl(new Vector2Control("rightStick"));
        leftTrigger = AddControl(new ButtonControl("leftTrigger"));
        rightTrigger = AddControl(new ButtonControl("rightTrigger"));
        // Must exist before the buttons are made, since MakeButton hangs the four directions under
        // it.
        var dpad = AddControl(new Vector2Control("dpad"));
        _buttons = Enum.GetValues<GamepadButton>().Select(b => MakeButton(b, dpad)).ToArray();
    }

    /// <summary>The first connected gamepad, or null when there is none.</summary>
    public static Gamepad? current => InputSystem.GetDevice<Gamepad>();

    public Vector2Control leftStick { get; }
    public Vector2Control rightStick { get; }
    public ButtonControl leftTrigger { get; }
    public ButtonControl rightTrigger { get; }

    public ButtonControl this[GamepadButton button] => _buttons[(int)button];

    ButtonControl MakeButton(GamepadButton button, Vector2Control dpad)
    {
        string name = ControlName(button);
        // Cuts the five characters of "dpad/", so "dpad/up" becomes the child "up" and the device
        // finds it by the full path.
        if (name.StartsWith("dpad/", StringComparison.Ordinal)) return dpad.AddChild(new ButtonControl(name[5..]));
        return AddControl(new ButtonControl(name));
    }

    /// <summary>
    /// Face buttons take the last arm: South gives "buttonSouth".
    /// </summary>
    static string ControlName(GamepadButton button) => button switch
    {
        GamepadButton.DpadUp => "dpad/up",
        GamepadButton.DpadDown => "dpad/down",
        GamepadButton.DpadLeft => "dpad/left",
        GamepadButton.DpadRight => "dpad/right",
        GamepadButton.LeftStickPress => "leftStickPress",
        GamepadButton.RightStickPress => "rightStickPress",
        GamepadButton.Start => "start",
        GamepadButton.Select => "select",
        GamepadButton.LeftShoulder => "leftShoulder",
        GamepadButton.RightShoulder => "rightShoulder",
        _ => "button" + button,
    };

    internal override void BeginUpdate() { }

    internal override bool AcceptsState(Type stateType) => stateType == typeof(GamepadState);

    internal override void ApplyState(object state) => Apply((GamepadState)state);

    internal void Apply(in GamepadState s)
    {
        leftStick.SetValue(s.leftStick);
        rightStick.SetValue(s.rightStick);
        // Keeps the trigger in [0, 1] whatever the event carries: 1.2 is stored as 1.
        leftTrigger.SetValue(Math.Clamp(s.leftTrigger, 0, 1));
        rightTrigger.SetValue(Math.Clamp(s.rightTrigger, 0, 1));
        for (int b = 0; b < _buttons.Length; b++) _buttons[b].SetPressed(s.IsPressed((GamepadButton)b));
    }
}
