/*
 * Holds a touch's phase, with magnitude 1 in every phase but None.
 */
namespace Engine.Input;

/// <summary>The phase of a touch.</summary>
public sealed class TouchPhaseControl : InputControl<TouchStatePhase>
{
    public TouchPhaseControl(string name) : base(name) { }

    public override float EvaluateMagnitude() => value == TouchStatePhase.None ? 0 : 1;
}
