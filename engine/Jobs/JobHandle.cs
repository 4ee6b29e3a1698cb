namespace Engine.Jobs;

/// <summary>
/// Handle of a scheduled job. The default handle is complete. Complete() runs the job's unclaimed batches on the
/// calling thread and then blocks until the job (and what it depends on) has finished; an exception thrown by the
/// job is reported once on the main thread and does not reach the caller, who can read <see cref="IsFailed"/>.
/// </summary>
public readonly struct JobHandle
{
    readonly JobState? _state;
    readonly long _version;

    internal JobHandle(JobState state, long version)
    {
        _state = state;
        _version = version;
    }

    public bool IsCompleted => _state is null || _state.IsCompleted(_version);

    /// <summary>
    /// True once the job has completed with a batch that threw, or without running because a job it depends on
    /// failed: its output is not to be used.
    /// </summary>
    public bool IsFailed => _state is not null && _state.HasFailed(_version);

    public void Complete()
    {
        if (_state is not null) JobWorkers.WaitFor(_state, _version);
    }

    internal bool TryAddDependent(JobState dependent) => _state is not null && _state.TryAddDependent(_version, dependent);

    public static JobHandle CombineDependencies(JobHandle a, JobHandle b)
    {
        // A failed handle is kept: what depends on the combination must see the failure, and still wait for the other.
        if (a.IsCompleted && !a.IsFailed) return b;
        if ((b.IsCompleted && !b.IsFailed) || (a._state == b._state && a._version == b._version)) return a;
        return CombinedState.Combine(a, b);
    }

    public static JobHandle CombineDependencies(params ReadOnlySpan<JobHandle> handles)
    {
        var result = default(JobHandle);
        foreach (var h in handles) result = CombineDependencies(result, h);
        return result;
    }

    public static void CompleteAll(params ReadOnlySpan<JobHandle> handles)
    {
        foreach (var h in handles) h.Complete();
    }
}
