using System.Runtime.InteropServices;

namespace Engine.Jobs;

/// <summary>
/// A fixed-length array of unmanaged values in native memory, zeroed on allocation. Its creator owns it and
/// disposes it; Dispose waits for any scheduled job that uses it, is safe to call twice, and any use after it
/// throws <see cref="ObjectDisposedException"/>. Jobs may write distinct elements from many threads.
/// </summary>
public sealed unsafe class NativeArray<T> : INativeContainer where T : unmanaged
{
    T* _data;
    readonly int _length;
    JobHandle _inUseBy;

    public NativeArray(int length)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(length);
        _length = length;
        nuint bytes = (nuint)Math.Max(1, length) * (nuint)sizeof(T);
        _data = (T*)NativeMemory.AllocZeroed(bytes);
        NativeMemoryTracker.Allocated((long)bytes);
    }

    public NativeArray(ReadOnlySpan<T> values) : this(values.Length) => values.CopyTo(AsSpan());

    public int Length => _length;
    public bool IsCreated => _data != null;
    public long SizeInBytes => (long)_length * sizeof(T);

    public ref T this[int index]
    {
        get
        {
            if (_data == null) throw new ObjectDisposedException(nameof(NativeArray<T>));
            if ((uint)index >= (uint)_length)
                throw new IndexOutOfRangeException($"index {index} is outside the native array of length {_length}");
            return ref _data[index];
        }
    }

    public Span<T> AsSpan()
    {
        if (_data == null) throw new ObjectDisposedException(nameof(NativeArray<T>));
        return new Span<T>(_data, _length);
    }

    public Span<T> AsSpan(int start, int count) => AsSpan().Slice(start, count);

    /// <summary>Raw pointer for jobs and uploads; valid until Dispose.</summary>
    public T* GetUnsafePtr()
    {
        if (_data == null) throw new ObjectDisposedException(nameof(NativeArray<T>));
        return _data;
    }

    public void CopyFrom(ReadOnlySpan<T> source) => source.CopyTo(AsSpan());
    public void CopyTo(Span<T> destination) => AsSpan().CopyTo(destination);
    public T[] ToArray() => AsSpan().ToArray();
    public void Clear() => AsSpan().Clear();

    public void MarkInUse(JobHandle job) => _inUseBy = JobHandle.CombineDependencies(_inUseBy, job);

    public void Dispose()
    {
        if (_data == null) return;
        _inUseBy.Complete();
        NativeMemory.Free(_data);
        _data = null;
        NativeMemoryTracker.Freed((long)Math.Max(1, _length) * sizeof(T));
    }
}
