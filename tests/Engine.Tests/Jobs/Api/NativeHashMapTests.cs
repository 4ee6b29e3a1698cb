/*
 * Checks a hash map of fixed capacity against the behaviour of Dictionary. The tests go from
 * single calls to a full map, a long random run compared with a real dictionary, keys that share
 * one hash code, and reads from a parallel job. The map is filled on the test's thread and only
 * read while the job runs.
 */
using Engine.Jobs;

namespace Engine.Tests.Jobs.Api;

public class NativeHashMapTests
{
    struct LookupJob : IJobParallelFor
    {
        public NativeHashMap<Vector3, Vector3> map;
        public NativeArray<float> found;
        /// <summary>
        /// -1 marks a missing key; it cannot be mistaken for a stored value, as those are 0 or
        /// more.
        /// </summary>
        public void Execute(int index) =>
            found[index] = map.TryGetValue(new Vector3(index, 0, 1), out var v) ? v.X : -1;
    }

    [Fact]
    public void Map_AddReadReplaceRemoveClear_BehavesLikeADictionary()
    {
        using var map = new NativeHashMap<int, float>(8);
        Assert.True(map.TryAdd(3, 1.5f));
        // A refused TryAdd must leave the old value, which is read back below as 1.5.
        Assert.False(map.TryAdd(3, 9f));
        map.Add(4, 2f);
        map[5] = 3f;
        // The indexer adds key 5 first and then replaces it, so the count stays at 3.
        map[5] = 4f;
        Assert.Equal(3, map.Count);
        Assert.True(map.TryGetValue(5, out var five));
        Assert.Equal(4f, five);
        Assert.Equal(1.5f, map[3]);
        Assert.True(map.ContainsKey(4));
        Assert.True(map.Remove(4));
        Assert.False(map.Remove(4));
        Assert.False(map.ContainsKey(4));
        Assert.False(map.TryGetValue(4, out _));
        Assert.Throws<KeyNotFoundException>(() => map[4]);
        Assert.Throws<ArgumentException>(() => map.Add(3, 0));
        map.Clear();
        Assert.Equal(0, map.Count);
        Assert.False(map.ContainsKey(3));
    }

    [Fact]
    public void Map_BeyondCapacity_ThrowsButReplacingStillWorks()
    {
        using var map = new NativeHashMap<int, int>(2);
        map.Add(1, 1);
        map.Add(2, 2);
        var e = Assert.Throws<InvalidOperationException>(() => map.Add(3, 3));
        Assert.Contains("capacity 2", e.Message);
        // Replacing a value needs no free slot, so it must work on a full map.
        map[2] = 20;
        Assert.Equal(20, map[2]);
    }

    [Fact]
    public void Map_ManyRandomAddsAndRemoves_AgreesWithADictionary()
    {
        using var map = new NativeHashMap<int, int>(64);
        var reference = new Dictionary<int, int>();
        var random = new Random(7);
        for (int op = 0; op < 20_000; op++)
        {
            // 200 possible keys against 64 slots keep the map close to full. Once it holds 64,
            // each step becomes a removal, so the capacity is never exceeded. Many removals hit
            // absent keys, where both sides must return false.
            int key = random.Next(200);
            if (random.Next(2) == 0 && reference.Count < 64)
            {
                reference[key] = op;
                map[key] = op;
            }
            else Assert.Equal(reference.Remove(key), map.Remove(key));
        }
        Assert.Equal(reference.Count, map.Count);
        foreach (var (k, v) in reference) Assert.Equal(v, map[k]);
        // Both sides are sorted by key, as the order of entries in a map is not part of the
        // comparison.
        Assert.Equal(reference.OrderBy(p => p.Key), map.ToArray().OrderBy(p => p.Key));
    }

    readonly record struct CollidingKey(int value)
    {
        /// <summary>
        /// One hash code for all keys forces each lookup to tell them apart by equality alone.
        /// </summary>
        public override int GetHashCode() => 42;
    }

    [Fact]
    public void Map_KeysThatAllCollide_StayFindableThroughRemovals()
    {
        using var map = new NativeHashMap<CollidingKey, int>(16);
        for (int i = 0; i < 16; i++) map.Add(new CollidingKey(i), i);
        // Removes 0, 3, 6, 9, 12 and 15, which leaves 10 of 16 keys.
        for (int i = 0; i < 16; i += 3) Assert.True(map.Remove(new CollidingKey(i)));
        // 50 further adds into 6 free slots work only if removed slots are used again.
        for (int round = 0; round < 50; round++)
        {
            map[new CollidingKey(100 + round)] = round;
            Assert.True(map.Remove(new CollidingKey(100 + round)));
        }
        for (int i = 0; i < 16; i++) Assert.Equal(i % 3 != 0, map.TryGetValue(new CollidingKey(i), out var v) && v == i);
        Assert.Equal(10, map.Count);
    }

    [Fact]
    public void Map_ReadFromManyWorkItems_FindsEveryStoredKey()
    {
        const int n = 5000;
        using var map = new NativeHashMap<Vector3, Vector3>(n);
        // Only even indices are stored, so the job must find half of the keys and miss the other
        // half.
        for (int i = 0; i < n; i += 2) map.Add(new Vector3(i, 0, 1), new Vector3(i * 0.5f, 0, 0));
        using var found = new NativeArray<float>(n);
        new LookupJob { map = map, found = found }.Schedule(n, 64).Complete();
        for (int i = 0; i < n; i++) Assert.Equal(i % 2 == 0 ? i * 0.5f : -1, found[i]);
    }
}
