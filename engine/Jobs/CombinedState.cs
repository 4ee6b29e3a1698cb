namespace Engine.Jobs;

/// <summary>A pooled job without work that completes when the jobs it was combined from have.</summary>
internal sealed class CombinedState : JobState
{
    static readonly Stack<CombinedState> Pool = new();

    protected override string Name => "combined";

    internal static JobHandle Combine(JobHandle a, JobHandle b)
    {
        CombinedState state;
        lock (Pool) state = Pool.Count > 0 ? Pool.Pop() : new CombinedState();
        var handle = state.Begin(batchCount: 0, dependencies: 2);
        state.After(a);
        state.After(b);
        state.DependencyDone();
        return handle;
    }

    protected override void ExecuteBatch(int batch) { }

    protected override void ReturnToPool()
    {
        lock (Pool) Pool.Push(this);
    }
}
