/*
 * Covers clips and the wave reader and writer, both where they succeed and where they refuse
 * input. Good clips are written and read back, from memory or from a temporary sounds folder; bad
 * files are built byte by byte by Header and fed to the same reader. The refusal tests check the
 * message as well as the exception type, so its wording is part of what is pinned.
 */
using System.Text;
using Engine.Audio;

namespace Engine.Tests.Audio;

public class ClipTests
{
    /// <summary>
    /// The tolerance is one 16-bit step for integer samples, which are rounded when written, and
    /// zero for float samples.
    /// </summary>
    [Theory]
    [InlineData(false, 1.0 / 32767)]
    [InlineData(true, 0)]
    public void Wav_WrittenAndReadBack_KeepsFormatAndSamples(bool asFloat, double tolerance)
    {
        var clip = new AudioClip("beep", [0f, 0.5f, -0.5f, 1f, -1f, 0.25f], channels: 2, frequency: 22050);
        using var ms = new MemoryStream();
        WavFile.Write(ms, clip, asFloat);
        // Writing leaves the stream at its end, so it must be rewound or the reader would find no
        // bytes.
        ms.Position = 0;
        var back = WavFile.Read(ms, "beep");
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
        Assert.Same(loaded, AudioClip.LoadSound("laser_start"));
        // The name may carry the .wav extension; both spellings lead to the same sound.
        Assert.Equal(tone.samples, AudioClip.LoadSound("laser_start.wav").samples);
        // A name that climbs out of the sounds folder is an argument error, distinct from the
        // FileNotFoundException for a plain name with no file.
        Assert.Throws<ArgumentException>(() => AudioClip.LoadSound("../secret"));
        var missing = Assert.Throws<FileNotFoundException>(() => AudioClip.LoadSound("nope"));
        Assert.Contains("sounds/nope", missing.Message);
    }

    /// <summary>
    /// Each row breaks a different stage of reading: the RIFF signature, the bit depth of a known
    /// format, the format itself, and a valid signature with no chunks after it.
    /// </summary>
    public static TheoryData<byte[], string> BadFiles => new()
    {
        { Encoding.ASCII.GetBytes("not a wave at all"), "not a RIFF WAVE file" },
        { Header(format: 1, bits: 12), "unsupported sample format 1 with 12 bits" },
        { Header(format: 2, bits: 4), "unsupported sample format 2" },
        { Encoding.ASCII.GetBytes("RIFF\0\0\0\0WAVE"), "no fmt chunk" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void Wav_BadFile_IsRefusedWithAMessageNamingTheFile(byte[] bytes, string message)
    {
        var e = Assert.Throws<InvalidDataException>(() => WavFile.Read(new MemoryStream(bytes), "x", "content/sounds/x.wav"));
        // The path argument, not the clip name "x", has to lead the message, so that a user can
        // find the file.
        Assert.StartsWith("content/sounds/x.wav: ", e.Message);
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void Clip_WithSamplesThatDoNotSplitIntoChannels_IsRefused()
    {
        // Three values cannot be shared between two channels. The clip's name, "odd", must appear
        // in the message.
        var e = Assert.Throws<ArgumentException>(() => new AudioClip("odd", new float[3], 2, 44100));
        Assert.Contains("odd", e.Message);
    }

    [Fact]
    public void Synth_MakesClipsOfTheAskedLengthWithinTheVolume_AndNoiseIsRepeatable()
    {
        var tone = AudioSynth.Tone("t", 440, 0.5f, volume: 0.4f, wave: Waveform.Square);
        Assert.Equal(0.5f, tone.length, 4);
        // The peak has to come close to the asked 0.4 without passing it; the extra 0.0001 allows
        // for float rounding.
        Assert.InRange(tone.data.ToArray().Max(MathF.Abs), 0.39f, 0.4001f);
        Assert.Equal(0f, tone.data[0]);
        var a = AudioSynth.NoiseBurst("n", 0.1f, seed: 7);
        var b = AudioSynth.NoiseBurst("n", 0.1f, seed: 7);
        // The same seed must give the same noise, sample for sample.
        Assert.Equal(a.data.ToArray(), b.data.ToArray());
        Assert.Throws<ArgumentOutOfRangeException>(() => AudioSynth.Tone("bad", 440, 0));
    }

    /// <summary>
    /// Builds a minimal mono 8000 Hz header with an empty data chunk; just the format and bit depth
    /// vary.
    /// </summary>
    static byte[] Header(ushort format, ushort bits)
    {
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        // The argument types set the field widths: a plain int writes four bytes and a ushort two,
        // so dropping a cast would shift the fields after it.
        w.Write("RIFF"u8); w.Write(36); w.Write("WAVEfmt "u8); w.Write(16);
        w.Write(format); w.Write((ushort)1); w.Write(8000); w.Write(8000); w.Write((ushort)1); w.Write(bits);
        w.Write("data"u8); w.Write(0);
        w.Flush();
        return ms.ToArray();
    }
}
