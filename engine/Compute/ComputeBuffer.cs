using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using ILGPU;
using ILGPU.Runtime;

namespace Engine.Compute;

public enum ComputeBufferType { Structured, Raw, Append }

/// <summary>
/// A buffer of <see cref="count"/> elements of <see cref="stride"/> bytes on the compute device. An append buffer
/// also carries a 32-bit counter that kernels raise as they append (<see cref="CounterView"/>). The scene that made
/// it owns it (see <see cref="ComputeResource"/>). Main thread.
/// </summary>
public sealed class ComputeBuffer : ComputeResource
{
    public ComputeBuffer(int count, int stride, ComputeBufferType type = ComputeBufferType.Structured)
        : base(CheckedBytes(count, stride) + (type == ComputeBufferType.Append ? 4 : 0))
    {
        this.count = count;
        this.stride = stride;
        this.type = type;
    }

    public int count { get; }
    public int stride { get; }
    public ComputeBufferType type { get; }

    long DataBytes => (long)count * stride;

    /// <summary>The elements, seen as T (whose size must divide the stride).</summary>
    public ArrayView<T> Elements<T>() where T : unmanaged => Bytes.SubView(0, DataBytes).Cast<T>();

    /// <summary>The append counter; only append buffers have one.</summary>
    public ArrayView<int> CounterView => type == ComputeBufferType.Append
        ? Bytes.SubView(DataBytes, 4).Cast<int>()
        : throw new InvalidOperationException($"{this} is not an append buffer and has no counter");

    // The device copies through a raw pointer to the CPU side: the span's memory is pinned for the copy, or a
    // collection that moves a managed array meanwhile would have it read or written at its old place.
    public unsafe void SetData<T>(ReadOnlySpan<T> data) where T : unmanaged
    {
        var view = Elements<T>();
        if (data.Length > view.Length)
            throw new ArgumentException($"{data.Length} elements do not fit {this}", nameof(data));
        if (data.Length == 0) return;
        fixed (T* source = data) view.SubView(0, data.Length).CopyFromCPU(ref Unsafe.AsRef<T>(source), data.Length);
    }

    public void SetData<T>(T[] data) where T : unmanaged => SetData<T>(data.AsSpan());

    /// <summary>Reads elements [sourceStart, sourceStart + target.Length) back into target.</summary>
    public unsafe void GetData<T>(Span<T> target, int sourceStart = 0) where T : unmanaged
    {
        var view = Elements<T>();
        if (sourceStart < 0 || sourceStart + (long)target.Length > view.Length)
            throw new ArgumentOutOfRangeException(nameof(sourceStart), $"elements {sourceStart}..{sourceStart + target.Length} are outside {this}");
        if (target.Length == 0) return;
        fixed (T* destination = target) view.SubView(sourceStart, target.Length).CopyToCPU(ref Unsafe.AsRef<T>(destination), target.Length);
    }

    public void GetData<T>(T[] target) where T : unmanaged => GetData<T>(target.AsSpan());

    public void SetCounterValue(uint value) => CounterView.SubView(0, 1).CopyFromCPU(ref Unsafe.As<uint, int>(ref value), 1);

    /// <summary>The append counter as the kernels left it (it may exceed <see cref="count"/> when appends overflowed).</summary>
    public int GetCounterValue()
    {
        int value = 0;
        CounterView.CopyToCPU(ref value, 1);
        return value;
    }

    /// <summary>Copies the append counter of <paramref name="source"/> into <paramref name="target"/> at a byte offset.</summary>
    public static void CopyCount(ComputeBuffer source, ComputeBuffer target, int targetOffsetBytes)
    {
        if (targetOffsetBytes < 0 || targetOffsetBytes % 4 != 0 || targetOffsetBytes + 4 > target.DataBytes)
            throw new ArgumentOutOfRangeException(nameof(targetOffsetBytes), $"offset {targetOffsetBytes} does not fit {target}");
        source.CounterView.CopyTo(target.Bytes.SubView(targetOffsetBytes, 4).Cast<int>());
    }

    static long CheckedBytes(int count, int stride)
    {
        if (count < 1) throw new ArgumentOutOfRangeException(nameof(count), $"a buffer needs at least one element, got {count}");
        if (stride < 1 || stride % 4 != 0) throw new ArgumentOutOfRangeException(nameof(stride), $"a stride must be a positive multiple of 4 bytes, got {stride}");
        return (long)count * stride;
    }

    protected override string Describe() => $"{type.ToString().ToLowerInvariant()} buffer of {count} × {stride} bytes";
}
