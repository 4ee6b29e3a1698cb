namespace Engine.Rendering;

/// <summary>A value of a 3-component channel at a time in seconds.</summary>
public struct AnimationKeyframe
{
    public float time;
    public Vector3 value;

    public AnimationKeyframe(float time, Vector3 value)
    {
        this.time = time;
        this.value = value;
    }
}
