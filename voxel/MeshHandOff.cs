using System.Diagnostics;
using Engine;

namespace OrbolithCom;

/// <summary>
/// The main thread's time for taking finished chunk meshes, per frame: once the chunks have spent
/// <see cref="BudgetMilliseconds"/> in a frame, a chunk whose mesh is ready waits for the next frame, where it goes
/// first whatever that frame has spent, so a mesh is late by one frame at most. The first hand-off of a frame always
/// goes. Runs that must replay exactly take every mesh in the frame after its job, as before. Main thread.
/// </summary>
public static class MeshHandOff
{
    /// <summary>Hand-off time per frame before ready meshes start waiting for the next frame.</summary>
    public static double BudgetMilliseconds = 1.0;

    // The frame spending is counted for: its number and its runner (a new runner counts frames from 0 again).
    static int _frame = -1;
    static SceneRunner? _runner;
    static long _spent;

    /// <summary>Hand-offs put off to a later frame so far (for the bench and tests).</summary>
    public static int Deferred { get; private set; }

    /// <summary>True when a ready mesh may be taken now; <paramref name="owed"/> marks one put off last frame.</summary>
    public static bool MayTake(bool owed)
    {
        if (_frame != Time.frameCount || !ReferenceEquals(_runner, SceneRunner.Current))
        {
            _frame = Time.frameCount;
            _runner = SceneRunner.Current;
            _spent = 0;
        }
        if (owed || _spent == 0 || Stopwatch.GetElapsedTime(0, _spent).TotalMilliseconds < BudgetMilliseconds) return true;
        Deferred++;
        return false;
    }

    /// <summary>Adds the time since <paramref name="start"/> (a <see cref="Stopwatch"/> timestamp) to this frame's.</summary>
    public static void Spent(long start) => _spent += Math.Max(1, Stopwatch.GetTimestamp() - start);

    /// <summary>Forgets the frame's spending and the count (a new process state).</summary>
    public static void Reset()
    {
        _frame = -1;
        _runner = null;
        _spent = 0;
        Deferred = 0;
    }
}
