/*
 * Turns WAV bytes into a clip of float samples and a clip back into WAV bytes. Reading copies the
 * whole stream into memory under a size cap, walks its chunks until the first data chunk, and
 * decodes that with the format taken from the fmt chunk before it. Writing emits a fixed header
 * and then the samples, clamped and rounded to 16 bits or as plain floats. The header writer also
 * serves callers that stream samples themselves. No state is kept between calls.
 */
using System.Buffers.Binary;
using System.Text;

namespace Engine.Audio;

/// <summary>Reads and writes RIFF WAVE files: 8-, 16- and 24-bit PCM and 32-bit float samples.</summary>
public static class WavFile
{
    const ushort FormatPcm = 1;
    const ushort FormatFloat = 3;
    /// <summary>
    /// With this code the real sample format sits further on in the fmt chunk; ReadFormat looks it
    /// up there.
    /// </summary>
    const ushort FormatExtensible = 0xFFFE;

    /// <summary>Largest sound file read, and largest chunk a header may claim: 64 MB (six minutes of stereo 16-bit at 48 kHz).</summary>
    public const int MaxBytes = 64 << 20;

    /// <param name="source">Names the file in error messages.</param>
    public static AudioClip Read(Stream stream, string name, string? source = null)
    {
        string where = source ?? name;
        // Kept outside the try because its size error already names the source; Parse's messages
        // do not, so they get it as a prefix.
        var bytes = ReadLimited(stream, where);
        try { return Parse(bytes, name); }
        catch (InvalidDataException e) { throw new InvalidDataException($"{where}: {e.Message}", e); }
    }

    static ReadOnlySpan<byte> ReadLimited(Stream stream, string where)
    {
        using var ms = new MemoryStream();
        var buffer = new byte[81920];
        int n;
        while ((n = stream.Read(buffer)) > 0)
        {
            // Checked before the copy, so the limit holds for streams that cannot tell their
            // length; exactly MaxBytes still passes.
            if (ms.Length + n > MaxBytes) throw new InvalidDataException($"{where}: the sound is larger than {MaxBytes >> 20} MB");
            ms.Write(buffer, 0, n);
        }
        // The buffer may be larger than what was written, hence the cut to Length. The span keeps
        // the array alive after the stream is disposed.
        return ms.GetBuffer().AsSpan(0, (int)ms.Length);
    }

    static AudioClip Parse(ReadOnlySpan<byte> b, string name)
    {
        if (b.Length < 12 || Tag(b, 0) != "RIFF" || Tag(b, 8) != "WAVE") throw new InvalidDataException("not a RIFF WAVE file");
        (ushort format, int channels, int rate, int bits)? fmt = null;
        int pos = 12;
        while (pos + 8 <= b.Length)
        {
            string id = Tag(b, pos);
            uint claimed = BinaryPrimitives.ReadUInt32LittleEndian(b[(pos + 4)..]);
            // Must come before the cast: a claim above int.MaxValue would turn into a negative
            // size.
            if (claimed > MaxBytes) throw new InvalidDataException($"the '{id}' chunk claims {claimed} bytes, more than the {MaxBytes >> 20} MB a sound may have");
            int size = (int)claimed;
            // The sum is done in long so it cannot overflow. With 1044 bytes, a chunk at 36
            // claiming 2000 gets 1044 - 36 - 8 = 1000.
            if (pos + 8L + size > b.Length) size = b.Length - pos - 8; // tolerate a truncated last chunk
            var body = b.Slice(pos + 8, size);
            if (id == "fmt ") fmt = ReadFormat(body);
            else if (id == "data")
            {
                if (fmt is null) throw new InvalidDataException("data chunk before the fmt chunk");
                var f = fmt.Value;
                return new AudioClip(name, Decode(body, f.format, f.bits), f.channels, f.rate);
            }
            // Chunks start on even offsets, so an odd body is followed by a pad byte: size 5
            // advances 8 + 5 + 1 = 14.
            pos += 8 + size + (size & 1);
        }
        throw new InvalidDataException(fmt is null ? "no fmt chunk" : "no data chunk");
    }

