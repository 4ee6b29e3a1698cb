namespace Engine.Input;

/// <summary>
/// Payload of a queued gamepad state event, and the gamepad part of the input snapshot: sticks in [−1, 1] (x right,
/// y up), triggers in [0, 1], and the held buttons as bits by <see cref="GamepadButton"/>.
/// </summary>
public struct GamepadState
{
    public Vector2 leftStick;
    public Vector2 rightStick;
    public float leftTrigger;
    public float rightTrigger;
    public int buttons;

    public readonly bool IsPressed(GamepadButton button) => (buttons & (1 << (int)button)) != 0;

    public GamepadState WithButton(GamepadButton button, bool pressed)
    {
        buttons = pressed ? buttons | (1 << (int)button) : buttons & ~(1 << (int)button);
        return this;
    }
}
