using System.Runtime.InteropServices;

namespace Engine.Jobs;

/// <summary>
/// One 32-bit integer in native memory that many job work items change atomically (a shared triangle or item
/// counter). Its creator owns and disposes it; Dispose waits for jobs that use it, is safe to call twice, and any
/// use after it throws <see cref="ObjectDisposedException"/>. Any thread.
/// </summary>
public sealed unsafe class NativeCounter : INativeContainer
{
    int* _value;
    JobHandle _inUseBy;

    public NativeCounter(int initialValue = 0)
    {
        _value = (int*)NativeMemory.AlignedAlloc(sizeof(int), sizeof(int));
        *_value = initialValue;
        NativeMemoryTracker.Allocated(sizeof(int));
    }

    public bool IsCreated => _value != null;

    /// <summary>The current value; reading or writing it is atomic but not ordered against concurrent increments.</summary>
    public int Count
    {
        get => Volatile.Read(ref *Pointer);
        set => Volatile.Write(ref *Pointer, value);
    }

    /// <summary>Adds one atomically and returns the value before the increment.</summary>
    public int Increment() => Interlocked.Increment(ref *Pointer) - 1;

    /// <summary>Adds <paramref name="amount"/> atomically and returns the value before the addition.</summary>
    public int Add(int amount) => Interlocked.Add(ref *Pointer, amount) - amount;

    public void Reset() => Count = 0;

    int* Pointer => _value != null ? _value : throw new ObjectDisposedException(nameof(NativeCounter));

    public void MarkInUse(JobHandle job) => _inUseBy = JobHandle.CombineDependencies(_inUseBy, job);

    public void Dispose()
    {
        if (_value == null) return;
        _inUseBy.Complete();
        NativeMemory.AlignedFree(_value);
        _value = null;
        NativeMemoryTracker.Freed(sizeof(int));
    }
}
