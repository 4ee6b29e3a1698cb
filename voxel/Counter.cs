using Engine.Jobs;

namespace OrbolithCom;

/// <summary>
/// One 32-bit integer in native memory shared by every work item of a mesh job, changed by atomic increments.
/// Copies share the integer; the MeshData that made it disposes it (Dispose is safe twice).
/// </summary>
public unsafe struct Counter : IDisposable
{
    public Allocator allocator;
    readonly NativeArray<int> _memory;
    readonly int* _count;

    public Counter(Allocator allocator)
    {
        this.allocator = allocator;
        _memory = new NativeArray<int>(1);
        _count = _memory.GetUnsafePtr();
    }

    public readonly bool IsCreated => _memory is { IsCreated: true };

    public int Count
    {
        readonly get { CheckAlive(); return Volatile.Read(ref *_count); }
        set { CheckAlive(); Volatile.Write(ref *_count, value); }
    }

    /// <summary>Atomically adds one; returns the value before.</summary>
    public readonly int Increment()
    {
        CheckAlive();
        return Interlocked.Increment(ref *_count) - 1;
    }

    /// <summary>Atomically adds <paramref name="amount"/>; returns the value before.</summary>
    public readonly int Add(int amount)
    {
        CheckAlive();
        return Interlocked.Add(ref *_count, amount) - amount;
    }

    public readonly void Dispose() => _memory?.Dispose();

    readonly void CheckAlive()
    {
        if (!IsCreated) throw new ObjectDisposedException(nameof(Counter));
    }
}
