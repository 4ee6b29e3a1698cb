namespace Engine.Rendering;

/// <summary>Moves an <see cref="Animator"/> from one state (empty: any state) to another when its test holds.</summary>
public sealed class AnimatorTransition
{
    public string from = "";
    public string to = "";
    public string parameter = "";
    public AnimatorCondition condition;
    public float threshold;
}
