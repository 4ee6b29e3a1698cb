namespace Engine.Jobs;

/// <summary>
/// Schedules parallel-for jobs on the job system's worker threads, or runs them on the calling thread. Scheduling
/// allocates nothing once the pools are warm: per-job states are pooled per job type and containers are marked in
/// use through an accessor compiled once per type. Any thread.
/// </summary>
public static class JobScheduler
{
    /// <summary>
    /// Runs job.Execute(i) for i in [0, length) in batches of <paramref name="batchSize"/> on worker threads, after
    /// <paramref name="dependsOn"/> completes. The job is copied; its native buffers are shared and marked in use.
    /// </summary>
    public static JobHandle Schedule<T>(this T job, int length, int batchSize, JobHandle dependsOn = default)
        where T : struct, IJobParallelFor
    {
        ArgumentOutOfRangeException.ThrowIfNegative(length);
        if (batchSize < 1) batchSize = 1;
        JobContainers<T>.ThrowIfAnyDisposed(job);
        var handle = ParallelForState<T>.Start(job, length, batchSize, out var state);
        JobContainers<T>.MarkInUse(job, handle);
        state.After(dependsOn);
        // Releases the scheduler's own hold: the job may run (and even finish) from here on.
        state.DependencyDone();
        return handle;
    }

    /// <summary>Worker threads of the job system.</summary>
    public static int WorkerCount => JobWorkers.WorkerCount;

    /// <summary>
    /// Which thread runs the caller: 0 for any thread outside the job system (the main thread helping with its
    /// own job), 1 … <see cref="WorkerCount"/> for the workers. Jobs use it to give each thread its own output.
    /// </summary>
    public static int ThreadSlot => JobWorkers.ThreadSlot;

    /// <summary>
    /// Runs job batches on the calling thread until <paramref name="time"/> has passed, sleeping briefly when there
    /// is nothing to run; no new batch starts within <paramref name="margin"/> (default 3 ms) of the end, so the
    /// call returns close to on time. The main thread calls it to wait out the rest of a frame usefully.
    /// </summary>
    public static void HelpFor(TimeSpan time, TimeSpan? margin = null)
    {
        if (time <= TimeSpan.Zero) return;
        long now = System.Diagnostics.Stopwatch.GetTimestamp();
        long ticks = (long)(time.TotalSeconds * System.Diagnostics.Stopwatch.Frequency);
        long marginTicks = (long)((margin ?? TimeSpan.FromMilliseconds(3)).TotalSeconds * System.Diagnostics.Stopwatch.Frequency);
        JobWorkers.HelpUntil(now + ticks, marginTicks);
    }

    /// <summary>Runs the whole job now on the calling thread.</summary>
    public static void Run<T>(this T job, int length) where T : struct, IJobParallelFor
    {
        ArgumentOutOfRangeException.ThrowIfNegative(length);
        ParallelForState<T>.RunOnThisThread(ref job, 0, length);
    }

    /// <summary>Waits for <paramref name="dependsOn"/>, then runs the whole job on the calling thread.</summary>
    public static void Run<T>(this T job, int length, JobHandle dependsOn) where T : struct, IJobParallelFor
    {
        dependsOn.Complete();
        job.Run(length);
    }
}
