using System.Collections;
using Engine.Jobs;

namespace OrbolithCom;

/// <summary>
/// The modifications a chunk has applied, newest on top: one entry per applied change, kept until the damage is
/// forgotten (<see cref="Clear"/>). Under sustained fire it grows for as long as the player shoots, so the entries
/// live in native memory, room for 100 at first, doubling in place: a growing history makes no managed garbage. The
/// chunk owns it and disposes it with itself; after that it is empty, and pushing or peeking throws. Main thread.
/// </summary>
public sealed class ModificationHistory : IReadOnlyCollection<Chunk.ModifyInstance>, IDisposable
{
    readonly NativeList<Chunk.ModifyInstance> _entries = new(firstCapacity: 100);

    public int Count => _entries.Count;

    public void Push(in Chunk.ModifyInstance modification) => _entries.Add(modification);

    /// <summary>The newest entry.</summary>
    public Chunk.ModifyInstance Peek() =>
        _entries.Count > 0 ? _entries[_entries.Count - 1] : throw new InvalidOperationException("the modification history is empty");

    /// <summary>Empties the history and keeps its room.</summary>
    public void Clear() => _entries.Clear();

    public void Dispose() => _entries.Dispose();

    /// <summary>Newest first, as the entries would come off a stack.</summary>
    public Enumerator GetEnumerator() => new(_entries);

    IEnumerator<Chunk.ModifyInstance> IEnumerable<Chunk.ModifyInstance>.GetEnumerator() => GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    public struct Enumerator : IEnumerator<Chunk.ModifyInstance>
    {
        readonly NativeList<Chunk.ModifyInstance> _entries;
        int _index;

        internal Enumerator(NativeList<Chunk.ModifyInstance> entries)
        {
            _entries = entries;
            _index = entries.Count;
        }

        public readonly Chunk.ModifyInstance Current => _entries[_index];

        readonly object IEnumerator.Current => Current;

        public bool MoveNext() => --_index >= 0;

        public void Reset() => _index = _entries.Count;

        public readonly void Dispose() { }
    }
}
