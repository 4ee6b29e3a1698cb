/*
 * Checks ChunkList as a sequence that may name the same chunk many times while also keeping each
 * chunk once, in the order first added. Both tests draw thousands of entries from a handful of
 * chunks. The first compares the list with a plain one holding the same entries; the second clears
 * and refills the list, which must then get by without new memory.
 */
using Engine;
using OrbolithCom;

namespace Voxel.Tests.Api;

public class ChunkListTests
{
    static Chunk[] MakeChunks(int count) =>
        Enumerable.Range(0, count).Select(i => new SceneObject($"chunk {i}").AddComponent<Chunk>()).ToArray();

    [Fact]
    public void ListedChunks_ReadBackInOrderWithRepetitions_PastManyBlocks_AndEachIsKnownOnce()
    {
        // The index below is taken modulo 4, so the fifth chunk is never added and Contains has
        // something to deny.
        var chunks = MakeChunks(5);
        var list = new ChunkList();
        // A crater reaches a few neighbouring chunks, the next one mostly the same: far more entries than chunks.
        var expected = Enumerable.Range(0, 5000).Select(i => chunks[(i * i + i / 3) % 4]).ToList();
        foreach (var c in expected) list.Add(c);

        Assert.Equal(expected.Count, list.Count);
        Assert.Equal(expected, list);
        Assert.Equal(expected, Enumerable.Range(0, list.Count).Select(i => list[i]));
        Assert.Equal(expected.Distinct(), list.DistinctChunks);
        Assert.True(list.Contains(chunks[3]));
        Assert.False(list.Contains(chunks[4]));
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => list[5000]);
        Assert.Contains("the list holds 5000 chunks", e.Message);
        Assert.Throws<ArgumentOutOfRangeException>(() => list[-1]);
        Assert.Throws<ArgumentNullException>(() => list.Add(null!));
    }

    [Fact]
    public void ClearedList_ForgetsEveryChunk_AndListsAsLongAgainWithoutGarbage()
    {
        var chunks = MakeChunks(3);
        var list = new ChunkList();
        for (int i = 0; i < 3000; i++) list.Add(chunks[i % 2]);
        list.Clear();
        Assert.Empty(list);
        Assert.Empty(list.DistinctChunks);
        Assert.False(list.Contains(chunks[0]));

        long before = GC.GetAllocatedBytesForCurrentThread();
        // Entry 0 is chunk 2, which the list did not hold before the clear, so even taking in a
        // new chunk must not allocate.
        for (int i = 0; i < 3000; i++) list.Add(chunks[2 - i % 2]);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(3000, list.Count);
        Assert.Equal([chunks[2], chunks[1]], list.DistinctChunks);
        Assert.Same(chunks[1], list[2999]);
    }
}
