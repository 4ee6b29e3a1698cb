namespace Engine.Input;

/// <summary>A single float reading (a vector component, a pressure).</summary>
public sealed class AxisControl : InputControl<float>
{
    public AxisControl(string name) : base(name) { }

    public override float EvaluateMagnitude() => MathF.Abs(value);
}
