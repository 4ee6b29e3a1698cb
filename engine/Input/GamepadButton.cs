namespace Engine.Input;

/// <summary>
/// The buttons of a gamepad by place, whatever their printed names: South is the bottom face button, East the right,
/// West the left, North the top.
/// </summary>
public enum GamepadButton
{
    South,
    East,
    West,
    North,
    LeftShoulder,
    RightShoulder,
    Start,
    Select,
    DpadUp,
    DpadDown,
    DpadLeft,
    DpadRight,
    LeftStickPress,
    RightStickPress,
}
