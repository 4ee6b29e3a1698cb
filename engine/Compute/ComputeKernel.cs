using System.Runtime.CompilerServices;
using ILGPU;
using ILGPU.Runtime;
using Engine.Jobs;

namespace Engine.Compute;

/// <summary>
/// One kernel of a program: a name, the thread-group size it declares, and how it gathers its arguments from the
/// program's named parameters. Kernel code runs once per thread id, for every thread of every dispatched group;
/// ids at or beyond the work size must be ignored by the kernel itself.
/// </summary>
public abstract class ComputeKernel(string name, int groupX, int groupY, int groupZ)
{
    static readonly List<ComputeKernel> Loaded = new();

    public string name { get; } = name;
    public Index3D groupSize { get; } = new(groupX, groupY, groupZ);

    /// <summary>
    /// Starts the kernel over <paramref name="groups"/> once <paramref name="dependsOn"/> has completed; the handle
    /// completes when every group has run. Where the device runs kernels itself, it waits for the dependency, runs
    /// the kernel and returns a completed handle.
    /// </summary>
    internal abstract JobHandle Schedule(ComputeShader program, int kernelIndex, Index3D groups, JobHandle dependsOn);

    /// <summary>Compiles the kernel for the device now, if it runs there compiled (nothing to do on the job path).</summary>
    public abstract void Prepare();

    internal static void ForgetLoadedKernels()
    {
        foreach (var k in Loaded) k.Forget();
        Loaded.Clear();
    }

    private protected abstract void Forget();

    private protected static void Remember(ComputeKernel kernel) => Loaded.Add(kernel);
}

/// <summary>The code of a kernel: called for one thread id with the kernel's arguments.</summary>
public interface IKernelBody<TArgs> where TArgs : struct
{
    static abstract void Execute(Index3D thread, TArgs args);
}

/// <summary>
/// A kernel body that can also run a row of threads in one call, as the processor's vector units can: the job path
/// then calls <see cref="ExecuteRow"/> once per row of each group instead of <see cref="IKernelBody{TArgs}.Execute"/>
/// once per thread. A row must leave exactly what the calls of Execute for its threads would (the same bits), so
/// that every device and path makes the same result; an accelerator only ever runs Execute.
/// </summary>
public interface IKernelRowBody<TArgs> : IKernelBody<TArgs> where TArgs : struct
{
    /// <summary>Threads (x, y, z) for x from <paramref name="x"/> to x + <paramref name="count"/> − 1.</summary>
    static abstract void ExecuteRow(int x, int y, int z, int count, TArgs args);
}

