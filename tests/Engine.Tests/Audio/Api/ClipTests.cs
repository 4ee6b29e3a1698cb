/*
 * Exercises audio clips from three sides: a round trip through the wave format in memory, loading
 * by name from a temporary content folder, and synthesis. The loading test writes its own sound
 * first, so it depends on no shipped asset.
 */
using Engine.Audio;

namespace Engine.Tests.Audio;

public class ClipTests
{
    /// <summary>
    /// Integer samples may be off by one step of 1/32767 after rounding; float samples must survive
    /// unchanged apart from the 1e-6 slack added in the comparison.
    /// </summary>
    [Theory]
    [InlineData(false, 1.0 / 32767)]
    [InlineData(true, 0)]
    public void Wav_WrittenAndReadBack_KeepsFormatAndSamples(bool asFloat, double tolerance)
    {
        var clip = new AudioClip("beep", [0f, 0.5f, -0.5f, 1f, -1f, 0.25f], channels: 2, frequency: 22050);
        using var ms = new MemoryStream();
        WavFile.Write(ms, clip, asFloat);
        ms.Position = 0;
        var back = WavFile.Read(ms, "beep");
        // The six interleaved values over two channels count as 3 samples, so samples is a
        // per-channel figure.
        Assert.Equal((2, 22050, 3), (back.channels, back.frequency, back.samples));
        for (int i = 0; i < clip.data.Length; i++) Assert.Equal(clip.data[i], back.data[i], tolerance + 1e-6);
    }

    [Fact]
    public void LoadSound_ReadsContentSoundsFolder_AndRefusesEscapingNames()
    {
        using var content = new TempContent();
        Directory.CreateDirectory(Path.Combine(content.Root, "sounds"));
        var tone = AudioSynth.Tone("laser_start", 440, 0.2f);
        WavFile.Write(Path.Combine(content.Root, "sounds", "laser_start.wav"), tone);

        var loaded = AudioClip.LoadSound("laser_start");
        Assert.Equal(("laser_start", tone.samples, 44100), (loaded.name, loaded.samples, loaded.frequency));
        Assert.Equal(0.2f, loaded.length, 4);
        // A second load by the same name must return the same instance, not an equal copy.
        Assert.Same(loaded, AudioClip.LoadSound("laser_start"));
        Assert.Equal(tone.samples, AudioClip.LoadSound("laser_start.wav").samples);
        Assert.Throws<ArgumentException>(() => AudioClip.LoadSound("../secret"));
        var missing = Assert.Throws<FileNotFoundException>(() => AudioClip.LoadSound("nope"));
        Assert.Contains("sounds/nope", missing.Message);
    }

    [Fact]
    public void Synth_MakesClipsOfTheAskedLengthWithinTheVolume_AndNoiseIsRepeatable()
    {
        var tone = AudioSynth.Tone("t", 440, 0.5f, volume: 0.4f, wave: Waveform.Square);
        Assert.Equal(0.5f, tone.length, 4);
        Assert.InRange(tone.data.ToArray().Max(MathF.Abs), 0.39f, 0.4001f);
        // Even a square wave has to begin at zero rather than at full level.
        Assert.Equal(0f, tone.data[0]);
        var a = AudioSynth.NoiseBurst("n", 0.1f, seed: 7);
        var b = AudioSynth.NoiseBurst("n", 0.1f, seed: 7);
        Assert.Equal(a.data.ToArray(), b.data.ToArray());
        Assert.Throws<ArgumentOutOfRangeException>(() => AudioSynth.Tone("bad", 440, 0));
    }
}
