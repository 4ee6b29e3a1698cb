namespace Engine.Audio;

/// <summary>
/// Plays a clip: now, or at a moment of the audio clock (<see cref="PlayScheduled"/>) so that sounds can follow
/// each other without a gap. Disabling the component stops it. Main thread.
/// </summary>
public sealed class AudioSource : Component
{
    public AudioClip? clip;
    public float volume = 1f;
    /// <summary>Playback speed; 2 plays an octave higher and twice as fast.</summary>
    public float pitch = 1f;
    public bool loop;
    public bool mute;
    /// <summary>Starts playing when the component is enabled.</summary>
    public bool playOnAwake = true;

    AudioVoice? _voice;
    readonly List<AudioVoice> _oneShots = new();

    /// <summary>
    /// True from a Play or PlayScheduled call until the clip ends (never while looping) or the source is stopped
    /// or paused. A scheduled clip counts as playing while it waits for its moment.
    /// </summary>
    public bool isPlaying
    {
        get
        {
            var v = _voice;
            if (v is null) return false;
            lock (v.mixer.gate) return !v.finished && !v.paused;
        }
    }

    /// <summary>True while a scheduled clip waits for its moment on the audio clock.</summary>
    public bool isScheduled
    {
        get
        {
            var v = _voice;
            return v is not null && !v.finished && v.startFrame > v.mixer.frame;
        }
    }

    /// <summary>Playback position in seconds within the clip.</summary>
    public float time
    {
        get
        {
            var v = _voice;
            if (v is null) return 0;
            lock (v.mixer.gate) return (float)(v.position / v.clip.frequency);
        }
        set
        {
            var v = _voice ?? throw new InvalidOperationException($"AudioSource on '{name}' has nothing playing to seek in");
            if (value < 0 || value > v.clip.length)
                throw new ArgumentOutOfRangeException(nameof(value), $"time {value} is outside clip '{v.clip.name}' of {v.clip.length} s");
            lock (v.mixer.gate) v.position = value * v.clip.frequency;
        }
    }

    static AudioMixer Mixer => AudioMixer.Current;

    /// <summary>Plays the clip from its start now, replacing what this source was playing.</summary>
    public void Play() => Start(Mixer.frame);

    /// <summary>Plays the clip from its start when the audio clock reaches <paramref name="dspTime"/> (seconds).</summary>
    public void PlayScheduled(double dspTime)
    {
        if (!double.IsFinite(dspTime)) throw new ArgumentOutOfRangeException(nameof(dspTime), $"scheduled time must be finite, got {dspTime}");
        Start(Math.Max(Mixer.frame, Mixer.FrameOf(dspTime)));
    }

    /// <summary>Plays the clip after a delay in seconds of the audio clock.</summary>
    public void PlayDelayed(float delay) => PlayScheduled(AudioSettings.dspTime + Math.Max(0, delay));

    /// <summary>Plays a clip once on top of whatever this source plays; it cannot be stopped except by Stop.</summary>
    public void PlayOneShot(AudioClip shot, float volumeScale = 1f)
    {
        ArgumentNullException.ThrowIfNull(shot);
        var v = new AudioVoice(Mixer, this, shot, Mixer.frame, volumeScale, oneShot: true);
        _oneShots.RemoveAll(o => o.finished);
        _oneShots.Add(v);
        Mixer.Add(v);
    }

    /// <summary>Stops and rewinds; one-shots stop too.</summary>
    public void Stop()
    {
        _voice?.mixer.Remove(_voice);
        _voice = null;
        foreach (var v in _oneShots) v.mixer.Remove(v);
        _oneShots.Clear();
    }

    public void Pause() => SetPaused(true);

    public void UnPause() => SetPaused(false);

    protected internal override void OnEnable()
    {
        if (playOnAwake && clip is not null) Play();
    }

    protected internal override void OnDisable() => Stop();

    void Start(long startFrame)
    {
        if (clip is null)
        {
            Log.Warning($"AudioSource on '{name}' has no clip to play");
            return;
        }
        _voice?.mixer.Remove(_voice);
        _voice = new AudioVoice(Mixer, this, clip, startFrame, 1f, oneShot: false);
        Mixer.Add(_voice);
    }

    void SetPaused(bool paused)
    {
        if (_voice is null) return;
        lock (_voice.mixer.gate) _voice.paused = paused;
    }
}
