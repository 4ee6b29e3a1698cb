namespace Engine.Rendering;

/// <summary>
/// Keyframes of one channel of one object. <see cref="path"/> names a descendant of the animated object
/// ("Arm/Hand"); empty means the object itself. Values between keys are interpolated linearly.
/// </summary>
[Serializable]
public sealed class AnimationTrack
{
    public string path = "";
    public AnimationChannel channel;
    public List<AnimationKeyframe> keys = new();

    public Vector3 Evaluate(float t)
    {
        if (keys.Count == 0) return Vector3.Zero;
        if (t <= keys[0].time) return keys[0].value;
        for (int i = 1; i < keys.Count; i++)
        {
            var b = keys[i];
            if (t > b.time) continue;
            var a = keys[i - 1];
            float span = b.time - a.time;
            return span <= 0 ? b.value : Vector3.Lerp(a.value, b.value, (t - a.time) / span);
        }
        return keys[^1].value;
    }

    public float length => keys.Count == 0 ? 0 : keys[^1].time;
}
