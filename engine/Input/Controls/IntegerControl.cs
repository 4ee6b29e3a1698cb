namespace Engine.Input;

/// <summary>A whole-number reading (a touch id, a tap count).</summary>
public sealed class IntegerControl : InputControl<int>
{
    public IntegerControl(string name) : base(name) { }

    public override float EvaluateMagnitude() => Math.Abs(value);
}
