/*
 * Checks who may free native memory and when: containers refuse use after Dispose, give back what
 * they allocated, and are not freed under a running job. The leak tests compare
 * NativeMemoryTracker before and after, while the job tests use slow jobs so that Dispose meets
 * one still in progress. The last tests cover scheduling with a disposed buffer and a job that
 * fails while running.
 */
using Engine.Jobs;
using Tests.Shared;

namespace Engine.Tests.Jobs.Robustness;

public class NativeDisposalTests
{
    struct SlowTouchJob : IJobParallelFor
    {
        public NativeArray<int> data;
        public NativeHashMap<int, int> map;
        public NativeCounter counter;
        public void Execute(int index)
        {
            // Stretches the job, so that it is still running when the test disposes one of its
            // containers.
            Thread.Sleep(1);
            // Reads the map for each index, so freeing it early would disturb the job before the
            // counter reached 64.
            data[index] = map.ContainsKey(index) ? 1 : 2;
            counter.Increment();
        }
    }

    /// <summary>
    /// Each row holds a label, a factory and one use. The use casts back to the real type because
    /// the theory passes all containers as IDisposable.
    /// </summary>
    public static TheoryData<string, Func<IDisposable>, Action<IDisposable>> UsesAfterDispose => new()
    {
        { "array indexer", () => new NativeArray<int>(4), c => _ = ((NativeArray<int>)c)[0] },
        { "array span", () => new NativeArray<int>(4), c => ((NativeArray<int>)c).AsSpan() },
        { "map lookup", () => new NativeHashMap<int, int>(4), c => ((NativeHashMap<int, int>)c).TryGetValue(1, out _) },
        { "map write", () => new NativeHashMap<int, int>(4), c => ((NativeHashMap<int, int>)c)[1] = 2 },
        { "map count", () => new NativeHashMap<int, int>(4), c => _ = ((NativeHashMap<int, int>)c).Count },
        { "counter increment", () => new NativeCounter(), c => ((NativeCounter)c).Increment() },
        { "counter read", () => new NativeCounter(), c => _ = ((NativeCounter)c).Count },
    };

    [Theory, MemberData(nameof(UsesAfterDispose))]
    public void Container_UsedAfterDispose_ThrowsObjectDisposed(string what, Func<IDisposable> create, Action<IDisposable> use)
    {
        var container = create();
        container.Dispose();
        // A second Dispose must do nothing, not throw.
        container.Dispose();
        Assert.False(((INativeContainer)container).IsCreated, what);
        Assert.Throws<ObjectDisposedException>(() => use(container));
    }

    [Fact]
    public void Containers_AfterDispose_LeaveNoLiveAllocation()
    {
        // The tracker's totals are static and may include other containers, so the test compares
        // with this baseline and not with zero.
        long allocations = NativeMemoryTracker.LiveAllocations, bytes = NativeMemoryTracker.LiveBytes;
        var array = new NativeArray<Vector3>(100);
        var map = new NativeHashMap<Vector3, Vector3>(1000);
        var counter = new NativeCounter();
        // An array of length zero must leave the totals balanced as well.
        var empty = new NativeArray<int>(0);
        Assert.True(NativeMemoryTracker.LiveAllocations > allocations);
        array.Dispose();
        map.Dispose();
        counter.Dispose();
        empty.Dispose();
        // Were the second Dispose counted again, the totals would end below the baseline.
        map.Dispose();
        Assert.Equal(allocations, NativeMemoryTracker.LiveAllocations);
        Assert.Equal(bytes, NativeMemoryTracker.LiveBytes);
    }

