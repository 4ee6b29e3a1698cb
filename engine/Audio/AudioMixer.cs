namespace Engine.Audio;

/// <summary>
/// Mixes the playing voices and keeps the audio clock (output frames played since the mixer started). Called
/// by the main thread (sources, the silent back end) and by the device's audio thread; one lock guards it all.
/// </summary>
sealed class AudioMixer(int outputRate)
{
    readonly List<AudioVoice> _voices = new();
    long _frame;

    /// <summary>The mixer sources use; replaced by the audio module. Without a module the clock stands still.</summary>
    public static AudioMixer Current { get; set; } = new(48000);

    public readonly object gate = new();
    public readonly int outputRate = outputRate;

    public long frame
    {
        get { lock (gate) return _frame; }
    }

    public double dspTime => (double)frame / outputRate;

    public long FrameOf(double dspSeconds) => (long)Math.Round(dspSeconds * outputRate);

    public void Add(AudioVoice v)
    {
        lock (gate) _voices.Add(v);
    }

    public void Remove(AudioVoice? v)
    {
        if (v is null) return;
        lock (gate) _voices.Remove(v);
    }

    /// <summary>Plays the next frames into an interleaved stereo buffer (overwritten), or silently when empty.</summary>
    public void Render(Span<float> stereo, int frames)
    {
        if (!stereo.IsEmpty) stereo[..(frames * 2)].Clear();
        lock (gate)
        {
            float gain = AudioListener.pause ? 0f : Math.Max(0f, AudioListener.volume);
            if (!AudioListener.pause)
                foreach (var v in _voices) v.Render(stereo, frames, _frame, outputRate, gain);
            _voices.RemoveAll(v => v.finished && v.oneShot);
            _frame += frames;
        }
        if (!stereo.IsEmpty) Clip(stereo[..(frames * 2)]);
    }

    static void Clip(Span<float> s)
    {
        for (int i = 0; i < s.Length; i++) s[i] = Math.Clamp(s[i], -1f, 1f);
    }
}
