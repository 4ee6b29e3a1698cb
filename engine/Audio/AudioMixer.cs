namespace Engine.Audio;

/// <summary>
/// Mixes the playing voices and keeps the audio clock (output frames played since the mixer started). Called
/// by the main thread (sources, the silent and file back ends) and by the device's audio thread; one lock guards
/// it all. The sum goes through a limiter, so what comes out never clips however many voices play at once.
/// </summary>
sealed class AudioMixer
{
    /// <summary>The highest level the limiter lets out: about −0.9 dBFS.</summary>
    public const float Ceiling = 0.9f;
    /// <summary>Seconds the limiter takes to come back to full gain after a loud peak.</summary>
    const float LimiterRelease = 0.25f;
    /// <summary>How far a sound fully to one side leaves the other ear: 1 would silence it.</summary>
    const float PanWidth = 0.75f;

    readonly List<AudioVoice> _voices = new();
    readonly Stack<AudioVoice> _pool = new();
    readonly float _release;
    readonly Random _random = RandomSeed.Create(48000);
    long _frame;
    float _limit = 1f;
    bool _hasListener;
    Vector3 _listenerAt, _listenerRight = Vector3.UnitX;

    public AudioMixer(int outputRate)
    {
        this.outputRate = outputRate;
        _release = 1f - MathF.Exp(-1f / (LimiterRelease * outputRate));
    }

    /// <summary>The mixer sources use; replaced by the audio module. Without a module the clock stands still.</summary>
    public static AudioMixer Current { get; set; } = new(48000);

    public readonly object gate = new();
    public readonly int outputRate;

    public long frame
    {
        get { lock (gate) return _frame; }
    }

    public double dspTime => (double)frame / outputRate;

    /// <summary>Voices in the mix now (playing, waiting or finished but still held by their source).</summary>
    public int voiceCount
    {
        get { lock (gate) return _voices.Count; }
    }

    public long FrameOf(double dspSeconds) => (long)Math.Round(dspSeconds * outputRate);

    /// <summary>A voice from the pool (or a new one while the pool is empty), not yet in the mix.</summary>
    public AudioVoice Rent()
    {
        lock (gate) return _pool.Count > 0 ? _pool.Pop() : new AudioVoice(this);
    }

    /// <summary>A random factor in [1 − spread, 1 + spread]: a start's pitch or volume jitter.</summary>
    public float Jitter(float spread)
    {
        if (!(spread > 0)) return 1f;
        lock (gate) return 1f + spread * (2f * _random.NextSingle() - 1f);
    }

    /// <summary>A random index below <paramref name="count"/>: which take of a sound plays.</summary>
    public int Pick(int count)
    {
        if (count <= 1) return 0;
        lock (gate) return _random.Next(count);
    }

    public void Add(AudioVoice v)
    {
        lock (gate)
        {
            Place(v);
            _voices.Add(v);
        }
    }

    /// <summary>Takes a voice out of the mix and keeps it for another start; the caller lets go of it.</summary>
    public void Remove(AudioVoice? v)
    {
        if (v is null) return;
        lock (gate)
        {
            _voices.Remove(v);
            Recycle(v);
        }
    }

    /// <summary>
    /// Hears every voice from the listener's place of now: panned by which side of the listener it is on and
    /// quieter with distance. Main thread, once a frame; without a listener every voice plays centred.
    /// </summary>
    public void Listen(AudioListener? listener)
    {
        lock (gate)
        {
            _hasListener = listener is not null && !listener.isDestroyed;
            if (_hasListener)
            {
                _listenerAt = listener!.transform.position;
                _listenerRight = listener.transform.right;
            }
            foreach (var v in _voices) Place(v);
        }
    }

    void Place(AudioVoice v)
    {
        if (v.source is { isDestroyed: false } s) v.at = s.transform.position;
        float blend = Math.Clamp(v.spatialBlend, 0f, 1f);
        if (!_hasListener || blend == 0)
        {
            v.left = v.right = 1;
            return;
        }
        var to = v.at - _listenerAt;
        float distance = to.Length();
        float pan = distance > 1e-4f ? Vector3.Dot(to / distance, _listenerRight) * PanWidth * blend : 0;
        float near = Math.Max(1e-3f, v.minDistance);
        float attenuation = near / Math.Clamp(distance, near, Math.Max(near, v.maxDistance));
        float gain = 1 + (attenuation - 1) * blend;
        v.left = gain * (pan > 0 ? 1 - pan : 1);
        v.right = gain * (pan < 0 ? 1 + pan : 1);
    }

    /// <summary>Plays the next frames into an interleaved stereo buffer (overwritten), or silently when empty.</summary>
    public void Render(Span<float> stereo, int frames)
    {
        if (!stereo.IsEmpty) stereo[..(frames * 2)].Clear();
        lock (gate)
        {
            if (!AudioListener.pause)
            {
                float effects = AudioListener.Gain(AudioBus.Effects), music = AudioListener.Gain(AudioBus.Music);
                foreach (var v in _voices)
                    v.Render(stereo, frames, _frame, outputRate, v.bus == AudioBus.Music ? music : effects);
            }
            for (int i = _voices.Count - 1; i >= 0; i--)
            {
                var v = _voices[i];
                if (!v.finished) continue;
                if (v.source is null) Recycle(v);
                if (v.source is null || v.oneShot) _voices.RemoveAt(i);
            }
            _frame += frames;
            if (!stereo.IsEmpty) Limit(stereo[..(frames * 2)]);
            else _limit = 1f - (1f - _limit) * MathF.Pow(1f - _release, frames);
        }
    }

    void Recycle(AudioVoice v)
    {
        v.source = null;
        v.finished = true;
        _pool.Push(v);
    }

    // A peak limiter with an instant attack: a sample that would pass the ceiling lowers the gain to just meet
    // it, and the gain climbs back to 1 over the release time. Both channels share the gain, so the picture
    // stays where it was.
    void Limit(Span<float> s)
    {
        float g = _limit;
        for (int i = 0; i + 1 < s.Length; i += 2)
        {
            float l = float.IsFinite(s[i]) ? s[i] : 0f, r = float.IsFinite(s[i + 1]) ? s[i + 1] : 0f;
            float peak = Math.Max(Math.Abs(l), Math.Abs(r));
            if (peak * g > Ceiling) g = Ceiling / peak;
            s[i] = l * g;
            s[i + 1] = r * g;
            g += (1f - g) * _release;
        }
        _limit = g;
    }
}
