/*
 * Checks that one job started in a frame spreads over several workers, and that those workers run
 * at lowered priority while the test's own thread does not. Each batch writes its thread slot,
 * nice value and a lowered flag into native arrays that the test reads once the job is complete.
 * The arrays are declared ahead of the runner and outlive it, because the job is still running
 * when the runner is disposed.
 */
using Engine.Jobs;

namespace Engine.Tests.Jobs.Behavior;

public class WorkerPriorityTests
{
    // Each batch notes the thread that ran it, how that thread is scheduled, and takes a while.
    struct NoteSchedulingJob : IJobParallelFor
    {
        public NativeArray<int> slots;
        public NativeArray<int> nice;
        public NativeArray<int> lowered;
        public void Execute(int index)
        {
            // The pause keeps a worker busy long enough for others to wake and take batches;
            // without it one worker could finish all 32.
            Thread.Sleep(2);
            slots[index] = JobScheduler.ThreadSlot;
            nice[index] = BackgroundPriority.CurrentNice();
            // Written as 1 or 0. Linux is judged by the thread's batch scheduling, other systems
            // by its .NET priority.
            lowered[index] = OperatingSystem.IsLinux()
                ? (BackgroundPriority.IsBatchThread() ? 1 : 0)
                : (Thread.CurrentThread.Priority == ThreadPriority.BelowNormal ? 1 : 0);
        }
    }

    sealed class Starter : Component
    {
        public Action? onFrame;
        protected internal override void OnFrame() => onFrame?.Invoke();
    }

    [Fact]
    public void FrameJob_WokenFromOneWorker_SpreadsOverSeveral_AllBelowTheMainThread()
    {
        const int batches = 32;
        using var slots = new NativeArray<int>(batches);
        using var nice = new NativeArray<int>(batches);
        using var lowered = new NativeArray<int>(batches);
        slots.AsSpan().Fill(-1);
        JobHandle handle = default;
        bool started = false;
        using (var runner = new SceneRunner(fixedFrameTime: 1f / 60))
        {
            var obj = new SceneObject("Starter");
            obj.AddComponent<Starter>().onFrame = () =>
            {
                if (started) return;
                // Scheduling twice would let two jobs write to the same arrays.
                started = true;
                handle = new NoteSchedulingJob { slots = slots, nice = nice, lowered = lowered }.Schedule(batches, 1);
            };
            runner.ActiveScene.AddRoot(obj);
            runner.RunFrame(1f / 60);
        }
        // Nobody helps: the workers alone run it, each woken by the one before it.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!handle.IsCompleted && clock.Elapsed < TimeSpan.FromSeconds(20)) Thread.Sleep(5);
        // Comes after the wait on purpose. If the wait ran out, batches that this thread then ran
        // itself would show as slot 0 and fail the check below.
        handle.Complete();

        var ran = slots.ToArray();
        Assert.All(ran, s => Assert.True(s > 0, $"batch ran on thread slot {s}"));
        // With fewer than three workers, all of them must have taken part: two workers need two
        // distinct slots.
        Assert.True(ran.Distinct().Count() >= Math.Min(3, JobScheduler.WorkerCount),
            $"the frame's one wake reached {ran.Distinct().Count()} of {JobScheduler.WorkerCount} workers");
        Assert.All(lowered.ToArray(), l => Assert.Equal(1, l));
        if (OperatingSystem.IsLinux())
        {
            // A higher nice value means a lower priority, so workers may be at the set value or
            // above it.
            Assert.All(nice.ToArray(), n => Assert.True(n >= BackgroundPriority.Nice, $"a worker at nice {n}"));
            Assert.False(BackgroundPriority.IsBatchThread(), "the test's own thread was lowered too");
        }
    }
}
