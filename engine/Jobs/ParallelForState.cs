namespace Engine.Jobs;

/// <summary>Pooled state of a parallel-for job of one struct type, so scheduling neither boxes nor allocates.</summary>
internal sealed class ParallelForState<T> : JobState where T : struct, IJobParallelFor
{
    static readonly Stack<ParallelForState<T>> Pool = new();
    static readonly string JobName = typeof(T).Name;
    static readonly RangeRunner? RunRange = BatchRunner.For<T>();

    T _job;
    int _length;
    int _batchSize;

    protected override string Name => JobName;

    internal static JobHandle Start(in T job, int length, int batchSize, out ParallelForState<T> state)
    {
        lock (Pool) state = Pool.Count > 0 ? Pool.Pop() : new ParallelForState<T>();
        state._job = job;
        state._length = length;
        state._batchSize = batchSize;
        int batches = (int)(((long)length + batchSize - 1) / batchSize);
        return state.Begin(batches, dependencies: 1);
    }

    protected override void ExecuteBatch(int batch)
    {
        int start = batch * _batchSize, end = (int)Math.Min(_length, (long)start + _batchSize);
        // Each batch works on its own copy, as a job's fields are its per-batch scratch.
        var local = _job;
        RunOnThisThread(ref local, start, end);
    }

    /// <summary>Indices [start, end) of the job on the calling thread, as one range where the job takes ranges.</summary>
    internal static void RunOnThisThread(ref T job, int start, int end)
    {
        if (RunRange is not null) RunRange(ref job, start, end);
        else for (int i = start; i < end; i++) job.Execute(i);
    }

    internal delegate void RangeRunner(ref T job, int start, int end);

    // Jobs that take whole ranges are called through a delegate bound once per type, so neither path boxes.
    static class BatchRunner
    {
        internal static RangeRunner? For<TJob>() where TJob : struct =>
            typeof(IJobParallelForBatch).IsAssignableFrom(typeof(TJob))
                ? (RangeRunner)Delegate.CreateDelegate(typeof(RangeRunner),
                    typeof(BatchRunner).GetMethod(nameof(Run), System.Reflection.BindingFlags.Static | System.Reflection.BindingFlags.NonPublic)!
                        .MakeGenericMethod(typeof(TJob)))
                : null;

        static void Run<TJob>(ref TJob job, int start, int end) where TJob : struct, IJobParallelForBatch => job.ExecuteBatch(start, end);
    }

    protected override void ForgetWork() => _job = default;

    protected override void ReturnToPool()
    {
        _job = default;
        lock (Pool) Pool.Push(this);
    }
}
