namespace Engine.Input;

/// <summary>A button: 0 released, 1 held (pressure in between). Pressed at 0.5 and above.</summary>
public class ButtonControl : InputControl<float>
{
    public const float PressPoint = 0.5f;

    int _pressedUpdate = -1, _releasedUpdate = -1;

    public ButtonControl(string name) : base(name) { }

    public bool isPressed => value >= PressPoint;
    /// <summary>True when the button went down during the current input update (even if it went up again).</summary>
    public bool wasPressedThisFrame => _pressedUpdate == InputSystem.updateCount;
    public bool wasReleasedThisFrame => _releasedUpdate == InputSystem.updateCount;

    public override float EvaluateMagnitude() => value;

    internal override void SetValue(float newValue)
    {
        bool was = isPressed;
        value = newValue;
        if (!was && isPressed) _pressedUpdate = InputSystem.updateCount;
        if (was && !isPressed) _releasedUpdate = InputSystem.updateCount;
    }

    internal void SetPressed(bool pressed) => SetValue(pressed ? 1 : 0);
}
