namespace Engine.Input;

/// <summary>
/// One scripted input change, applied at the input update of <see cref="frame"/> (counted from 0; −1 = the next
/// update). <see cref="position"/> is a fraction of the window's width and height from the bottom-left corner.
/// </summary>
public sealed record ScriptedInputEvent(int frame, ScriptedInputKind kind)
{
    public Vector2? position { get; init; }
    /// <summary>When set, <see cref="position"/> is in pixels instead of window fractions (events pushed by code).</summary>
    public bool inPixels { get; init; }
    /// <summary>Mouse button: 0 left, 1 right, 2 middle.</summary>
    public int button { get; init; }
    public float wheel { get; init; }
    public KeyCode key { get; init; }
    /// <summary>Finger id of a touch event, 0–9.</summary>
    public int finger { get; init; }
    /// <summary>Object name of the interface element a click event presses.</summary>
    public string? target { get; init; }
    public GamepadButton gamepadButton { get; init; }
    /// <summary>A gamepad stick's position, x right and y up, each in [−1, 1].</summary>
    public Vector2 axis { get; init; }
    /// <summary>A gamepad trigger's pull in [0, 1].</summary>
    public float value { get; init; }
    /// <summary>The right stick or trigger rather than the left.</summary>
    public bool right { get; init; }
}
