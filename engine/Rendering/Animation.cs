namespace Engine.Rendering;

/// <summary>
/// Plays one clip at a time on its object in game time (each frame). Without a loop the clip holds its last
/// pose when it ends.
/// </summary>
public sealed class Animation : Component
{
    public AnimationClip? clip;
    public List<AnimationClip> clips = new();
    public bool playAutomatically;
    public float speed = 1f;

    AnimationClip? _current;
    float _time;

    public bool isPlaying => _current is not null;
    public float time => _time;

    /// <summary>Plays the default clip from the start.</summary>
    public bool Play() => clip is not null && Play(clip);

    /// <summary>Plays the clip of that name (the default clip or one of <see cref="clips"/>).</summary>
    public bool Play(string clipName)
    {
        var found = clip?.name == clipName ? clip : clips.FirstOrDefault(c => c.name == clipName);
        if (found is null)
        {
            Log.Warning($"animation '{clipName}' not found on '{name}'");
            return false;
        }
        return Play(found);
    }

    public bool Play(AnimationClip c)
    {
        _current = c;
        _time = 0;
        c.Sample(transform, 0);
        return true;
    }

    public void Stop() => _current = null;

    protected internal override void OnStart()
    {
        if (playAutomatically) Play();
    }

    protected internal override void OnFrame()
    {
        if (_current is null) return;
        _time += Time.deltaTime * speed;
        float len = _current.length;
        if (_current.loop && len > 0) _time = Maths.Repeat(_time, len);
        _current.Sample(transform, Math.Min(_time, len));
        if (!_current.loop && _time >= len) _current = null;
    }
}
