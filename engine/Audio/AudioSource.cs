namespace Engine.Audio;

/// <summary>
/// Plays a clip: now, or at a moment of the audio clock (<see cref="PlayScheduled"/>) so that sounds can follow
/// each other without a gap. Each start may pick one of several takes and jitter its pitch and volume, so a
/// sound heard often never repeats exactly. A positional source is panned and attenuated from the scene's
/// <see cref="AudioListener"/>. Disabling the component stops it, unless <see cref="playToEnd"/> lets what it
/// plays finish on its own. Main thread.
/// </summary>
public sealed class AudioSource : Component
{
    public AudioClip? clip;
    /// <summary>Other takes of the same sound: each start picks one of <see cref="clip"/> and these at random.</summary>
    public AudioClip[] takes = [];
    public float volume = 1f;
    /// <summary>Playback speed; 2 plays an octave higher and twice as fast.</summary>
    public float pitch = 1f;
    /// <summary>Each start plays at a pitch up to this fraction above or below <see cref="pitch"/>.</summary>
    public float pitchJitter;
    /// <summary>Each start plays up to this fraction louder or quieter than <see cref="volume"/>.</summary>
    public float volumeJitter;
    public bool loop;
    public bool mute;
    /// <summary>Starts playing when the component is enabled.</summary>
    public bool playOnAwake = true;
    /// <summary>
    /// When the component is disabled (its object switched off or destroyed), what it plays goes on to its end
    /// instead of stopping: for end sounds and explosions whose object goes away as they start. Never a loop.
    /// </summary>
    public bool playToEnd;
    /// <summary>The volume this source follows under the master volume.</summary>
    public AudioBus bus = AudioBus.Effects;
    /// <summary>0: heard centred at full volume wherever it is; 1: panned and attenuated from the listener.</summary>
    public float spatialBlend = 1f;
    /// <summary>Within this distance of the listener a positional source plays at full volume.</summary>
    public float minDistance = 1f;
    /// <summary>Beyond this distance a positional source gets no quieter.</summary>
    [AuthoredRange(0, 1e6)] public float maxDistance = 500f;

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

    /// <summary>The take playing now (one of <see cref="clip"/> and <see cref="takes"/>), or null.</summary>
    public AudioClip? playingClip => _voice?.clip;

    static AudioMixer Mixer => AudioMixer.Current;

    /// <summary>The voice this source plays now, for tests of the pool.</summary>
    internal AudioVoice? voice => _voice;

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
        var mixer = Mixer;
        for (int i = _oneShots.Count - 1; i >= 0; i--)
        {
            var done = _oneShots[i];
            bool finished;
            lock (done.mixer.gate) finished = done.finished;
            if (!finished) continue;
            _oneShots.RemoveAt(i);
            done.mixer.Remove(done);
        }
        var v = mixer.Rent();
        v.Begin(this, shot, mixer.frame, volumeScale * mixer.Jitter(volumeJitter), mixer.Jitter(pitchJitter), isOneShot: true);
        _oneShots.Add(v);
        mixer.Add(v);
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

    protected internal override void OnDisable()
    {
        if (!playToEnd || loop)
        {
            Stop();
            return;
        }
        // What plays now goes on by itself; the mixer takes the voices back when they end.
        if (_voice is { } v) lock (v.mixer.gate) v.Detach();
        foreach (var shot in _oneShots)
            lock (shot.mixer.gate) shot.Detach();
        _voice = null;
        _oneShots.Clear();
    }

    void Start(long startFrame)
    {
        if (clip is null)
        {
            Log.Warning($"AudioSource on '{name}' has no clip to play");
            return;
        }
        var mixer = Mixer;
        _voice?.mixer.Remove(_voice);
        int take = mixer.Pick(1 + takes.Length);
        var played = take == 0 ? clip : takes[take - 1] ?? clip;
        _voice = mixer.Rent();
        _voice.Begin(this, played, startFrame, mixer.Jitter(volumeJitter), mixer.Jitter(pitchJitter), isOneShot: false);
        mixer.Add(_voice);
    }

    void SetPaused(bool paused)
    {
        if (_voice is null) return;
        lock (_voice.mixer.gate) _voice.paused = paused;
    }
}
