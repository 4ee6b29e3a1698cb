using System.Collections.Concurrent;
using System.Reflection;

namespace Engine.Jobs;

/// <summary>Schedules parallel-for jobs on the .NET thread pool, or runs them on the calling thread.</summary>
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
        var copy = job;
        var name = typeof(T).Name;
        var containers = ContainersOf(copy, name);
        Task task;
        if (dependsOn.Task is null || dependsOn.Task.IsCompleted)
            task = Task.Run(() => RunBatches(copy, length, batchSize, name));
        else
            task = dependsOn.Task.ContinueWith(_ => RunBatches(copy, length, batchSize, name),
                CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
        var handle = new JobHandle(task);
        foreach (var c in containers) c.MarkInUse(handle);
        return handle;
    }

    /// <summary>Runs the whole job now on the calling thread.</summary>
    public static void Run<T>(this T job, int length) where T : struct, IJobParallelFor
    {
        ArgumentOutOfRangeException.ThrowIfNegative(length);
        for (int i = 0; i < length; i++) job.Execute(i);
    }

    /// <summary>Waits for <paramref name="dependsOn"/>, then runs the whole job on the calling thread.</summary>
    public static void Run<T>(this T job, int length, JobHandle dependsOn) where T : struct, IJobParallelFor
    {
        dependsOn.Complete();
        job.Run(length);
    }

    static void RunBatches<T>(T job, int length, int batchSize, string name) where T : struct, IJobParallelFor
    {
        try
        {
            int batches = (length + batchSize - 1) / batchSize;
            if (batches <= 1)
            {
                for (int i = 0; i < length; i++) job.Execute(i);
                return;
            }
            Parallel.For(0, batches, b =>
            {
                int start = b * batchSize, end = Math.Min(length, start + batchSize);
                var local = job;
                for (int i = start; i < end; i++) local.Execute(i);
            });
        }
        catch (Exception e)
        {
            var inner = e is AggregateException a ? a.Flatten().InnerException ?? e : e;
            Log.Error($"job {name} failed: {inner.GetType().Name}: {inner.Message}");
            throw;
        }
    }

    static readonly ConcurrentDictionary<Type, FieldInfo[]> ContainerFields = new();

    /// <summary>The native containers a job holds; a disposed one fails the scheduling at once.</summary>
    static List<INativeContainer> ContainersOf(object job, string jobName)
    {
        var found = new List<INativeContainer>();
        Collect(job, found, jobName, depth: 0);
        return found;
    }

    // Containers may sit in the job's own fields or inside plain struct fields of it (a bundle of buffers).
    static void Collect(object boxed, List<INativeContainer> found, string jobName, int depth)
    {
        foreach (var f in ContainerFields.GetOrAdd(boxed.GetType(), FieldsWorthVisiting))
        {
            var value = f.GetValue(boxed);
            if (value is INativeContainer c)
            {
                if (!c.IsCreated) throw new ObjectDisposedException(f.FieldType.Name, $"job {jobName} uses its field '{f.Name}' after it was disposed");
                found.Add(c);
            }
            else if (value is not null && depth < 4) Collect(value, found, jobName, depth + 1);
        }
    }

    static FieldInfo[] FieldsWorthVisiting(Type t) => t
        .GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)
        .Where(f => typeof(INativeContainer).IsAssignableFrom(f.FieldType) ||
                    (f.FieldType.IsValueType && !f.FieldType.IsPrimitive && !f.FieldType.IsEnum && !f.FieldType.IsPointer &&
                     f.FieldType.Namespace != "System.Numerics" && f.FieldType != t))
        .ToArray();
}
