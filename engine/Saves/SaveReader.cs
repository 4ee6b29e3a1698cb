using System.Runtime.CompilerServices;
using System.Buffers.Binary;
using System.Runtime.InteropServices;

namespace Engine.Saves;

/// <summary>
/// Reads back what a <see cref="SaveWriter"/> wrote. Every read is checked against the payload's end, so a payload
/// shorter or otherwise other than its layout promises throws <see cref="SaveFileException"/> instead of reading
/// past it. Owned by one thread at a time.
/// </summary>
public sealed class SaveReader
{
    readonly byte[] _payload;
    int _position;

    public SaveReader(byte[] payload) => _payload = payload;

    public int Remaining => _payload.Length - _position;

    public byte ReadByte() => Take(1)[0];
    public bool ReadBool() => ReadByte() switch
    {
        0 => false,
        1 => true,
        var b => throw new SaveFileException($"a flag at byte {_position - 1} holds {b}, not 0 or 1"),
    };
    public int ReadInt() => BinaryPrimitives.ReadInt32LittleEndian(Take(4));
    public float ReadFloat() => BinaryPrimitives.ReadSingleLittleEndian(Take(4));
    public double ReadDouble() => BinaryPrimitives.ReadDoubleLittleEndian(Take(8));
    public Vector3 ReadVector() => new(ReadFloat(), ReadFloat(), ReadFloat());

    /// <summary>A count that must lie within 0…<paramref name="max"/>; <paramref name="what"/> names it in the error.</summary>
    public int ReadCount(int max, string what)
    {
        int n = ReadInt();
        if (n < 0 || n > max) throw new SaveFileException($"the save names {n} {what}; at most {max} fit");
        return n;
    }

    /// <summary>
    /// A count of items of <paramref name="bytesEach"/> bytes that must lie within 0…<paramref name="max"/> and fit
    /// in what is left of the payload, so a damaged count never makes a large allocation before the read fails.
    /// </summary>
    public int ReadCount(int max, string what, int bytesEach)
    {
        int n = ReadCount(max, what);
        if ((long)n * bytesEach > Remaining)
            throw new SaveFileException($"the save ends early: it names {n} {what}, but only {Remaining} bytes are left for them");
        return n;
    }

    public void ReadPlanes(Span<float> values) => ReadPlanes(MemoryMarshal.Cast<float, uint>(values));

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void ReadPlanes(Span<uint> values)
    {
        int n = values.Length;
        var planes = Take(4 * n);
        for (int i = 0; i < n; i++) values[i] = Join(planes, i, n);
    }

    /// <summary>Undoes <see cref="SaveWriter.WriteDifferencePlanes"/>: values = reference with the stored difference.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void ReadDifferencePlanes(Span<float> values, ReadOnlySpan<float> reference)
    {
        if (values.Length != reference.Length) throw new ArgumentException("the fields differ in length", nameof(reference));
        var a = MemoryMarshal.Cast<float, uint>(values);
        var b = MemoryMarshal.Cast<float, uint>(reference);
        int n = a.Length;
        var planes = Take(4 * n);
        for (int i = 0; i < n; i++) a[i] = b[i] ^ Join(planes, i, n);
    }

    static uint Join(ReadOnlySpan<byte> planes, int i, int n) =>
        planes[i] | (uint)planes[n + i] << 8 | (uint)planes[2 * n + i] << 16 | (uint)planes[3 * n + i] << 24;

    /// <summary>Throws unless every byte has been read: a longer payload is not the layout it claims.</summary>
    public void ExpectEnd()
    {
        if (Remaining != 0) throw new SaveFileException($"the save has {Remaining} bytes past the end of its layout");
    }

    ReadOnlySpan<byte> Take(int count)
    {
        if (count < 0 || count > Remaining) throw new SaveFileException($"the save ends early: {count} more bytes were needed at byte {_position} of {_payload.Length}");
        var span = _payload.AsSpan(_position, count);
        _position += count;
        return span;
    }
}