    [Fact]
    public void GrownList_AfterDispose_LeavesNoLiveAllocation_AndRefusesUse()
    {
        long allocations = NativeMemoryTracker.LiveAllocations, bytes = NativeMemoryTracker.LiveBytes;
        var list = new NativeList<int>(firstCapacity: 2);
        var unused = new NativeList<int>();
        // Creating a list allocates nothing, even with a first capacity given; memory is taken
        // when items are added.
        Assert.Equal(allocations, NativeMemoryTracker.LiveAllocations);
        for (int i = 0; i < 100; i++) list.Add(i);
        // Growing from 2 by doubling, the first capacity that holds 100 items is 128, hence 512
        // bytes. One extra allocation means the smaller buffers were freed on the way.
        Assert.Equal((allocations + 1, bytes + 128 * sizeof(int)), (NativeMemoryTracker.LiveAllocations, NativeMemoryTracker.LiveBytes));
        list.Dispose();
        list.Dispose();
        unused.Dispose();
        Assert.Equal((allocations, bytes), (NativeMemoryTracker.LiveAllocations, NativeMemoryTracker.LiveBytes));
        Assert.False(list.IsCreated);
        Assert.Equal(0, list.Count);
        Assert.Throws<ObjectDisposedException>(() => list.Add(1));
        Assert.Throws<ObjectDisposedException>(() => _ = list[0]);
        // A span cannot be boxed into the object this lambda returns, so it returns the Length
        // instead.
        Assert.Throws<ObjectDisposedException>(() => list.AsSpan().Length);
    }

    [Fact]
    public void Dispose_WhileAJobUsesTheBuffers_WaitsForTheJob()
    {
        long allocations = NativeMemoryTracker.LiveAllocations;
        var data = new NativeArray<int>(64);
        var map = new NativeHashMap<int, int>(8);
        var counter = new NativeCounter();
        map.Add(3, 3);
        var handle = new SlowTouchJob { data = data, map = map, counter = counter }.Schedule(64, 4);
        // Nobody calls Complete: Dispose itself has to wait for the job, so all 64 increments are
        // in place when it returns.
        map.Dispose();
        Assert.True(handle.IsCompleted);
        Assert.Equal(64, counter.Count);
        data.Dispose();
        counter.Dispose();
        Assert.Equal(allocations, NativeMemoryTracker.LiveAllocations);
    }

    /// <summary>
    /// Puts the container one level down, so the scheduler must look inside struct fields to find
    /// it.
    /// </summary>
    struct Buffers
    {
        public NativeArray<int> data;
    }

    struct NestedBuffersJob : IJobParallelFor
    {
        public Buffers buffers;
        public void Execute(int index)
        {
            Thread.Sleep(1);
            buffers.data[index] = index;
        }
    }

    [Fact]
    public void Dispose_OfABufferInsideAStructField_AlsoWaitsForTheJob()
    {
        var data = new NativeArray<int>(32);
        var handle = new NestedBuffersJob { buffers = new Buffers { data = data } }.Schedule(32, 2);
        data.Dispose();
        Assert.True(handle.IsCompleted);
    }

    [Fact]
    public void Schedule_WithADisposedBuffer_ThrowsNamingTheField()
    {
        var data = new NativeArray<int>(4);
        data.Dispose();
        // The message must name the inner field 'data', where the container sits, and not the
        // outer field 'buffers'.
        var e = Assert.Throws<ObjectDisposedException>(() => new NestedBuffersJob { buffers = new Buffers { data = data } }.Schedule(4, 1));
        Assert.Contains("job NestedBuffersJob uses its field 'data'", e.Message);
    }

    [Fact]
    public void FailingJob_IsLoggedAndCompleteDoesNotThrow()
    {
        using var played = SceneRunnerBuilder.Headless(0.02f).Build();
        using var log = new MemoryLogSink();
        using var data = new NativeArray<int>(4);
        // Eight indices over four elements: 4 to 7 lie past the end, so the write throws inside
        // the job.
        var handle = new FailingJob { data = data }.Schedule(8, 1);
        handle.Complete();
        Assert.True(handle.IsCompleted && handle.IsFailed);
        // The failure is written to the log by the frame, so the check has to come after it.
        played.Frames(1);
        Assert.True(log.Contains("in job FailingJob"));
    }

    struct FailingJob : IJobParallelFor
    {
        public NativeArray<int> data;
        public void Execute(int index) => data[index] = 1;
    }
}
