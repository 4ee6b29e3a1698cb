using System.Buffers.Binary;
using System.Runtime.InteropServices;

namespace Engine.Saves;

/// <summary>
/// A save payload being written: little-endian numbers into one buffer that is kept and reused from save to save,
/// so writing a payload again allocates nothing once the buffer has grown to fit. Float arrays go in as byte planes
/// (every value's first byte, then every second byte, …), which lets the compressor find the runs that samples of
/// one field share. Owned by one thread at a time.
/// </summary>
public sealed class SaveWriter
{
    byte[] _buffer;
    int _length;

    public SaveWriter(int capacity = 64 << 10) => _buffer = new byte[Math.Max(capacity, 16)];

    /// <summary>The bytes written since the last <see cref="Clear"/>.</summary>
    public ReadOnlySpan<byte> Written => _buffer.AsSpan(0, _length);
    public ReadOnlyMemory<byte> WrittenMemory => _buffer.AsMemory(0, _length);
    public int Length => _length;

    public void Clear() => _length = 0;

    public void WriteByte(byte value) => Take(1)[0] = value;
    public void WriteBool(bool value) => WriteByte(value ? (byte)1 : (byte)0);
    public void WriteInt(int value) => BinaryPrimitives.WriteInt32LittleEndian(Take(4), value);
    public void WriteFloat(float value) => BinaryPrimitives.WriteSingleLittleEndian(Take(4), value);
    public void WriteDouble(double value) => BinaryPrimitives.WriteDoubleLittleEndian(Take(8), value);

    public void WriteVector(Vector3 v)
    {
        WriteFloat(v.X);
        WriteFloat(v.Y);
        WriteFloat(v.Z);
    }

    /// <summary>The values as four byte planes.</summary>
    public void WritePlanes(ReadOnlySpan<float> values) => WritePlanes(MemoryMarshal.Cast<float, uint>(values));

    public void WritePlanes(ReadOnlySpan<uint> values)
    {
        int n = values.Length;
        var planes = Take(4 * n);
        for (int i = 0; i < n; i++) Split(values[i], planes, i, n);
    }

    /// <summary>The bitwise difference of two fields as byte planes: zero wherever they hold the same value.</summary>
    public void WriteDifferencePlanes(ReadOnlySpan<float> values, ReadOnlySpan<float> reference)
    {
        if (values.Length != reference.Length) throw new ArgumentException("the fields differ in length", nameof(reference));
        var a = MemoryMarshal.Cast<float, uint>(values);
        var b = MemoryMarshal.Cast<float, uint>(reference);
        int n = a.Length;
        var planes = Take(4 * n);
        for (int i = 0; i < n; i++) Split(a[i] ^ b[i], planes, i, n);
    }

    static void Split(uint v, Span<byte> planes, int i, int n)
    {
        planes[i] = (byte)v;
        planes[n + i] = (byte)(v >> 8);
        planes[2 * n + i] = (byte)(v >> 16);
        planes[3 * n + i] = (byte)(v >> 24);
    }

    Span<byte> Take(int count)
    {
        if (_length + count > _buffer.Length)
            Array.Resize(ref _buffer, (int)Math.Min(Array.MaxLength, Math.Max((long)_buffer.Length * 2, (long)_length + count)));
        var span = _buffer.AsSpan(_length, count);
        _length += count;
        return span;
    }
}
