/*
 * Checks that a job scheduled during a frame gets to the worker threads, both when nobody waits
 * for it and when the frame itself completes it. `RunOneFrame` runs a callback inside a
 * component's frame, the callback creates a `Started`, and each batch records the thread slot it
 * ran on. The slots then tell who did the work: 0 is a thread outside the job system, and a higher
 * number is a worker.
 */
using Engine.Jobs;

namespace Engine.Tests.Jobs.Behavior;

public class FrameJobWakeTests
{
    // Each batch notes which thread ran it (0: a thread outside the job system) and takes a while.
    struct NoteThreadJob : IJobParallelFor
    {
        public NativeArray<int> slots;
        public NativeCounter done;
        public void Execute(int index)
        {
            Thread.Sleep(1);
            slots[index] = JobScheduler.ThreadSlot;
            // Counted after the slot is written, so a full count means that each batch has left
            // its note.
            done.Increment();
        }
    }

    sealed class Starter : Component
    {
        public Action? onFrame;
        protected internal override void OnFrame() => onFrame?.Invoke();
    }

    /// <summary>
    /// Owns the job together with the native memory it writes to, so that both end in the right
    /// order.
    /// </summary>
    sealed class Started : IDisposable
    {
        public readonly NativeArray<int> slots;
        public readonly NativeCounter done = new();
        public readonly JobHandle handle;

        public Started(int batches)
        {
            slots = new NativeArray<int>(batches);
            // -1 marks a batch that never ran, since 0 is already a real answer.
            slots.AsSpan().Fill(-1);
            handle = new NoteThreadJob { slots = slots, done = done }.Schedule(batches, 1);
        }

        public void Dispose()
        {
            // The job must be finished before its memory is freed, as the workers may still be
            // writing to it.
            handle.Complete();
            slots.Dispose();
            done.Dispose();
        }
    }

    /// <summary>
    /// The runner is disposed on return, so a job the callback leaves running outlives it.
    /// </summary>
    static void RunOneFrame(Action onFrame)
    {
        using var runner = new SceneRunner(fixedFrameTime: 1f / 60);
        var obj = new SceneObject("Starter");
        obj.AddComponent<Starter>().onFrame = onFrame;
        runner.ActiveScene.AddRoot(obj);
        runner.RunFrame(1f / 60);
    }

    [Fact]
    public void JobStartedInAFrame_RunsOnTheWorkersAfterTheFrame_WithoutAnyoneWaiting()
    {
        Started? job = null;
        // `??=` starts a single job even if the callback is called again.
        RunOneFrame(() => job ??= new Started(16));
        using (job)
        {
            // Nobody waits or helps: the frame's end woke the workers.
            var clock = System.Diagnostics.Stopwatch.StartNew();
            while (job!.done.Count < 16 && clock.Elapsed < TimeSpan.FromSeconds(20)) Thread.Sleep(5);
            Assert.Equal(16, job.done.Count);
            Assert.All(job.slots.ToArray(), s => Assert.True(s > 0, $"batch ran on thread slot {s}"));
        }
    }

    [Fact]
    public void JobCompletedInTheFrameThatStartedIt_IsSharedWithTheWorkers()
    {
        int[] slots = [];
        RunOneFrame(() =>
        {
            if (slots.Length > 0) return;
            using var job = new Started(64);
            job.handle.Complete();
            slots = job.slots.ToArray();
        });
        // The completing thread may run batches itself, so slot 0 is allowed here. What matters is
        // that at least one batch went to a worker.
        Assert.All(slots, s => Assert.True(s >= 0));
        Assert.Contains(slots, s => s > 0);
    }
}
