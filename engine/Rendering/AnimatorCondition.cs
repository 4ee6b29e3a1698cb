namespace Engine.Rendering;

/// <summary>When a transition's parameter test holds.</summary>
public enum AnimatorCondition
{
    IfTrue,
    IfFalse,
    Greater,
    Less,
}
