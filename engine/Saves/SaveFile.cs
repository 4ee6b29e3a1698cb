using System.Buffers.Binary;
using System.IO.Hashing;
using Engine.Content;
using ZstdSharp;

namespace Engine.Saves;

/// <summary>
/// The container every save is kept in: a fixed header naming what it holds (a four-letter kind and that kind's
/// layout version), the payload's length before and after compression, a checksum over header and compressed
/// bytes, and the zstd-compressed payload. Writes go through <see cref="AtomicFile"/>, so a reader sees the old save
/// or the new, never a part. Reads are bounded: a folder, pipe or device is refused before it is opened, a file past
/// <see cref="MaxFileBytes"/> is not read, and the payload is never inflated past <see cref="MaxPayloadBytes"/>.
/// Every way a file can be wrong throws <see cref="SaveFileException"/> with one line saying what. Any thread.
/// </summary>
public static class SaveFile
{
    /// <summary>Largest save file read: 64 MB.</summary>
    public const long MaxFileBytes = 64L << 20;
    /// <summary>Largest payload inflated: 256 MB.</summary>
    public const int MaxPayloadBytes = 256 << 20;
    /// <summary>Bytes before the compressed payload.</summary>
    public const int HeaderBytes = 32;
    /// <summary>What a set-aside bad file's name gets appended.</summary>
    public const string BadSuffix = ".bad";

    static ReadOnlySpan<byte> Magic => "KSAV"u8;
    // A compressor's tables take longer to set up than a planet takes to compress: one per thread, kept.
    [ThreadStatic] static Compressor? t_compressor;
    [ThreadStatic] static Decompressor? t_decompressor;
    // A light level: on a heavily damaged planet level 6 saved 5 % of the bytes for no less time.
    const int CompressionLevel = 3;

    /// <summary>Compresses <paramref name="payload"/> into a whole save file's bytes.</summary>
    public static byte[] Encode(string kind, int version, ReadOnlySpan<byte> payload)
    {
        var kindBytes = KindBytes(kind);
        if (version is < 1 or > ushort.MaxValue) throw new ArgumentOutOfRangeException(nameof(version));
        var compressor = t_compressor ??= new Compressor(CompressionLevel);
        var bound = Compressor.GetCompressBound(payload.Length);
        var file = new byte[HeaderBytes + bound];
        int packed = compressor.Wrap(payload, file.AsSpan(HeaderBytes));
        var header = file.AsSpan(0, HeaderBytes);
        Magic.CopyTo(header);
        kindBytes.CopyTo(header[4..]);
        BinaryPrimitives.WriteUInt16LittleEndian(header[8..], (ushort)version);
        BinaryPrimitives.WriteUInt16LittleEndian(header[10..], 0);
        BinaryPrimitives.WriteInt32LittleEndian(header[12..], payload.Length);
        BinaryPrimitives.WriteInt32LittleEndian(header[16..], packed);
        BinaryPrimitives.WriteInt32LittleEndian(header[20..], 0);
        BinaryPrimitives.WriteUInt64LittleEndian(header[24..], Checksum(file.AsSpan(0, 24), file.AsSpan(HeaderBytes, packed)));
        Array.Resize(ref file, HeaderBytes + packed);
        return file;
    }

