using System.Runtime.InteropServices;

namespace Engine.Jobs;

/// <summary>
/// A growing list of unmanaged values in native memory, for records that grow as long as a game is played: the
/// room doubles in place (the block is reallocated), so growing makes no managed garbage however long the list
/// gets. The room is taken at the first <see cref="Add"/>; <see cref="Clear"/> keeps it. Its creator owns it and
/// disposes it; Dispose is safe to call twice, and adding or reading after it throws
/// <see cref="ObjectDisposedException"/> (a disposed list counts 0). One thread at a time; not for jobs.
/// </summary>
public sealed unsafe class NativeList<T> : IDisposable where T : unmanaged
{
    T* _data;
    int _count, _capacity;
    readonly int _firstCapacity;
    bool _disposed;

    /// <param name="firstCapacity">The room taken at the first add.</param>
    public NativeList(int firstCapacity = 16)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(firstCapacity, 1);
        _firstCapacity = firstCapacity;
    }

    public int Count => _count;

    /// <summary>How many values fit before the room doubles again (0 before the first add).</summary>
    public int Capacity => _capacity;

    public bool IsCreated => !_disposed;

    public void Add(in T value)
    {
        ThrowIfDisposed();
        if (_count == _capacity) Grow();
        _data[_count++] = value;
    }

    public ref T this[int index]
    {
        get
        {
            ThrowIfDisposed();
            if ((uint)index >= (uint)_count)
                throw new IndexOutOfRangeException($"index {index} is outside the native list of {_count} values");
            return ref _data[index];
        }
    }

    /// <summary>The values in the order they were added; valid until the next add, clear or Dispose.</summary>
    public ReadOnlySpan<T> AsSpan()
    {
        ThrowIfDisposed();
        return new ReadOnlySpan<T>(_data, _count);
    }

    /// <summary>Forgets the values and keeps the room.</summary>
    public void Clear() => _count = 0;

    void Grow()
    {
        int capacity = _capacity == 0 ? _firstCapacity : checked(_capacity * 2);
        nuint bytes = (nuint)capacity * (nuint)sizeof(T);
        _data = (T*)NativeMemory.Realloc(_data, bytes);
        if (_capacity > 0) NativeMemoryTracker.Freed((long)_capacity * sizeof(T));
        NativeMemoryTracker.Allocated((long)bytes);
        _capacity = capacity;
    }

    void ThrowIfDisposed() => ObjectDisposedException.ThrowIf(_disposed, this);

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (_data != null)
        {
            NativeMemory.Free(_data);
            NativeMemoryTracker.Freed((long)_capacity * sizeof(T));
        }
        _data = null;
        _count = _capacity = 0;
    }
}
