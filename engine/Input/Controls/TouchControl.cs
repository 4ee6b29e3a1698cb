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
