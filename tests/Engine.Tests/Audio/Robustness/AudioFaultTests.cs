/*
 * Checks how the audio code refuses bad input: damaged or oversized wave files, uneven sample
 * counts, a source without a clip, and volumes or seeks out of range. Wave files are built in
 * memory by Header, whose claimed data length can be set apart from the bytes really present. Most
 * tests also look for the file, object, clip or value in the message.
 */
using System.Text;
using Engine.Audio;

namespace Engine.Tests.Audio;

public class AudioFaultTests
{
    /// <summary>
    /// The last two rows claim huge data chunks in a file of 48 bytes, so the claim itself must be
    /// refused. 4294967295 would turn into -1 as a signed int, so the message also shows that the
    /// length is read as unsigned.
    /// </summary>
    public static TheoryData<byte[], string> BadFiles => new()
    {
        { Encoding.ASCII.GetBytes("not a wave at all"), "not a RIFF WAVE file" },
        { Header(format: 1, bits: 12), "unsupported sample format 1 with 12 bits" },
        { Header(format: 2, bits: 4), "unsupported sample format 2" },
        { Encoding.ASCII.GetBytes("RIFF\0\0\0\0WAVE"), "no fmt chunk" },
        { Header(format: 1, bits: 16, dataBytes: 1u << 30), "the 'data' chunk claims 1073741824 bytes, more than the 64 MB a sound may have" },
        { Header(format: 1, bits: 16, dataBytes: uint.MaxValue), "the 'data' chunk claims 4294967295 bytes" },
    };

    [Fact]
    public void Wav_LongerThanTheLimit_IsRefusedWhileReading()
    {
        // The header claims exactly MaxBytes, which is within the limit, but the whole stream is
        // one byte over it. The refusal must therefore come from counting the bytes read, hence
        // the different message.
        var huge = new byte[WavFile.MaxBytes + 1];
        Header(format: 1, bits: 16, dataBytes: WavFile.MaxBytes).CopyTo(huge, 0);
        var e = Assert.Throws<InvalidDataException>(() => WavFile.Read(new MemoryStream(huge), "x", "content/sounds/x.wav"));
        Assert.Equal("content/sounds/x.wav: the sound is larger than 64 MB", e.Message);
    }

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void Wav_BadFile_IsRefusedWithAMessageNamingTheFile(byte[] bytes, string message)
    {
        var e = Assert.Throws<InvalidDataException>(() => WavFile.Read(new MemoryStream(bytes), "x", "content/sounds/x.wav"));
        Assert.StartsWith("content/sounds/x.wav: ", e.Message);
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void Clip_WithSamplesThatDoNotSplitIntoChannels_IsRefused()
    {
        var e = Assert.Throws<ArgumentException>(() => new AudioClip("odd", new float[3], 2, 44100));
        Assert.Contains("odd", e.Message);
    }

    [Fact]
    public void Play_WithoutClip_LogsAWarningNamingTheObject()
    {
        using var a = new AudioFixture();
        using var log = new MemoryLogSink();
        var s = a.Source(null!, name: "laserStart");
        s.Play();
        // A missing clip is not an exception: Play leaves the source stopped and logs a warning.
        Assert.False(s.isPlaying);
        Assert.Contains(log.Lines(LogLevel.Warning), l => l.Contains("laserStart") && l.Contains("no clip"));
    }

    [Fact]
    public void BadVolumeOrSeek_IsRefusedWithTheValue()
    {
        using var a = new AudioFixture();
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => AudioListener.volume = -1);
        Assert.Contains("-1", e.Message);
        var s = a.Source(AudioFixture.Constant(0.5f));
        // Seeking depends on state: before Play it is an invalid operation, whatever the value.
        // Once playing, 2 s is refused as out of range for a 0.5 s clip, with the clip's name in
        // the message.
        Assert.Throws<InvalidOperationException>(() => s.time = 0.1f);
        s.Play();
        var seek = Assert.Throws<ArgumentOutOfRangeException>(() => s.time = 2);
        Assert.Contains("constant", seek.Message);
    }

    static byte[] Header(ushort format, ushort bits, uint dataBytes = 0)
    {
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        w.Write("RIFF"u8); w.Write(36); w.Write("WAVEfmt "u8); w.Write(16);
        w.Write(format); w.Write((ushort)1); w.Write(8000); w.Write(8000); w.Write((ushort)1); w.Write(bits);
        // Four zero bytes follow the length, whatever dataBytes claims.
        w.Write("data"u8); w.Write(dataBytes); w.Write(0);
        w.Flush();
        return ms.ToArray();
    }
}