/// <summary>
/// A kernel whose code is <typeparamref name="TBody"/>. On the job path a dispatch is one parallel-for job of a lane
/// per worker and one for the thread that waits; each lane claims runs of groups from a shared cursor until none is
/// left, large runs first and smaller ones as the work runs out, so that uneven groups (cells with surface and cells
/// without) even out over the threads; a body with row code (<see cref="IKernelRowBody{TArgs}"/>) is called once per
/// row of a group. On an accelerator the kernel is compiled once from <see cref="entry"/>, a static method that calls
/// the same per-thread code with ILGPU's global thread index.
/// </summary>
public sealed class ComputeKernel<TBody, TArgs>(string name, int groupX, int groupY, int groupZ,
    Func<ComputeShader, int, TArgs> gather, Action<TArgs> entry) : ComputeKernel(name, groupX, groupY, groupZ)
    where TBody : struct, IKernelBody<TArgs>
    where TArgs : struct
{
    Action<KernelConfig, TArgs>? _compiled;

    /// <summary>Dispatches of at most this many threads run on the calling thread instead of the workers.</summary>
    public const int InlineThreads = 1024;

    /// <summary>Threads one work item of the job path runs at least.</summary>
    public const int MinThreadsPerWorkItem = 512;

    internal override JobHandle Schedule(ComputeShader program, int kernelIndex, Index3D groups, JobHandle dependsOn)
    {
        var args = gather(program, kernelIndex);
        if (ComputeDevice.RunsOnJobs) return ScheduleOnJobs(groups, args, dependsOn);
        dependsOn.Complete();
        RunOnAccelerator(groups, args);
        return default;
    }

    JobHandle ScheduleOnJobs(Index3D groups, TArgs args, JobHandle dependsOn)
    {
        var job = new LaneJob { args = args, groups = groups, size = groupSize };
        int count = groups.X * groups.Y * groups.Z;
        // A tiny dispatch costs less on this thread than waking workers for it.
        if (count == 1 || (long)count * groupSize.Size <= InlineThreads)
        {
            dependsOn.Complete();
            for (int g = 0; g < count; g++) job.RunGroup(g);
            return default;
        }
        // Runs of at least a few thousand threads: waking a worker costs more than a small group's work.
        int minimum = (MinThreadsPerWorkItem + (int)groupSize.Size - 1) / (int)groupSize.Size;
        int lanes = Math.Min(JobScheduler.WorkerCount + 1, (count + minimum - 1) / minimum);
        job.cursor = new GroupCursor(count, minimum, lanes);
        return job.Schedule(lanes, 1, dependsOn);
    }

    void RunOnAccelerator(Index3D groups, TArgs args)
    {
        Prepare();
        _compiled!(new KernelConfig(groups, groupSize), args);
        ComputeDevice.Accelerator.Synchronize();
    }

    public override void Prepare()
    {
        if (_compiled is not null || ComputeDevice.RunsOnJobs) return;
        _compiled = ComputeDevice.Accelerator.LoadStreamKernel(entry);
        Remember(this);
    }

    private protected override void Forget() => _compiled = null;

    // The body's row code where it has some (IKernelRowBody), bound once for the kernel type.
    delegate void RowRunner(int x, int y, int z, int count, TArgs args);

    static readonly RowRunner? Rows = typeof(IKernelRowBody<TArgs>).IsAssignableFrom(typeof(TBody))
        ? (RowRunner)Delegate.CreateDelegate(typeof(RowRunner),
            typeof(TBody).GetMethod(nameof(IKernelRowBody<TArgs>.ExecuteRow), [typeof(int), typeof(int), typeof(int), typeof(int), typeof(TArgs)])!)
        : null;

    struct LaneJob : IJobParallelFor
    {
        public TArgs args;
        public Index3D groups, size;
        public GroupCursor cursor;

        // Kernel code runs as one call per thread, millions per dispatch: compiled optimised from the first call, as
        // a GPU compiles a kernel before it runs, rather than run unoptimised until the runtime has counted enough.
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public void Execute(int lane)
        {
            while (cursor.TryClaim(out int start, out int end))
                for (int g = start; g < end; g++) RunGroup(g);
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public readonly void RunGroup(int index)
        {
            int gx = index % groups.X, gy = index / groups.X % groups.Y, gz = index / (groups.X * groups.Y);
            int x0 = gx * size.X, y0 = gy * size.Y, z0 = gz * size.Z;
            if (Rows is { } row)
            {
                for (int z = 0; z < size.Z; z++)
                for (int y = 0; y < size.Y; y++)
                    row(x0, y0 + y, z0 + z, size.X, args);
                return;
            }
            for (int z = 0; z < size.Z; z++)
            for (int y = 0; y < size.Y; y++)
            for (int x = 0; x < size.X; x++)
                TBody.Execute(new Index3D(x0 + x, y0 + y, z0 + z), args);
        }
    }
}

/// <summary>
/// The groups of one dispatch still to run, claimed by the lanes in runs: each claim takes the remaining groups over
/// eight times the lanes (at least <c>minimum</c>), so runs shrink as the dispatch nears its end, and a thread that
/// loses its core on a busy machine holds back little of the dispatch. Any thread.
/// </summary>
sealed class GroupCursor(int count, int minimum, int lanes)
{
    int _next;

    public bool TryClaim(out int start, out int end)
    {
        while (true)
        {
            start = Volatile.Read(ref _next);
            if (start >= count)
            {
                end = start;
                return false;
            }
            end = Math.Min(count, start + Math.Max(minimum, (count - start) / (8 * lanes)));
            if (Interlocked.CompareExchange(ref _next, end, start) == start) return true;
        }
    }
}
