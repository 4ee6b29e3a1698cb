using System.Runtime.CompilerServices;
using System.Buffers.Binary;
using System.Runtime.InteropServices;

namespace Engine.Saves;

/// <summary>
/// A save payload being written: little-endian numbers into one buffer that is kept and reused from save to save,
/// so writing a payload again allocates nothing once the buffer has grown to fit. Float arrays end up as byte
/// planes (every value's first byte, then every second byte, …), which lets the compressor find the runs that
/// samples of one field share; they are copied in as they are and split by <see cref="Finish"/>, which the
/// compressing thread calls. Owned by one thread at a time (the main thread hands it over whole). Saves are rare,
/// so the loops are compiled optimised from their first call.
/// </summary>
public sealed class SaveWriter
{
    byte[] _buffer;
    int _length;
    // Arrays written raw that Finish turns into planes: where they start and how many values they hold.
    readonly List<(int at, int count)> _planes = new();
    byte[] _scratch = [];

    public SaveWriter(int capacity = 64 << 10) => _buffer = new byte[Math.Max(capacity, 16)];

    /// <summary>The bytes written since the last <see cref="Clear"/>.</summary>
    public ReadOnlySpan<byte> Written => _buffer.AsSpan(0, _length);
    public ReadOnlyMemory<byte> WrittenMemory => _buffer.AsMemory(0, _length);
    public int Length => _length;

    public void Clear()
    {
        _length = 0;
        _planes.Clear();
    }

    public void WriteByte(byte value) => Take(1)[0] = value;
    public void WriteBool(bool value) => WriteByte(value ? (byte)1 : (byte)0);
    public void WriteInt(int value) => BinaryPrimitives.WriteInt32LittleEndian(Take(4), value);
    public void WriteFloat(float value) => BinaryPrimitives.WriteSingleLittleEndian(Take(4), value);
    public void WriteDouble(double value) => BinaryPrimitives.WriteDoubleLittleEndian(Take(8), value);

    /// <summary>Leaves room for a number written later with <see cref="PatchInt"/> (a count known only afterwards).</summary>
    public int ReserveInt()
    {
        int at = _length;
        Take(4);
        return at;
    }

    public void PatchInt(int at, int value) => BinaryPrimitives.WriteInt32LittleEndian(_buffer.AsSpan(at, 4), value);

    public void WriteVector(Vector3 v)
    {
        WriteFloat(v.X);
        WriteFloat(v.Y);
        WriteFloat(v.Z);
    }

    /// <summary>The values as four byte planes (see <see cref="Finish"/>).</summary>
    public void WritePlanes(ReadOnlySpan<float> values) => WritePlanes(MemoryMarshal.Cast<float, uint>(values));

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void WritePlanes(ReadOnlySpan<uint> values)
    {
        int at = _length;
        MemoryMarshal.AsBytes(values).CopyTo(Take(4 * values.Length));
        _planes.Add((at, values.Length));
    }

    /// <summary>The bitwise difference of two fields as byte planes: zero wherever they hold the same value.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void WriteDifferencePlanes(ReadOnlySpan<float> values, ReadOnlySpan<float> reference)
    {
        if (values.Length != reference.Length) throw new ArgumentException("the fields differ in length", nameof(reference));
        int at = _length;
        var target = MemoryMarshal.Cast<byte, uint>(Take(4 * values.Length));
        var a = MemoryMarshal.Cast<float, uint>(values);
        var b = MemoryMarshal.Cast<float, uint>(reference);
        int i = 0;
        if (Vector.IsHardwareAccelerated)
        {
            var va = MemoryMarshal.Cast<uint, Vector<uint>>(a);
            var vb = MemoryMarshal.Cast<uint, Vector<uint>>(b);
            var vt = MemoryMarshal.Cast<uint, Vector<uint>>(target);
            for (int k = 0; k < va.Length; k++) vt[k] = va[k] ^ vb[k];
            i = va.Length * Vector<uint>.Count;
        }
        for (; i < a.Length; i++) target[i] = a[i] ^ b[i];
        _planes.Add((at, values.Length));
    }

    /// <summary>
    /// Splits every array written as planes into its byte planes, in place: the costly part of a payload, left for
    /// the thread that compresses it, so the main thread's part stays a copy. Call once the payload is complete;
    /// calling it again does nothing.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Finish()
    {
        foreach (var (at, n) in _planes)
        {
            if (_scratch.Length < 4 * n) _scratch = new byte[4 * n];
            var values = MemoryMarshal.Cast<byte, uint>(_buffer.AsSpan(at, 4 * n));
            var planes = _scratch.AsSpan(0, 4 * n);
            for (int i = 0; i < n; i++) Split(values[i], planes, i, n);
            planes.CopyTo(_buffer.AsSpan(at, 4 * n));
        }
        _planes.Clear();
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
