namespace Engine.Rendering;

/// <summary>A named state of an <see cref="Animator"/> that plays a clip.</summary>
public sealed class AnimatorState
{
    public string name = "State";
    public AnimationClip? clip;
    public float speed = 1f;
}
