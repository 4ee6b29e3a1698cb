/*
 * Checks a growable list whose storage lies outside the managed heap. One long test follows a
 * single list through growth, indexing, clearing and reuse, because each stage depends on the room
 * left by the one before.
 */
using Engine.Jobs;

namespace Engine.Tests.Jobs.Api;

public class NativeListTests
{
    [Fact]
    public void List_GrowingFarPastItsFirstRoom_KeepsEveryValueInOrder_WithoutManagedGarbage()
    {
        using var list = new NativeList<Vector3>(firstCapacity: 3);
        // The constructor only notes the first size; room is taken by the first Add.
        Assert.Equal(0, list.Capacity);
        list.Add(new Vector3(-1));
        // Measured per thread, so allocations by tests running alongside do not count.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 1; i < 10_000; i++) list.Add(new Vector3(i, -i, 0.5f * i));
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(10_000, list.Count);
        // Room doubles from 3: 3 × 2048 = 6144 is too small for 10,000 values, and 3 × 4096 =
        // 12,288 is the first that fits.
        Assert.Equal(3 * 4096, list.Capacity);
        Assert.Equal(new Vector3(-1), list[0]);
        for (int i = 1; i < 10_000; i++) Assert.Equal(new Vector3(i, -i, 0.5f * i), list.AsSpan()[i]);
        list[5] = Vector3.One;
        Assert.Equal(Vector3.One, list.AsSpan()[5]);
        // The limit is the count, not the capacity: index 10,000 lies inside the room but holds no
        // value.
        Assert.Throws<IndexOutOfRangeException>(() => list[10_000]);
        Assert.Throws<IndexOutOfRangeException>(() => list[-1]);

        // Cleared, it keeps its room and takes new values from the start.
        list.Clear();
        Assert.Equal((0, 3 * 4096), (list.Count, list.Capacity));
        list.Add(Vector3.UnitZ);
        Assert.Equal(1, list.Count);
        Assert.Equal(Vector3.UnitZ, list[0]);
        Assert.Throws<IndexOutOfRangeException>(() => list[1]);
    }

    [Fact]
    public void List_ShorterThanAnyRoom_IsRefused() =>
        Assert.Throws<ArgumentOutOfRangeException>(() => new NativeList<int>(firstCapacity: 0));
}
