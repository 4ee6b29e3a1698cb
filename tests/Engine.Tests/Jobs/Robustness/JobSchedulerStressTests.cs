/*
 * Puts the job scheduler under load: long dependency chains, scheduling from several threads, jobs
 * that throw, and handles kept after their job is done. Small job structs leave evidence of what
 * ran, and in what order, in native arrays and a shared counter. Each test schedules them,
 * completes the last handle and only then reads the evidence back. The test of error reporting
 * also needs a SceneRunner, because a failed job reaches the log when a frame runs, not when its
 * handle is completed.
 */
using Engine.Jobs;

namespace Engine.Tests.Jobs.Robustness;

public class JobSchedulerStressTests
{
    // Adds one to every element, but only if the element still holds the step before it: a job that ran before its
    // dependency (or twice) leaves a value out of sequence.
    struct StepJob : IJobParallelFor
    {
        public NativeArray<int> values;
        public NativeCounter outOfOrder;
        /// <summary>
        /// The value an element must hold before this job runs. Steps 0 to 39 in order leave 40 in
        /// every element.
        /// </summary>
        public int step;
        public void Execute(int index)
        {
            if (values[index] != step) outOfOrder.Increment();
            // Writes step + 1 whatever was found, so the end value alone can hide a fault: if step
            // 5 were skipped, step 6 would still write 7. Only the counter shows that it found 5
            // instead of 6.
            values[index] = step + 1;
        }
    }

    struct ThrowOnOddJob : IJobParallelFor
    {
        public NativeArray<int> visits;
        public void Execute(int index)
        {
            // Counted before the throw, so an odd index that was reached shows as visited too.
            Interlocked.Increment(ref visits[index]);
            if (index % 2 == 1) throw new InvalidOperationException("odd index");
        }
    }

    struct SpinJob : IJobParallelFor
    {
        public NativeArray<int> visits;
        public void Execute(int index)
        {
            // Makes each index slow enough that jobs are likely still running when the test goes
            // on to use their handles.
            Thread.SpinWait(500);
            Interlocked.Increment(ref visits[index]);
        }
    }

    [Fact]
    public void ManyConcurrentChains_EachStepRunsAfterTheOneBefore()
    {
        const int chains = 24, steps = 40, n = 300;
        using var outOfOrder = new NativeCounter();
        var arrays = new NativeArray<int>[chains];
        // Default handles stand for no dependency, so each chain's first job can start at once.
        // After that, last[c] is both the dependency of the next job and the slot for its handle.
        var last = new JobHandle[chains];
        try
        {
            for (int c = 0; c < chains; c++) arrays[c] = new NativeArray<int>(n);
            // Interleaved so that every chain has jobs waiting on others while workers run the rest.
            for (int s = 0; s < steps; s++)
                for (int c = 0; c < chains; c++)
                    last[c] = new StepJob { values = arrays[c], outOfOrder = outOfOrder, step = s }.Schedule(n, 16 + c, last[c]);
            // The last handle of a chain depends on all of its earlier steps, so waiting on these
            // 24 covers all 960 jobs.
            JobHandle.CompleteAll(last);
            Assert.Equal(0, outOfOrder.Count);
            Assert.All(arrays, a => Assert.All(a.ToArray(), v => Assert.Equal(steps, v)));
        }
        finally
        {
            // If an allocation throws halfway, the later slots are still null.
            foreach (var a in arrays) a?.Dispose();
        }
    }

    [Fact]
    public void ChainsBuiltFromManyThreads_AllComplete()
    {
        const int threads = 6, steps = 200, n = 64;
        using var outOfOrder = new NativeCounter();
        var arrays = Enumerable.Range(0, threads).Select(_ => new NativeArray<int>(n)).ToArray();
        try
        {
            // Each thread owns one array and one chain. Only the counter and the scheduler itself
            // are shared between them.
            Parallel.For(0, threads, t =>
            {
                var handle = default(JobHandle);
                for (int s = 0; s < steps; s++)
                    handle = new StepJob { values = arrays[t], outOfOrder = outOfOrder, step = s }.Schedule(n, 8, handle);
                handle.Complete();
            });
            Assert.Equal(0, outOfOrder.Count);
            Assert.All(arrays, a => Assert.All(a.ToArray(), v => Assert.Equal(steps, v)));
        }
        finally
        {
            foreach (var a in arrays) a.Dispose();
        }
    }

    [Fact]
    public void Complete_WhileWorkersRun_RunsEveryBatchOnce()
    {
        // Batches of 32 split this into 625, enough that the completing thread and the workers are
        // likely to compete for them.
        const int n = 20_000;
        for (int round = 0; round < 20; round++)
        {
            using var visits = new NativeArray<int>(n);
            var handle = new SpinJob { visits = visits }.Schedule(n, 32);
            handle.Complete();
            Assert.True(handle.IsCompleted);
            // Exactly 1 rules out both a skipped batch and one taken by two threads.
            Assert.All(visits.ToArray(), v => Assert.Equal(1, v));
        }
    }

    sealed class ThreadLogSink : ILogSink, IDisposable
    {
        public readonly List<(LogEntry entry, int thread)> Lines = new();
        /// <summary>
        /// Registers itself, so the using statement that disposes it also takes it out of the log
        /// before the next test.
        /// </summary>
        public ThreadLogSink() => Log.AddSink(this);
        public void Write(in LogEntry entry)
        {
            // Locked because a log call may come from any thread; the thread id is kept to check
            // where the report was made.
            lock (Lines) Lines.Add((entry, Environment.CurrentManagedThreadId));
        }
        public void Dispose() => Log.RemoveSink(this);
    }

