using Engine.Audio;

namespace Kestrune;

/// <summary>
/// The game's stock sounds (the interface and the laser), synthesised so the program needs no recordings. <see cref="WriteAll"/> writes them as
/// WAV files (content/sounds holds the written set); code may also make them directly with <see cref="Create"/>.
/// </summary>
public static class StockSounds
{
    const int Frequency = 48000;

    static readonly Dictionary<string, Func<AudioClip>> Makers = new(StringComparer.Ordinal)
    {
        ["laser_start"] = () => AudioSynth.Sweep("laser_start", 180, 880, 0.25f, 0.35f, Waveform.Sawtooth, 0.005f, 0.01f, Frequency),
        // A whole number of cycles and no fades, so the loop joins itself without a click.
        ["laser_loop"] = () => AudioSynth.Tone("laser_loop", 110, 0.5f, 0.35f, Waveform.Triangle, 0, 0, Frequency),
        ["laser_end"] = () => AudioSynth.Sweep("laser_end", 880, 140, 0.3f, 0.35f, Waveform.Sawtooth, 0.005f, 0.1f, Frequency),
        ["weapon_change"] = () => AudioSynth.Tone("weapon_change", 660, 0.08f, 0.25f, Waveform.Square, 0.002f, 0.03f, Frequency),
        ["click"] = () => AudioSynth.Tone("click", 1200, 0.03f, 0.2f, Waveform.Sine, 0.001f, 0.02f, Frequency),
        ["impact"] = () => AudioSynth.NoiseBurst("impact", 0.2f, 0.5f, 0.002f, 3f, seed: 2, Frequency),
        ["explosion"] = () => AudioSynth.NoiseBurst("explosion", 0.8f, 0.6f, 0.005f, 2f, seed: 3, Frequency),
    };

    public static IReadOnlyCollection<string> names => Makers.Keys;

    /// <summary>The sound, in stereo at 48 kHz.</summary>
    public static AudioClip Create(string name) =>
        Makers.TryGetValue(name, out var make) ? AudioSynth.Stereo(make())
            : throw new ArgumentException($"no stock sound '{name}' (known: {string.Join(", ", Makers.Keys)})", nameof(name));

    /// <summary>Writes every stock sound as NAME.wav (16-bit PCM) into the folder, creating it if needed.</summary>
    public static void WriteAll(string folder)
    {
        Directory.CreateDirectory(folder);
        foreach (var name in Makers.Keys) WavFile.Write(Path.Combine(folder, name + ".wav"), Create(name));
    }
}
