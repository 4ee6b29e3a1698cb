namespace Engine.Jobs;

/// <summary>
/// Shared state of one scheduled job: its batches, the dependencies it still waits for and the jobs waiting for
/// it. States are pooled and reused, so a handle carries the version it was issued for and reads the state as
/// complete once the version moved on. A job whose batch throws still runs its other batches, is reported once on
/// the main thread (an error naming the job, counted as an exception of the run), and fails the jobs that depend
/// on it: they complete without running, as their input is broken. A failed state is never reused, so its handles
/// keep reading it as failed. Any thread.
/// </summary>
internal abstract class JobState
{
    // Claims made while a state is not runnable (or already recycled) land far past any batch count.
    const int Closed = int.MaxValue / 2;

    // Version in the high bits, the completed flag in bit 0: one word, so a reader never pairs a fresh version
    // with a stale flag.
    long _stamp;
    int _pendingDependencies;
    int _nextBatch = Closed;
    int _unfinishedBatches;
    int _batchCount;
    // 1 when a batch of this job threw, 2 when a job it depends on failed (it then runs nothing).
    int _failed;
    Exception? _error;
    readonly List<JobState> _dependents = new(4);

    /// <summary>Guarded by the worker pool's ready lock.</summary>
    internal bool InReadyList;

    protected abstract string Name { get; }
    protected abstract void ExecuteBatch(int batch);

    /// <summary>Returns the state to its pool once it completed and its version moved on.</summary>
    protected abstract void ReturnToPool();

    /// <summary>Drops what the job held (its struct and buffers) from a state that is retired instead of pooled.</summary>
    protected virtual void ForgetWork() { }

    internal bool IsCompleted(long version)
    {
        long stamp = Volatile.Read(ref _stamp);
        return (stamp >> 1) != version || (stamp & 1) != 0;
    }

    /// <summary>True once the job of <paramref name="version"/> has completed failed (or without running).</summary>
    internal bool HasFailed(long version)
    {
        long stamp = Volatile.Read(ref _stamp);
        return (stamp >> 1) == version && (stamp & 1) != 0 && Volatile.Read(ref _failed) != 0;
    }

    internal bool HasUnclaimedBatches => Volatile.Read(ref _nextBatch) < _batchCount;

    /// <summary>
    /// Prepares a rented state for <paramref name="batchCount"/> batches that start after
    /// <paramref name="dependencies"/> calls of <see cref="DependencyDone"/> plus one for the scheduler itself.
    /// </summary>
    protected JobHandle Begin(int batchCount, int dependencies)
    {
        _batchCount = batchCount;
        _unfinishedBatches = batchCount;
        _failed = 0;
        _error = null;
        Volatile.Write(ref _pendingDependencies, dependencies + 1);
        return new JobHandle(this, Volatile.Read(ref _stamp) >> 1);
    }

    /// <summary>Counts <paramref name="dependency"/> done now, or once it completes.</summary>
    internal void After(JobHandle dependency)
    {
        if (dependency.TryAddDependent(this)) return;
        if (dependency.IsFailed) DependencyFailed();
        DependencyDone();
    }

    void DependencyFailed() => Interlocked.CompareExchange(ref _failed, 2, 0);

    internal bool TryAddDependent(long version, JobState dependent)
    {
        lock (_dependents)
        {
            if (IsCompleted(version)) return false;
            _dependents.Add(dependent);
            return true;
        }
    }

    internal void DependencyDone()
    {
        if (Interlocked.Decrement(ref _pendingDependencies) != 0) return;
        if (_batchCount == 0 || Volatile.Read(ref _failed) == 2)
        {
            Finish();
            return;
        }
        Volatile.Write(ref _nextBatch, 0);
        JobWorkers.Enqueue(this, _batchCount);
    }

    /// <summary>Claims and runs batches until none is left; returns whether it ran any.</summary>
    internal bool TryRunBatches()
    {
        bool ran = false;
        while (Volatile.Read(ref _nextBatch) < _batchCount)
        {
            // The batch count is read after the claim: a claim on a recycled state then matches its current job.
            int batch = Interlocked.Increment(ref _nextBatch) - 1;
            if (batch >= _batchCount) break;
            ran = true;
            try { ExecuteBatch(batch); }
            catch (Exception e) { ReportFailure(e); }
            if (Interlocked.Decrement(ref _unfinishedBatches) != 0) continue;
            // The state is recycled from here on; what it runs next is some other thread's business.
            Finish();
            break;
        }
        return ran;
    }

    void ReportFailure(Exception e)
    {
        if (Interlocked.CompareExchange(ref _failed, 1, 0) != 0) return;
        _error = e;
    }

    void Finish()
    {
        bool failed = Volatile.Read(ref _failed) != 0;
        // Posted before anything reads the job as completed, so a main thread that waited for it finds the report
        // queued by the next frame.
        if (_error is { } error) PostReport(Name, error);
        lock (_dependents) Interlocked.Or(ref _stamp, 1);
        // No dependent joins once the flag is set, so the list is stable here.
        foreach (var d in _dependents)
        {
            if (failed) d.DependencyFailed();
            d.DependencyDone();
        }
        _dependents.Clear();
        JobWorkers.SignalCompletion();
        Volatile.Write(ref _nextBatch, Closed);
        if (failed)
        {
            // Retired: the version never moves on, so every handle of this job keeps reading it as failed.
            ForgetWork();
            _error = null;
            return;
        }
        Volatile.Write(ref _stamp, ((Volatile.Read(ref _stamp) >> 1) + 1) << 1);
        ReturnToPool();
    }

    // Workers must not touch the run's state: the report goes to the main thread, which logs and counts it once.
    static void PostReport(string job, Exception error) =>
        MainThread.Post(() => Failures.Report($"job {job} (the jobs that depend on it did not run)", error));
}