    /// <summary>
    /// Checks a save file's bytes and returns its payload. <paramref name="maxVersion"/> is the newest layout of
    /// <paramref name="kind"/> this program reads; the version found is returned in <paramref name="version"/>.
    /// </summary>
    public static byte[] Decode(ReadOnlySpan<byte> file, string kind, int maxVersion, out int version)
    {
        if (file.Length == 0) throw new SaveFileException("the file is empty");
        if (file.Length < HeaderBytes || !file[..4].SequenceEqual(Magic))
            throw new SaveFileException(file.Length >= 4 && file[..4].SequenceEqual(Magic)
                ? $"the file is cut short: {file.Length} bytes, not even its {HeaderBytes}-byte header"
                : "it is not a save of this game");
        var header = file[..HeaderBytes];
        string found = System.Text.Encoding.ASCII.GetString(header.Slice(4, 4));
        if (!header.Slice(4, 4).SequenceEqual(KindBytes(kind))) throw new SaveFileException($"it holds a '{found}' save, not a '{kind}' one");
        version = BinaryPrimitives.ReadUInt16LittleEndian(header[8..]);
        if (version > maxVersion) throw new SaveFileException($"it was made by a newer version of the game (layout {version}; this one reads up to {maxVersion})");
        if (version < 1) throw new SaveFileException("its layout version is 0, which no version of the game writes");
        int raw = BinaryPrimitives.ReadInt32LittleEndian(header[12..]);
        int packed = BinaryPrimitives.ReadInt32LittleEndian(header[16..]);
        if (raw is < 0 or > MaxPayloadBytes || packed < 0) throw new SaveFileException($"its header names impossible lengths ({raw} and {packed} bytes)");
        long expected = (long)HeaderBytes + packed;
        if (file.Length < expected) throw new SaveFileException($"the file is cut short: {file.Length} of {expected} bytes");
        if (file.Length > expected) throw new SaveFileException($"the file has {file.Length - expected} bytes past its end");
        var body = file.Slice(HeaderBytes, packed);
        if (Checksum(header[..24], body) != BinaryPrimitives.ReadUInt64LittleEndian(header[24..]))
            throw new SaveFileException("its checksum does not match: the file is damaged");
        return Inflate(body, raw);
    }

    static byte[] Inflate(ReadOnlySpan<byte> body, int raw)
    {
        var payload = new byte[raw];
        try
        {
            var decompressor = t_decompressor ??= new Decompressor();
            int n = decompressor.Unwrap(body, payload);
            if (n != raw) throw new SaveFileException($"it inflates to {n} bytes, not the {raw} its header names");
        }
        catch (ZstdException e) { throw new SaveFileException($"its compressed data is damaged ({e.Message})", e); }
        return payload;
    }

    /// <summary>Writes already encoded bytes whole; throws <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/>.</summary>
    public static void WriteBytes(string path, byte[] file)
    {
        if (Path.GetDirectoryName(Path.GetFullPath(path)) is { } folder) Directory.CreateDirectory(folder);
        AtomicFile.WriteAllBytes(path, file);
    }

    /// <summary>Reads a file's bytes within <see cref="MaxFileBytes"/>; a folder, pipe, device or unreadable file throws.</summary>
    public static byte[] ReadBytes(string path)
    {
        try
        {
            using var stream = ContentFile.OpenRead(path, MaxFileBytes);
            var bytes = new byte[stream.Length];
            stream.ReadExactly(bytes);
            return bytes;
        }
        catch (ContentLoadException e) { throw new SaveFileException(e.Problem, e); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new SaveFileException($"cannot read the file: {e.Message}", e);
        }
    }

    /// <summary>
    /// Moves a bad save out of the way as NAME.bad (replacing an older one), so the next save can take its place
    /// and the bad one can still be looked at. Returns the new path, or null with the reason when it cannot be moved.
    /// </summary>
    public static string? SetAside(string path, out string? failure)
    {
        string bad = path + BadSuffix;
        failure = null;
        try
        {
            if (Directory.Exists(bad)) Directory.Delete(bad, recursive: true);
            if (Directory.Exists(path)) Directory.Move(path, bad);
            else File.Move(path, bad, overwrite: true);
            return bad;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            failure = e.Message;
            return null;
        }
    }

    static ulong Checksum(ReadOnlySpan<byte> header, ReadOnlySpan<byte> body)
    {
        var hash = new XxHash64();
        hash.Append(header);
        hash.Append(body);
        return hash.GetCurrentHashAsUInt64();
    }

    static byte[] KindBytes(string kind)
    {
        if (kind.Length != 4 || kind.Any(c => c is < ' ' or > '~')) throw new ArgumentException($"a save kind is four printable letters (got '{kind}')", nameof(kind));
        return System.Text.Encoding.ASCII.GetBytes(kind);
    }
}
