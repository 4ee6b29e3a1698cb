using System.Collections.Concurrent;

namespace Engine;

/// <summary>
/// Work handed to the main thread from anywhere (a finished background check, a resource load): the runner runs
/// what was posted once per frame, after the frame callbacks and before routines resume. Post is thread-safe.
/// </summary>
public static class MainThread
{
    static readonly ConcurrentQueue<Action> Pending = new();
    static readonly List<Task> InFlight = new();

    public static void Post(Action work) => Pending.Enqueue(work);

    /// <summary>
    /// Posts <paramref name="work"/> once <paramref name="task"/> has finished. In a run that must replay exactly
    /// (fixed frame times), the next frame waits for the task, so the work runs at the same frame in every replay
    /// however busy the machine is.
    /// </summary>
    public static void PostWhenDone(Task task, Action work)
    {
        var posted = task.ContinueWith(_ => Post(work), TaskScheduler.Default);
        if (SceneRunner.Current?.ReplaysExactly != true) return;
        lock (InFlight) InFlight.Add(posted);
    }

    public static int PendingCount => Pending.Count;

    /// <summary>Runs what was posted before this call; work posted while it runs waits for the next frame.</summary>
    internal static void RunPending()
    {
        WaitForInFlight();
        for (int n = Pending.Count; n > 0 && Pending.TryDequeue(out var work); n--)
        {
            try { work(); }
            catch (Exception e) { Failures.Report($"main-thread work {Failures.Describe(work)}", e); }
        }
    }

    // A task that hangs must not hang the game: after a long wait the frame goes on and the work comes when it comes.
    static void WaitForInFlight()
    {
        Task[] waiting;
        lock (InFlight)
        {
            if (InFlight.Count == 0) return;
            waiting = InFlight.ToArray();
            InFlight.Clear();
        }
        Task.WaitAll(waiting, TimeSpan.FromSeconds(10));
    }

    internal static void Clear()
    {
        Pending.Clear();
        lock (InFlight) InFlight.Clear();
    }
}
