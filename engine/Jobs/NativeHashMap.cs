using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Engine.Jobs;

/// <summary>
/// A fixed-capacity hash map of unmanaged keys and values in native memory (open addressing, linear probing).
/// Lookups are safe from many threads at once while nobody writes; writes belong to one thread (the owner, or a
/// single job) at a time. Its creator owns and disposes it; Dispose waits for jobs that use it, is safe to call
/// twice, and any use after it throws <see cref="ObjectDisposedException"/>.
/// </summary>
public sealed unsafe class NativeHashMap<TKey, TValue> : INativeContainer
    where TKey : unmanaged, IEquatable<TKey>
    where TValue : unmanaged
{
    const byte Empty = 0, Full = 1, Removed = 2;

    byte* _states;
    TKey* _keys;
    TValue* _values;
    readonly int _capacity;
    readonly int _slots;
    int _count;
    int _removed;
    JobHandle _inUseBy;

    public NativeHashMap(int capacity)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(capacity);
        _capacity = capacity;
        // About three quarters full at capacity keeps probe runs short; at least one slot always stays empty.
        _slots = capacity + capacity / 3 + 1;
        _states = (byte*)Allocate((nuint)_slots);
        _keys = (TKey*)Allocate((nuint)_slots * (nuint)sizeof(TKey));
        _values = (TValue*)Allocate((nuint)_slots * (nuint)sizeof(TValue));
    }

    public int Capacity => _capacity;
    public bool IsCreated => _states != null;

    public int Count
    {
        get
        {
            ThrowIfDisposed();
            return _count;
        }
    }

    public bool ContainsKey(TKey key) => Find(key) >= 0;

    public bool TryGetValue(TKey key, out TValue value)
    {
        int slot = Find(key);
        value = slot >= 0 ? _values[slot] : default;
        return slot >= 0;
    }

    /// <summary>Adds the pair unless the key is present; false when it was. Throws when the map is full.</summary>
    public bool TryAdd(TKey key, TValue value)
    {
        if (Find(key) >= 0) return false;
        Insert(key, value);
        return true;
    }

    public void Add(TKey key, TValue value)
    {
        if (!TryAdd(key, value)) throw new ArgumentException($"the key {key} is already in the native hash map", nameof(key));
    }

    /// <summary>Reads a value (throws <see cref="KeyNotFoundException"/> when missing), or adds or replaces one.</summary>
    public TValue this[TKey key]
    {
        get => TryGetValue(key, out var value) ? value : throw new KeyNotFoundException($"the key {key} is not in the native hash map");
        set
        {
            int slot = Find(key);
            if (slot >= 0) _values[slot] = value;
            else Insert(key, value);
        }
    }

    public bool Remove(TKey key)
    {
        int slot = Find(key);
        if (slot < 0) return false;
        _states[slot] = Removed;
        _count--;
        _removed++;
        return true;
    }

    public void Clear()
    {
        ThrowIfDisposed();
        new Span<byte>(_states, _slots).Clear();
        _count = 0;
        _removed = 0;
    }

    /// <summary>A managed copy of every pair, in no particular order.</summary>
    public KeyValuePair<TKey, TValue>[] ToArray()
    {
        ThrowIfDisposed();
        var result = new KeyValuePair<TKey, TValue>[_count];
        int n = 0;
        for (int i = 0; i < _slots; i++)
            if (_states[i] == Full) result[n++] = new KeyValuePair<TKey, TValue>(_keys[i], _values[i]);
        return result;
    }

    /// <summary>Copies every pair into the spans (each at least <see cref="Count"/> long), in slot order; returns the count. Allocates nothing.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public int CopyTo(Span<TKey> keys, Span<TValue> values)
    {
        ThrowIfDisposed();
        if (keys.Length < _count || values.Length < _count)
            throw new ArgumentException($"room for {Math.Min(keys.Length, values.Length)} pairs; the map holds {_count}");
        int n = 0;
        for (int i = 0; i < _slots; i++)
            if (_states[i] == Full)
            {
                keys[n] = _keys[i];
                values[n++] = _values[i];
            }
        return n;
    }

    /// <summary>Adds every pair of this map to <paramref name="target"/> (keys it holds already keep their value).</summary>
    public void CopyTo(NativeHashMap<TKey, TValue> target)
    {
        ThrowIfDisposed();
        for (int i = 0; i < _slots; i++)
            if (_states[i] == Full) target.TryAdd(_keys[i], _values[i]);
    }

    public void MarkInUse(JobHandle job) => _inUseBy = JobHandle.CombineDependencies(_inUseBy, job);

    public void Dispose()
    {
        if (_states == null) return;
        _inUseBy.Complete();
        Release(_states, (nuint)_slots);
        Release(_keys, (nuint)_slots * (nuint)sizeof(TKey));
        Release(_values, (nuint)_slots * (nuint)sizeof(TValue));
        _states = null;
        _keys = null;
        _values = null;
    }

    int Find(TKey key)
    {
        ThrowIfDisposed();
        int slot = HomeSlot(key);
        for (int probes = 0; probes < _slots; probes++)
        {
            byte state = _states[slot];
            if (state == Empty) return -1;
            if (state == Full && _keys[slot].Equals(key)) return slot;
            if (++slot == _slots) slot = 0;
        }
        return -1;
    }

    void Insert(TKey key, TValue value)
    {
        if (_count >= _capacity)
            throw new InvalidOperationException($"the native hash map is full (capacity {_capacity}); cannot add {key}");
        // Removed slots lengthen every probe run; once they would take the last empty slot, pack the table again.
        if (_count + _removed + 1 >= _slots) Rehash();
        int slot = HomeSlot(key);
        while (_states[slot] == Full)
            if (++slot == _slots) slot = 0;
        if (_states[slot] == Removed) _removed--;
        _keys[slot] = key;
        _values[slot] = value;
        _states[slot] = Full;
        _count++;
    }

    void Rehash()
    {
        var pairs = ToArray();
        Clear();
        foreach (var pair in pairs) Insert(pair.Key, pair.Value);
    }

    int HomeSlot(TKey key)
    {
        // Multiplicative mixing, then the high bits of a 32×32 product pick the slot without a modulo.
        uint mixed = unchecked((uint)key.GetHashCode() * 0x9E3779B1u);
        return (int)(((ulong)mixed * (uint)_slots) >> 32);
    }

    void ThrowIfDisposed()
    {
        if (_states == null) throw new ObjectDisposedException(nameof(NativeHashMap<TKey, TValue>));
    }

    static void* Allocate(nuint bytes)
    {
        bytes = Math.Max(bytes, 1);
        var p = NativeMemory.AllocZeroed(bytes);
        NativeMemoryTracker.Allocated((long)bytes);
        return p;
    }

    static void Release(void* p, nuint bytes)
    {
        NativeMemory.Free(p);
        NativeMemoryTracker.Freed((long)Math.Max(bytes, 1));
    }
}
