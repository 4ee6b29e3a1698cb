namespace Engine.Input;

/// <summary>One touch slot of a touch screen: the whole record plus a control per field.</summary>
public sealed class TouchControl : InputControl<TouchState>
{
    public TouchControl(string name) : base(name)
    {
        press = AddChild(new ButtonControl("press"));
        position = AddChild(new Vector2Control("position"));
        delta = AddChild(new Vector2Control("delta"));
        startPosition = AddChild(new Vector2Control("startPosition"));
        radius = AddChild(new Vector2Control("radius"));
        pressure = AddChild(new AxisControl("pressure"));
        touchId = AddChild(new IntegerControl("touchId"));
        tapCount = AddChild(new IntegerControl("tapCount"));
        phase = AddChild(new TouchPhaseControl("phase"));
    }

    public ButtonControl press { get; }
    public Vector2Control position { get; }
    public Vector2Control delta { get; }
    public Vector2Control startPosition { get; }
    public Vector2Control radius { get; }
    public AxisControl pressure { get; }
    public IntegerControl touchId { get; }
    public IntegerControl tapCount { get; }
    public TouchPhaseControl phase { get; }

    public bool isInProgress => value.isInProgress;

    // A tap is a short touch that stayed close to where it began.
    const double TapTime = 0.2;
    const float TapRadius = 10f;

    /// <summary>True for a touch slot holding the same touch as its screen's primary touch.</summary>
    public bool isPrimaryTouch => device is Touchscreen screen && this != screen.primaryTouch &&
                                  value.phase != TouchStatePhase.None &&
                                  screen.primaryTouch.ReadValue() is var p && p.phase != TouchStatePhase.None && p.touchId == value.touchId;

    /// <summary>True when the touch ended within 0.2 s of its start and within 10 pixels of where it began.</summary>
    public bool isTap => value.phase == TouchStatePhase.Ended &&
                         InputSystem.currentTime - value.startTime <= TapTime &&
                         Vector2.Distance(value.startPosition, value.position) <= TapRadius;

    public override float EvaluateMagnitude() => press.EvaluateMagnitude();

    internal override void SetValue(TouchState state)
    {
        value = state;
        press.SetPressed(state.isInProgress);
        position.SetValue(state.position);
        delta.SetValue(state.delta);
        startPosition.SetValue(state.startPosition);
        radius.SetValue(state.radius);
        pressure.SetValue(state.pressure);
        touchId.SetValue(state.touchId);
        tapCount.SetValue(state.tapCount);
        phase.SetValue(state.phase);
    }
}
