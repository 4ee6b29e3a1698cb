namespace Engine.Jobs;

/// <summary>
/// Handle of a scheduled job. The default handle is complete. Complete() blocks until the job (and what it
/// depends on) has finished; an exception thrown by the job is logged there, once.
/// </summary>
public readonly struct JobHandle
{
    internal readonly Task? Task;

    internal JobHandle(Task task) => Task = task;

    public bool IsCompleted => Task is null || Task.IsCompleted;

    public void Complete()
    {
        if (Task is null) return;
        try { Task.Wait(); }
        catch (AggregateException) { /* reported by the job itself */ }
    }

    public static JobHandle CombineDependencies(JobHandle a, JobHandle b)
    {
        if (a.Task is null || a.Task.IsCompleted) return b;
        if (b.Task is null || b.Task.IsCompleted) return a;
        return new JobHandle(System.Threading.Tasks.Task.WhenAll(a.Task, b.Task));
    }

    public static JobHandle CombineDependencies(params JobHandle[] handles)
    {
        var result = default(JobHandle);
        foreach (var h in handles) result = CombineDependencies(result, h);
        return result;
    }

    public static void CompleteAll(params JobHandle[] handles)
    {
        foreach (var h in handles) h.Complete();
    }
}
