using System.Diagnostics;
using Engine;

namespace OrbolithCom;

/// <summary>
/// The main thread's time for taking finished chunk meshes, per frame: once the chunks have spent
/// <see cref="BudgetMilliseconds"/> in a frame, a chunk whose mesh is ready waits for the next frame, where it goes
/// first whatever that frame has spent, so a mesh is late by one frame at most. The first hand-off of a frame always
/// goes. Runs that must replay exactly take every mesh in the frame after its job, as before. Each run counts its
/// own frames. Main thread.
/// </summary>
public static class MeshHandOff
{
    /// <summary>Hand-off time per frame before ready meshes start waiting for the next frame.</summary>
    public static double BudgetMilliseconds = 1.0;

    sealed class Spending
    {
        public int frame = -1;
        public long spent;
        public int deferred;
    }

    static readonly RunnerLocal<Spending> Run = new();

    /// <summary>Hand-offs this run has put off to a later frame.</summary>
    public static int Deferred => Run.Value.deferred;

    /// <summary>True when a ready mesh may be taken now; <paramref name="owed"/> marks one put off last frame.</summary>
    public static bool MayTake(bool owed)
    {
        var run = Run.Value;
        if (run.frame != Time.frameCount)
        {
            run.frame = Time.frameCount;
            run.spent = 0;
        }
        if (owed || run.spent == 0 || Stopwatch.GetElapsedTime(0, run.spent).TotalMilliseconds < BudgetMilliseconds) return true;
        run.deferred++;
        return false;
    }

    /// <summary>Adds the time since <paramref name="start"/> (a <see cref="Stopwatch"/> timestamp) to this frame's.</summary>
    public static void Spent(long start) => Run.Value.spent += Math.Max(1, Stopwatch.GetTimestamp() - start);
}
