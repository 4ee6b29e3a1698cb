namespace Engine.Rendering;

/// <summary>Keyframed local positions, rotations and scales of an object and its descendants.</summary>
[Serializable]
public sealed class AnimationClip
{
    public string name = "Clip";
    public bool loop;
    public List<AnimationTrack> tracks = new();

    /// <summary>The time of the last key of any track.</summary>
    public float length => tracks.Count == 0 ? 0 : tracks.Max(t => t.length);

    /// <summary>Adds a track and returns the clip, for building clips in code.</summary>
    public AnimationClip Add(AnimationChannel channel, string path, params AnimationKeyframe[] keys)
    {
        tracks.Add(new AnimationTrack { channel = channel, path = path, keys = keys.OrderBy(k => k.time).ToList() });
        return this;
    }

    /// <summary>Poses <paramref name="root"/> and its descendants at clip time <paramref name="t"/> (seconds).</summary>
    public void Sample(Transform root, float t)
    {
        foreach (var track in tracks)
        {
            var target = track.path.Length == 0 ? root : root.Find(track.path);
            if (target is null) continue;
            var v = track.Evaluate(t);
            switch (track.channel)
            {
                case AnimationChannel.LocalPosition: target.localPosition = v; break;
                case AnimationChannel.LocalEulerAngles: target.localRotation = Transform.Euler(v); break;
                case AnimationChannel.LocalScale: target.localScale = v; break;
            }
        }
    }
}
