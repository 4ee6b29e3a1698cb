using ILGPU;
using ILGPU.Runtime;
using ILGPU.Runtime.CPU;

namespace Engine.Compute;

/// <summary>
/// The process's one ILGPU context and accelerator, created on first use. With <see cref="ComputeMode.Auto"/> a
/// CUDA or OpenCL device is tried first; creating one can throw (an old OpenCL device, a missing driver), and the CPU
/// takes over then. On the CPU, kernels run by default through the engine's job system: the same kernel code,
/// called per thread id from parallel-for work items, measured far faster here than ILGPU's CPU accelerator, which
/// remains selectable (<see cref="CpuPath"/>) for comparison. Main thread.
/// </summary>
public static class ComputeDevice
{
    static Context? _context;
    static Accelerator? _accelerator;
    static ComputeMode _mode = ComputeMode.Auto;
    static CpuKernelPath _cpuPath = CpuKernelPath.Jobs;

    /// <summary>Chosen before the device is first used; changing it afterwards closes the device so the next use reopens it.</summary>
    public static ComputeMode Mode
    {
        get => _mode;
        set { if (_mode != value) { Shutdown(); _mode = value; } }
    }

    /// <summary>How kernels run when the device is the CPU.</summary>
    public static CpuKernelPath CpuPath
    {
        get => _cpuPath;
        set { if (_cpuPath != value) { Shutdown(); _cpuPath = value; } }
    }

    public static bool IsOpen => _accelerator is not null;

    public static Accelerator Accelerator => _accelerator ?? Open();

    /// <summary>True when kernels run through the job system instead of being launched on the accelerator.</summary>
    public static bool RunsOnJobs => Accelerator.AcceleratorType == AcceleratorType.CPU && _cpuPath == CpuKernelPath.Jobs;

    /// <summary>True when kernels are compiled for the device before they first run (every path but the job system).</summary>
    public static bool CompilesKernels => !RunsOnJobs;

    /// <summary>"cpu" or "cpu (ILGPU accelerator)", or the GPU's kind and name such as "cuda: NVIDIA …".</summary>
    public static string Name
    {
        get
        {
            var a = Accelerator;
            if (a.AcceleratorType != AcceleratorType.CPU) return $"{a.AcceleratorType.ToString().ToLowerInvariant()}: {a.Name}";
            return _cpuPath == CpuKernelPath.Jobs ? "cpu" : "cpu (ILGPU accelerator)";
        }
    }

    static Accelerator Open()
    {
        _context = _mode == ComputeMode.Auto ? TryContextWithGpus() : null;
        _context ??= Context.Create(builder => builder.CPU().Optimize(OptimizationLevel.O1));
        _accelerator = _mode == ComputeMode.Auto ? TryGpu(_context) : null;
        // Kernels on the job path never launch here, so the accelerator only owns memory and starts no threads of its
        // own. For ILGPU's own CPU path one emulated multiprocessor holds a whole group of the largest size that the
        // kernel programs of the loaded assemblies declare, in warps of 16 threads.
        _accelerator ??= _cpuPath == CpuKernelPath.Jobs
            ? _context.GetCPUDevice(0).CreateCPUAccelerator(_context, CPUAcceleratorMode.Sequential)
            : new CPUDevice(CpuWarp, WarpsFor(ComputePrograms.LargestGroup()), 1).CreateCPUAccelerator(_context, CPUAcceleratorMode.Parallel);
        Log.Info("compute device: " + Name);
        return _accelerator;
    }

    const int CpuWarp = 16;

    /// <summary>Warps of the emulated CPU multiprocessor that hold a group of that many threads.</summary>
    internal static int WarpsFor(long groupThreads) => (int)Math.Max(1, (groupThreads + CpuWarp - 1) / CpuWarp);

    // Looking for GPUs loads their drivers, which can fail on a machine with a broken one: the CPU then serves alone.
    static Context? TryContextWithGpus()
    {
        try { return Context.Create(builder => builder.Default().Optimize(OptimizationLevel.O1)); }
        catch (Exception e)
        {
            Log.Warning($"compute: looking for a GPU failed ({e.Message}); using the CPU");
            return null;
        }
    }

    static Accelerator? TryGpu(Context context)
    {
        foreach (var device in context.Devices)
        {
            if (device.AcceleratorType == AcceleratorType.CPU) continue;
            try { return device.CreateAccelerator(context); }
            catch (Exception e) { Log.Warning($"compute device '{device.Name}' cannot be used ({e.Message}); trying the next"); }
        }
        return null;
    }

    /// <summary>Closes the accelerator and the context; live buffers and textures are released first.</summary>
    public static void Shutdown()
    {
        ComputeResources.ReleaseAll();
        ComputeKernel.ForgetLoadedKernels();
        _accelerator?.Dispose();
        _context?.Dispose();
        _accelerator = null;
        _context = null;
    }
}

/// <summary>How kernels run on a CPU device.</summary>
public enum CpuKernelPath
{
    /// <summary>Kernel code called per thread id from the engine's job system (the default, far faster here).</summary>
    Jobs,
    /// <summary>ILGPU's own CPU accelerator, which emulates GPU thread groups.</summary>
    Accelerator,
}
