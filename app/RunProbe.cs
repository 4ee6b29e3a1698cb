using System.Diagnostics;
using Engine;
using Engine.Jobs;

namespace Kestrune.App;

/// <summary>
/// Watches a run for the figures a soak is judged by: each change away from a scene of the build with the native
/// allocations still live right after the unload (0 when a scene leaks nothing), and the process memory half way
/// through, at its peak and at the end. Main thread.
/// </summary>
sealed class RunProbe
{
    readonly SceneRunner _runner;
    readonly int _midFrame;
    double _midMB = double.NaN, _heapMidMB = double.NaN;

    public RunProbe(SceneRunner runner, int? frames)
    {
        _runner = runner;
        _midFrame = Math.Max(1, (frames ?? AppOptions.DefaultHeadlessFrames) / 2);
        runner.SceneUnloaded += OnUnloaded;
    }

    public int SceneChanges { get; private set; }
    public long NativeLiveAtSceneChange { get; private set; }

    void OnUnloaded(Scene scene)
    {
        if (scene.buildIndex < 0 || scene == _runner.PersistentScene) return;
        SceneChanges++;
        NativeLiveAtSceneChange = Math.Max(NativeLiveAtSceneChange, NativeMemoryTracker.LiveAllocations);
    }

    public void AfterFrame()
    {
        if (_runner.FrameCount != _midFrame) return;
        _midMB = WorkingSetMB();
        _heapMidMB = HeapMB();
    }

    /// <summary>Taken at the end of the frames, before the scene unloads.</summary>
    public RunMemory Memory()
    {
        double end = WorkingSetMB(), heapEnd = HeapMB();
        using var self = Process.GetCurrentProcess();
        return new RunMemory(Math.Round(self.PeakWorkingSet64 / 1048576.0, 1), double.IsNaN(_midMB) ? end : _midMB, end,
            double.IsNaN(_heapMidMB) ? heapEnd : _heapMidMB, heapEnd);
    }

    static double HeapMB() => Math.Round(GC.GetTotalMemory(forceFullCollection: true) / 1048576.0, 1);

    static double WorkingSetMB()
    {
        using var self = Process.GetCurrentProcess();
        return Math.Round(self.WorkingSet64 / 1048576.0, 1);
    }
}
