namespace Engine.Audio;

/// <summary>
/// One clip playing (or waiting to play) in the mixer. Changed on the main thread and rendered on the audio
/// thread, both under the mixer's lock. Voices are kept by the mixer and used again: a source holds its voice
/// while it plays; a voice let go by its source (<see cref="Detach"/>) plays to its end with the settings it had
/// and then goes back to the mixer's pool.
/// </summary>
sealed class AudioVoice
{
    public readonly AudioMixer mixer;
    /// <summary>The source that plays this voice, or null once the voice plays on by itself.</summary>
    public AudioSource? source;
    public AudioClip clip = null!;
    public bool oneShot;
    /// <summary>The one-shot scale times this start's volume jitter.</summary>
    public float volumeScale;
    /// <summary>This start's pitch jitter, times the source's pitch.</summary>
    public float pitchScale;
    public long startFrame;
    /// <summary>Read position in clip sample frames.</summary>
    public double position;
    public bool paused;
    public bool finished;
    public AudioBus bus;
    /// <summary>Per-channel gains of the voice's place relative to the listener (1, 1: centred, near).</summary>
    public float left = 1, right = 1;
    /// <summary>Where the sound was last heard from (its source's place, kept once detached).</summary>
    public Vector3 at;

    // The source's settings as they were when it let the voice go.
    float _volume, _pitch;
    bool _mute;
    float _spatialBlend, _minDistance, _maxDistance;

    public AudioVoice(AudioMixer mixer) => this.mixer = mixer;

    public void Begin(AudioSource owner, AudioClip played, long start, float scale, float pitchJitter, bool isOneShot)
    {
        source = owner;
        clip = played;
        startFrame = start;
        volumeScale = scale;
        pitchScale = pitchJitter;
        oneShot = isOneShot;
        position = 0;
        paused = finished = false;
        bus = owner.bus;
        left = right = 1;
    }

    bool Loops => !oneShot && source is { loop: true };

    float SourcePitch => source?.pitch ?? _pitch;
    public float spatialBlend => source?.spatialBlend ?? _spatialBlend;
    public float minDistance => source?.minDistance ?? _minDistance;
    public float maxDistance => source?.maxDistance ?? _maxDistance;

    /// <summary>Lets the voice play on without its source, keeping the source's settings of now.</summary>
    public void Detach()
    {
        if (source is not { } s) return;
        _volume = s.volume;
        _pitch = s.pitch;
        _mute = s.mute;
        _spatialBlend = s.spatialBlend;
        _minDistance = s.minDistance;
        _maxDistance = s.maxDistance;
        source = null;
    }

    /// <summary>
    /// Plays the block of output frames that starts at dsp frame <paramref name="blockStart"/>; mixes into
    /// <paramref name="stereo"/> when given, else only moves the read position (the silent back end).
    /// </summary>
    public void Render(Span<float> stereo, int frames, long blockStart, int outputRate, float busGain)
    {
        if (paused || finished) return;
        long offset = Math.Max(0, startFrame - blockStart);
        if (offset >= frames) return;
        int count = frames - (int)offset;
        double step = (double)clip.frequency / outputRate * Math.Max(0.01f, SourcePitch * pitchScale);
        if (stereo.IsEmpty) Skip(count, step);
        else Mix(stereo[(int)(offset * 2)..], count, step, Gain() * busGain);
    }

    float Gain()
    {
        bool mute = source?.mute ?? _mute;
        float volume = source?.volume ?? _volume;
        return mute ? 0f : Math.Max(0f, volume) * volumeScale;
    }

    void Skip(int count, double step)
    {
        double end = position + count * step;
        if (end < clip.samples) position = end;
        else if (Loops) position = end % clip.samples;
        else Finish();
    }

    void Mix(Span<float> stereo, int count, double step, float gain)
    {
        var data = clip.data;
        int ch = clip.channels;
        float gl = gain * left, gr = gain * right;
        for (int i = 0; i < count; i++)
        {
            if (position >= clip.samples)
            {
                if (!Loops) { Finish(); return; }
                position %= clip.samples;
            }
            int at = (int)position * ch;
            float l = data[at], r = ch > 1 ? data[at + 1] : l;
            stereo[2 * i] += l * gl;
            stereo[2 * i + 1] += r * gr;
            position += step;
        }
    }

    void Finish()
    {
        finished = true;
        position = clip.samples;
    }
}
