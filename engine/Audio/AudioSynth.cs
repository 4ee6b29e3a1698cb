namespace Engine.Audio;

/// <summary>
/// Small synthesised sounds (tones, sweeps, noise bursts) so the game needs no recorded files. Every sound has a
/// linear attack and release so it starts and ends without a click. Mono (see <see cref="Stereo"/>), deterministic.
/// </summary>
public static class AudioSynth
{
    public const int DefaultFrequency = 44100;

    /// <summary>A tone of fixed pitch.</summary>
    public static AudioClip Tone(string name, float hz, float seconds, float volume = 0.5f, Waveform wave = Waveform.Sine,
                                 float attack = 0.01f, float release = 0.05f, int frequency = DefaultFrequency) =>
        Sweep(name, hz, hz, seconds, volume, wave, attack, release, frequency);

    /// <summary>A tone whose pitch glides from <paramref name="fromHz"/> to <paramref name="toHz"/>.</summary>
    public static AudioClip Sweep(string name, float fromHz, float toHz, float seconds, float volume = 0.5f, Waveform wave = Waveform.Sine,
                                  float attack = 0.01f, float release = 0.05f, int frequency = DefaultFrequency)
    {
        if (fromHz <= 0 || toHz <= 0) throw new ArgumentOutOfRangeException(nameof(fromHz), $"sound '{name}': pitches must be positive ({fromHz}, {toHz} Hz)");
        var data = new float[Frames(name, seconds, frequency)];
        double duration = (double)data.Length / frequency;
        for (int i = 0; i < data.Length; i++)
        {
            // The phase is the integral of the gliding pitch, in closed form so that a whole number of cycles
            // ends exactly where the clip begins again.
            double t = (double)i / frequency;
            double phase = fromHz * t + (toHz - fromHz) * t * t / (2 * duration);
            data[i] = Shape(wave, phase - Math.Floor(phase)) * volume * Envelope(i, data.Length, attack, release, frequency);
        }
        return new AudioClip(name, data, 1, frequency);
    }

    /// <summary>White noise that fades out over its length (an explosion or impact), from a fixed seed.</summary>
    public static AudioClip NoiseBurst(string name, float seconds, float volume = 0.5f, float attack = 0.005f, float decayPower = 2f,
                                       int seed = 1, int frequency = DefaultFrequency)
    {
        var data = new float[Frames(name, seconds, frequency)];
        var random = new Random(seed);
        for (int i = 0; i < data.Length; i++)
        {
            float fade = MathF.Pow(1f - (float)i / data.Length, decayPower);
            data[i] = (float)(random.NextDouble() * 2 - 1) * volume * fade * Envelope(i, data.Length, attack, 0.005f, frequency);
        }
        return new AudioClip(name, data, 1, frequency);
    }

    /// <summary>
    /// A mono sound made stereo: the right channel runs <paramref name="delaySeconds"/> behind the left, wrapping
    /// round the clip's end so a loop still joins itself. The small delay gives the sound width, not an echo.
    /// </summary>
    public static AudioClip Stereo(AudioClip mono, float delaySeconds = 0.0005f)
    {
        if (mono.channels != 1) throw new ArgumentException($"sound '{mono.name}' has {mono.channels} channels, one expected", nameof(mono));
        var source = mono.data;
        int n = source.Length, delay = Math.Min(n - 1, (int)Math.Round(delaySeconds * mono.frequency));
        var data = new float[n * 2];
        for (int i = 0; i < n; i++)
        {
            data[2 * i] = source[i];
            data[2 * i + 1] = source[(i - delay + n) % n];
        }
        return new AudioClip(mono.name, data, 2, mono.frequency);
    }

    /// <summary>Silence of a given length.</summary>
    public static AudioClip Silence(string name, float seconds, int frequency = DefaultFrequency) =>
        new(name, new float[Frames(name, seconds, frequency)], 1, frequency);

    static int Frames(string name, float seconds, int frequency)
    {
        if (!(seconds > 0)) throw new ArgumentOutOfRangeException(nameof(seconds), $"sound '{name}' needs a positive length, got {seconds}");
        if (frequency <= 0) throw new ArgumentOutOfRangeException(nameof(frequency), $"sound '{name}' needs a positive sampling frequency");
        return Math.Max(1, (int)Math.Round(seconds * frequency));
    }

    static float Shape(Waveform wave, double p) => wave switch
    {
        Waveform.Square => p < 0.5 ? 1f : -1f,
        Waveform.Triangle => (float)(p < 0.5 ? 4 * p - 1 : 3 - 4 * p),
        Waveform.Sawtooth => (float)(2 * p - 1),
        _ => MathF.Sin((float)(p * 2 * Math.PI)),
    };

    static float Envelope(int i, int count, float attack, float release, int frequency)
    {
        float a = attack * frequency, r = release * frequency;
        float rise = a > 0 ? Math.Min(1f, i / a) : 1f;
        float fall = r > 0 ? Math.Min(1f, (count - 1 - i) / r) : 1f;
        return Math.Max(0f, Math.Min(rise, fall));
    }
}
