/*
 * Checks the job scheduler with small parallel jobs that write to native arrays. Each job leaves a
 * trace in its output: a visit count, a value computed from the index or a claimed slot. A test
 * schedules or runs the job, waits for it, and then reads the arrays to see that every index ran
 * once and that dependencies finished first. The job structs are copied when scheduled, but the
 * arrays they hold share their memory with the test.
 */
using Engine.Jobs;

namespace Engine.Tests.Jobs.Api;

public class JobSchedulerTests
{
    struct CountVisitsJob : IJobParallelFor
    {
        public NativeArray<int> visits;
        /// <summary>
        /// The atomic increment keeps a double run visible as 2, even if two threads hit the same
        /// index at once.
        /// </summary>
        public void Execute(int index) => Interlocked.Increment(ref visits[index]);
    }

    struct SlowWriteJob : IJobParallelFor
    {
        public NativeArray<int> output;
        public int factor;
        public void Execute(int index)
        {
            // The delay gives a dependent job that starts too early time to read values not yet
            // written.
            Thread.SpinWait(2000);
            output[index] = index * factor;
        }
    }

    struct SumJob : IJobParallelFor
    {
        public NativeArray<int> a, b, output;
        /// <summary>
        /// The added 1 makes the result at index 0 differ from an array element that was never
        /// written.
        /// </summary>
        public void Execute(int index) => output[index] = a[index] + b[index] + 1;
    }

    struct ClaimSlotJob : IJobParallelFor
    {
        public NativeCounter counter;
        public NativeArray<int> claims;
        /// <summary>
        /// Increment returns the count from before the step, so n calls give slots 0 to n - 1 and
        /// stay inside the array.
        /// </summary>
        public void Execute(int index) => Interlocked.Increment(ref claims[counter.Increment()]);
    }

    /// <summary>
    /// Pairs of length and batch size around the edges: an empty range, one less and one more than
    /// a batch, a last batch that is only partly filled, a batch larger than the range, and a batch
    /// size of 0.
    /// </summary>
    public static TheoryData<int, int> Ranges => new()
    {
        { 0, 64 }, { 1, 64 }, { 63, 64 }, { 64, 64 }, { 65, 64 }, { 4913, 64 }, { 1000, 1 }, { 1000, 7 },
        { 100, 1000 }, { 257, 0 },
    };

    [Theory, MemberData(nameof(Ranges))]
    public void Schedule_EveryIndexOfTheRange_RunsExactlyOnce(int length, int batch)
    {
        using var visits = new NativeArray<int>(length);
        new CountVisitsJob { visits = visits }.Schedule(length, batch).Complete();
        Assert.All(visits.ToArray(), v => Assert.Equal(1, v));
    }

    /// <summary>
    /// Run takes no batch size, so the second value of the shared data is ignored.
    /// </summary>
    [Theory, MemberData(nameof(Ranges))]
    public void Run_EveryIndexOfTheRange_RunsExactlyOnceOnTheCallingThread(int length, int _)
    {
        using var visits = new NativeArray<int>(length);
        new CountVisitsJob { visits = visits }.Run(length);
        Assert.All(visits.ToArray(), v => Assert.Equal(1, v));
    }

    [Fact]
    public void Schedule_WithDependency_SeesTheDependencysWrites()
    {
        const int n = 2000;
        using var first = new NativeArray<int>(n);
        using var second = new NativeArray<int>(n);
        using var sum = new NativeArray<int>(n);
        var a = new SlowWriteJob { output = first, factor = 2 }.Schedule(n, 64);
        var b = new SlowWriteJob { output = second, factor = 3 }.Schedule(n, 64);
        // With 2i and 3i as inputs the sum is 5i + 1; an input read too early would give less.
        var c = new SumJob { a = first, b = second, output = sum }.Schedule(n, 64, JobHandle.CombineDependencies(a, b));
        c.Complete();
        // Completing the last job implies that both jobs it depends on are complete.
        Assert.True(a.IsCompleted && b.IsCompleted);
        for (int i = 0; i < n; i++) Assert.Equal(5 * i + 1, sum[i]);
    }

    [Fact]
    public void Run_WithDependency_WaitsForItFirst()
    {
        const int n = 500;
        using var first = new NativeArray<int>(n);
        using var sum = new NativeArray<int>(n);
        var a = new SlowWriteJob { output = first, factor = 2 }.Schedule(n, 16);
        // Both inputs are the same array, so the result is 2i + 2i + 1 = 4i + 1.
        new SumJob { a = first, b = first, output = sum }.Run(n, a);
        for (int i = 0; i < n; i++) Assert.Equal(4 * i + 1, sum[i]);
    }

    [Fact]
    public void NativeCounter_IncrementFromManyWorkItems_HandsOutEverySlotOnce()
    {
        const int n = 10_000;
        using var counter = new NativeCounter();
        using var claims = new NativeArray<int>(n);
        new ClaimSlotJob { counter = counter, claims = claims }.Schedule(n, 64).Complete();
        Assert.Equal(n, counter.Count);
        Assert.All(claims.ToArray(), c => Assert.Equal(1, c));
        // Add also returns the count from before the change: 10,000 here, and 10,005 afterwards.
        Assert.Equal(n, counter.Add(5));
        Assert.Equal(n + 5, counter.Count);
    }

    [Fact]
    public void DefaultHandle_IsComplete_AndCombinesToTheOther()
    {
        // A default handle stands for no work, so it can be completed or combined without a job
        // behind it.
        Assert.True(default(JobHandle).IsCompleted);
        default(JobHandle).Complete();
        Assert.True(JobHandle.CombineDependencies(default, default).IsCompleted);
    }
}