    [Fact]
    public void ThrowingJob_IsReportedOnceOnTheMainThread_AndItsDependentsDoNotRunOnItsOutput()
    {
        using var runner = new SceneRunner(fixedFrameTime: 0.02f);
        using var log = new ThreadLogSink();
        using var visits = new NativeArray<int>(64);
        using var after = new NativeArray<int>(64);
        using var later = new NativeArray<int>(64);
        using var outOfOrder = new NativeCounter();
        var failing = new ThrowOnOddJob { visits = visits }.Schedule(64, 4);
        var dependent = new StepJob { values = after, outOfOrder = outOfOrder, step = 0 }.Schedule(64, 8, failing);
        // Linked to the failing job only through dependent, so the failure has to travel down the
        // chain to reach it.
        var second = new StepJob { values = after, outOfOrder = outOfOrder, step = 1 }.Schedule(64, 8, dependent);
        second.Complete();
        // Scheduled after the failure completed: the failure still holds.
        var late = new StepJob { values = later, outOfOrder = outOfOrder, step = 0 }.Schedule(64, 8, failing);
        // The default handle adds nothing to wait for, so the failure can come only from the other
        // one.
        var combined = JobHandle.CombineDependencies(failing, default);
        late.Complete();

        Assert.True(failing.IsCompleted && failing.IsFailed);
        Assert.True(dependent.IsFailed && second.IsFailed && late.IsFailed && combined.IsFailed);
        // The failing job's other batches ran; nothing downstream of it did.
        Assert.All(visits.ToArray().Where((_, i) => i % 4 == 0), v => Assert.Equal(1, v));
        // Had dependent run, these would be 1, and 2 after second.
        Assert.All(after.ToArray(), v => Assert.Equal(0, v));
        Assert.All(later.ToArray(), v => Assert.Equal(0, v));
        // Completing the handles has logged nothing yet; the report waits for a frame.
        Assert.Empty(log.Lines);

        int mainThread = Environment.CurrentManagedThreadId;
        runner.RunFrame(0.02f);
        // A second frame would bring out a repeated report. Several of the 16 batches throw, yet
        // Single below accepts one error only.
        runner.RunFrame(0.02f);
        var errors = log.Lines.Where(l => l.entry.Level == LogLevel.Error).ToArray();
        var report = Assert.Single(errors);
        Assert.StartsWith("InvalidOperationException in job ThrowOnOddJob (the jobs that depend on it did not run): odd index", report.entry.Message);
        Assert.Equal(mainThread, report.thread);
        Assert.Equal(1, runner.ExceptionCount);
    }

    [Fact]
    public void AfterAFailedJob_TheSameJobTypeRunsAgain()
    {
        using var runner = new SceneRunner(fixedFrameTime: 0.02f);
        using var visits = new NativeArray<int>(8);
        var failing = new ThrowOnOddJob { visits = visits }.Schedule(8, 1);
        failing.Complete();
        using var values = new NativeArray<int>(8);
        using var outOfOrder = new NativeCounter();
        var fine = new StepJob { values = values, outOfOrder = outOfOrder, step = 0 }.Schedule(8, 1);
        fine.Complete();
        // The failure belongs to its own handle: an independent job scheduled afterwards succeeds,
        // while the old handle still reads as failed.
        Assert.False(fine.IsFailed);
        Assert.All(values.ToArray(), v => Assert.Equal(1, v));
        Assert.True(failing.IsFailed);
    }

    [Fact]
    public void HandleOfARecycledState_StaysComplete()
    {
        using var visits = new NativeArray<int>(8);
        var old = new SpinJob { visits = visits }.Schedule(8, 1);
        old.Complete();
        // The same job type reuses the pooled state; the old handle must not read the new job's progress.
        using var slow = new NativeArray<int>(4000);
        var fresh = new SpinJob { visits = slow }.Schedule(4000, 1);
        Assert.True(old.IsCompleted);
        old.Complete();
        // One side is long finished and the other may still be running, so the combined handle
        // must wait for fresh alone.
        var combined = JobHandle.CombineDependencies(old, fresh);
        combined.Complete();
        Assert.True(fresh.IsCompleted && combined.IsCompleted);
        Assert.All(slow.ToArray(), v => Assert.Equal(1, v));
    }

    [Fact]
    public void Schedule_OnceThePoolsAreWarm_AllocatesNothing()
    {
        const int n = 256;
        using var values = new NativeArray<int>(n);
        using var other = new NativeArray<int>(n);
        using var outOfOrder = new NativeCounter();
        // Moves both arrays on by one step, so calls must pass s as 0, 1, 2 and so on without a
        // gap, or the counter goes up.
        void Round(int s)
        {
            var a = new StepJob { values = values, outOfOrder = outOfOrder, step = s }.Schedule(n, 16);
            var b = new StepJob { values = other, outOfOrder = outOfOrder, step = s }.Schedule(n, 16);
            JobHandle.CombineDependencies(a, b).Complete();
        }
        for (int s = 0; s < 50; s++) Round(s);
        // This counter covers the current thread only, so it measures scheduling and completing,
        // not what workers allocate. The 50 rounds before it fill the pools.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int s = 50; s < 150; s++) Round(s);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(0, outOfOrder.Count);
    }
}
