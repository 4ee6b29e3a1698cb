using Engine.Content;

namespace Engine.Audio;

/// <summary>
/// A sound held in memory as float samples in [-1, 1], interleaved by channel. Immutable once made; safe to
/// share between sources and to read from the audio thread.
/// </summary>
public sealed class AudioClip
{
    readonly float[] _data;

    /// <param name="interleaved">Samples, channel by channel within each frame; the clip keeps this array.</param>
    public AudioClip(string name, float[] interleaved, int channels, int frequency)
    {
        ArgumentNullException.ThrowIfNull(interleaved);
        if (channels < 1) throw new ArgumentOutOfRangeException(nameof(channels), $"clip '{name}' needs at least one channel, got {channels}");
        if (frequency <= 0) throw new ArgumentOutOfRangeException(nameof(frequency), $"clip '{name}' needs a positive sampling frequency, got {frequency}");
        if (interleaved.Length % channels != 0)
            throw new ArgumentException($"clip '{name}': {interleaved.Length} samples do not split into {channels} channels", nameof(interleaved));
        this.name = name;
        _data = interleaved;
        this.channels = channels;
        this.frequency = frequency;
    }

    public string name { get; }
    public int channels { get; }
    /// <summary>Sampling frequency in Hz.</summary>
    public int frequency { get; }
    /// <summary>Number of sample frames (one sample per channel each).</summary>
    public int samples => _data.Length / channels;
    /// <summary>Duration in seconds: <see cref="samples"/> / <see cref="frequency"/>.</summary>
    public float length => (float)samples / frequency;

    /// <summary>The interleaved samples.</summary>
    public ReadOnlySpan<float> data => _data;

    /// <summary>Copies interleaved samples starting at a sample frame into <paramref name="destination"/>.</summary>
    public void GetData(Span<float> destination, int offsetSamples)
    {
        if (offsetSamples < 0 || offsetSamples > samples)
            throw new ArgumentOutOfRangeException(nameof(offsetSamples), $"clip '{name}' has {samples} sample frames, offset {offsetSamples} given");
        var source = _data.AsSpan(offsetSamples * channels);
        source[..Math.Min(source.Length, destination.Length)].CopyTo(destination);
    }

    /// <summary>Reads a WAV file (16-bit PCM or 32-bit float); the clip is named after the file.</summary>
    public static AudioClip LoadWav(string path)
    {
        using var stream = Content.ContentFile.OpenRead(path, WavFile.MaxBytes);
        return WavFile.Read(stream, Path.GetFileNameWithoutExtension(path), ContentRoot.Describe(path));
    }

    /// <summary>Loads "sounds/NAME" (.wav) from the content folder; cached, so every user shares one clip.</summary>
    public static AudioClip LoadSound(string name)
    {
        RegisterLoader();
        return AssetLoaders.Load<AudioClip>("sounds/" + name);
    }

    /// <summary>Lets scene files and resources name clips by content path ("sounds/laser_start").</summary>
    public static void RegisterLoader()
    {
        if (AssetLoaders.CanLoad(typeof(AudioClip))) return;
        AssetLoaders.Register(path => LoadWav(AssetLoaders.RequireFile(path, ".wav")));
    }

    public override string ToString() => $"{name} ({samples} frames, {channels} ch, {frequency} Hz)";
}
