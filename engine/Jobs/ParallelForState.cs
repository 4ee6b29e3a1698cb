namespace Engine.Jobs;

/// <summary>Pooled state of a parallel-for job of one struct type, so scheduling neither boxes nor allocates.</summary>
internal sealed class ParallelForState<T> : JobState where T : struct, IJobParallelFor
{
    static readonly Stack<ParallelForState<T>> Pool = new();
    static readonly string JobName = typeof(T).Name;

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
        for (int i = start; i < end; i++) local.Execute(i);
    }

    protected override void ReturnToPool()
    {
        _job = default;
        lock (Pool) Pool.Push(this);
    }
}
