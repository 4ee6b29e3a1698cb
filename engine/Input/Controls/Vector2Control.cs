namespace Engine.Input;

/// <summary>A 2-vector reading (a position, a delta, a scroll) with "x" and "y" children.</summary>
public sealed class Vector2Control : InputControl<Vector2>
{
    public Vector2Control(string name) : base(name)
    {
        x = AddChild(new AxisControl("x"));
        y = AddChild(new AxisControl("y"));
    }

    public AxisControl x { get; }
    public AxisControl y { get; }

    public override float EvaluateMagnitude() => value.Length();

    internal override void SetValue(Vector2 newValue)
    {
        value = newValue;
        x.SetValue(newValue.X);
        y.SetValue(newValue.Y);
    }
}
