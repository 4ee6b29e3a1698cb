using System.Collections.Concurrent;

namespace Engine;

/// <summary>
/// Work handed to the main thread from anywhere (a finished background check, a resource load): the runner runs
/// what was posted once per frame, after the frame callbacks and before routines resume. Post is thread-safe.
/// </summary>
public static class MainThread
{
    static readonly ConcurrentQueue<Action> Pending = new();

    public static void Post(Action work) => Pending.Enqueue(work);

    public static int PendingCount => Pending.Count;

    /// <summary>Runs what was posted before this call; work posted while it runs waits for the next frame.</summary>
    internal static void RunPending()
    {
        for (int n = Pending.Count; n > 0 && Pending.TryDequeue(out var work); n--)
        {
            try { work(); }
            catch (Exception e) { Failures.Report($"main-thread work {Failures.Describe(work)}", e); }
        }
    }

    internal static void Clear() => Pending.Clear();
}