    static (ushort, int, int, int) ReadFormat(ReadOnlySpan<byte> f)
    {
        if (f.Length < 16) throw new InvalidDataException("fmt chunk too short");
        ushort format = BinaryPrimitives.ReadUInt16LittleEndian(f);
        int channels = BinaryPrimitives.ReadUInt16LittleEndian(f[2..]);
        int rate = BinaryPrimitives.ReadInt32LittleEndian(f[4..]);
        int bits = BinaryPrimitives.ReadUInt16LittleEndian(f[14..]);
        // A chunk too short to hold the inner code keeps the extensible one and is rejected as
        // unsupported below.
        if (format == FormatExtensible && f.Length >= 26) format = BinaryPrimitives.ReadUInt16LittleEndian(f[24..]);
        bool supported = (format == FormatPcm && bits is 8 or 16 or 24) || (format == FormatFloat && bits == 32);
        if (!supported) throw new InvalidDataException($"unsupported sample format {format} with {bits} bits (16-bit PCM or 32-bit float expected)");
        if (channels < 1) throw new InvalidDataException("no channels");
        if (rate <= 0) throw new InvalidDataException($"bad sampling frequency {rate}");
        return (format, channels, rate, bits);
    }

    /// <summary>
    /// Samples stay interleaved by channel. Trailing bytes that do not fill a sample are dropped: 7
    /// bytes at 16 bits give 3 samples.
    /// </summary>
    static float[] Decode(ReadOnlySpan<byte> d, ushort format, int bits)
    {
        int width = bits / 8;
        var samples = new float[d.Length / width];
        for (int i = 0; i < samples.Length; i++)
        {
            var s = d.Slice(i * width, width);
            // 8-bit samples are unsigned around 128 (0 gives -1, 128 gives 0). For 24 bits only
            // the top byte is sign-extended, so bytes 00 00 80 give -8388608 / 8388608 = -1.
            samples[i] = (format, bits) switch
            {
                (FormatFloat, _) => BinaryPrimitives.ReadSingleLittleEndian(s),
                (_, 8) => (s[0] - 128) / 128f,
                (_, 16) => BinaryPrimitives.ReadInt16LittleEndian(s) / 32768f,
                _ => ((s[0] | (s[1] << 8) | ((sbyte)s[2] << 16)) / 8388608f),
            };
        }
        return samples;
    }

    /// <summary>Writes the clip as 16-bit PCM (default) or 32-bit float.</summary>
    public static void Write(Stream stream, AudioClip clip, bool asFloat = false)
    {
        int width = asFloat ? 4 : 2;
        var data = clip.data;
        WriteHeader(stream, clip.channels, clip.frequency, asFloat, data.Length * width);
        using var w = new BinaryWriter(stream, Encoding.ASCII, leaveOpen: true);
        foreach (float s in data)
        {
            // Clamping keeps the product within a short; 1 becomes 32767 and -1 becomes -32767.
            if (asFloat) w.Write(s);
            else w.Write((short)Math.Round(Math.Clamp(s, -1f, 1f) * 32767));
        }
    }

    /// <summary>Size of the header <see cref="WriteHeader"/> writes; the samples follow it.</summary>
    public const int HeaderBytes = 44;

    /// <summary>
    /// Writes the 44-byte header of a file whose samples (16-bit PCM, or 32-bit float) take
    /// <paramref name="dataBytes"/>; a file written as it plays writes it again at the start once its length is known.
    /// </summary>
    public static void WriteHeader(Stream stream, int channels, int frequency, bool asFloat, long dataBytes)
    {
        int width = asFloat ? 4 : 2;
        // Capped so that 36 + data, the RIFF size without its first 8 bytes, still fits a uint.
        uint data = (uint)Math.Min(dataBytes, uint.MaxValue - 36);
        // Disposing the writer flushes it but leaves the stream open for the samples.
        using var w = new BinaryWriter(stream, Encoding.ASCII, leaveOpen: true);
        w.Write("RIFF"u8);
        w.Write(36 + data);
        w.Write("WAVEfmt "u8);
        w.Write(16);
        // The argument's type sets the field's width: ushort writes two bytes, int and uint four.
        // Changing a type or cast shifts everything after it.
        w.Write(asFloat ? FormatFloat : FormatPcm);
        w.Write((ushort)channels);
        w.Write(frequency);
        w.Write(frequency * channels * width);
        w.Write((ushort)(channels * width));
        w.Write((ushort)(width * 8));
        w.Write("data"u8);
        w.Write(data);
    }

    public static void Write(string path, AudioClip clip, bool asFloat = false)
    {
        using var f = File.Create(path);
        Write(f, clip, asFloat);
    }

    /// <summary>
    /// Needs four bytes from the offset on; Parse checks the length before each call.
    /// </summary>
    static string Tag(ReadOnlySpan<byte> b, int at) => Encoding.ASCII.GetString(b.Slice(at, 4));
}
