using System.Collections;

namespace OrbolithCom;

/// <summary>
/// Chunks in the order they were listed, with repetitions (a chunk changed five times is listed five times), as
/// the modifiers list the chunks their changes reach. A long fight lists the same few chunks tens of thousands of
/// times, so each entry is only the chunk's number among the distinct chunks listed, kept in fixed blocks that stay
/// when the list is cleared: growing copies nothing, and only a list longer than ever before takes a new block.
/// Which chunks are listed at all is known at once (<see cref="Contains"/>, <see cref="DistinctChunks"/>). Main thread.
/// </summary>
public sealed class ChunkList : IReadOnlyList<Chunk>
{
    const int BlockShift = 10;
    const int BlockSize = 1 << BlockShift;

    readonly List<int[]> _blocks = new();
    readonly List<Chunk> _distinct = new();
    readonly Dictionary<Chunk, int> _numbers = new();
    int _count;

    public int Count => _count;

    public Chunk this[int index]
    {
        get
        {
            if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index), index, $"the list holds {_count} chunks");
            return _distinct[_blocks[index >> BlockShift][index & (BlockSize - 1)]];
        }
    }

    /// <summary>Every chunk listed, once each, in the order of its first listing.</summary>
    public IReadOnlyList<Chunk> DistinctChunks => _distinct;

    public void Add(Chunk chunk)
    {
        ArgumentNullException.ThrowIfNull(chunk);
        if (!_numbers.TryGetValue(chunk, out int number))
        {
            number = _distinct.Count;
            _distinct.Add(chunk);
            _numbers.Add(chunk, number);
        }
        int block = _count >> BlockShift;
        if (block == _blocks.Count) _blocks.Add(new int[BlockSize]);
        _blocks[block][_count & (BlockSize - 1)] = number;
        _count++;
    }

    public bool Contains(Chunk chunk) => _numbers.ContainsKey(chunk);

    /// <summary>Empties the list; its blocks are kept for the next fight.</summary>
    public void Clear()
    {
        _count = 0;
        _distinct.Clear();
        _numbers.Clear();
    }

    public Enumerator GetEnumerator() => new(this);

    IEnumerator<Chunk> IEnumerable<Chunk>.GetEnumerator() => GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    public struct Enumerator : IEnumerator<Chunk>
    {
        readonly ChunkList _list;
        int _index;

        internal Enumerator(ChunkList list)
        {
            _list = list;
            _index = -1;
        }

        public readonly Chunk Current => _list[_index];

        readonly object IEnumerator.Current => Current;

        public bool MoveNext() => ++_index < _list._count;

        public void Reset() => _index = -1;

        public readonly void Dispose() { }
    }
}
