using System.Runtime.InteropServices;

namespace Engine;

/// <summary>
/// Puts the calling thread behind the main thread for the operating system's scheduler, so that on a busy machine
/// (a build running beside the game) a frame keeps its core when it wakes the process's own helpers. On Linux a
/// thread's <see cref="Thread.Priority"/> changes nothing (the normal scheduler ignores it), so there the thread
/// becomes a batch thread: once woken it waits for a core to come free instead of taking the waker's (a frame that
/// woke the job workers lost its core to them for 4–10 ms with builds running), and it keeps its full share of the
/// processor, so the jobs do not fall behind. Elsewhere it is <see cref="ThreadPriority.BelowNormal"/>. A thread may
/// always lower itself, so nothing here needs privileges; a refusal leaves the thread as it was. Call it on the
/// thread to lower.
/// </summary>
public static class BackgroundPriority
{
    /// <summary>Lowers the calling thread; true when the system took it.</summary>
    public static bool LowerCurrentThread()
    {
        // With pid 0 the policy is the calling thread's alone on Linux (threads do not share it).
        if (OperatingSystem.IsLinux()) return sched_setscheduler(0, SchedBatch, 0) == 0;
        Thread.CurrentThread.Priority = ThreadPriority.BelowNormal;
        return true;
    }

    /// <summary>Whether the calling thread is lowered: a batch thread on Linux, below normal elsewhere.</summary>
    public static bool IsCurrentThreadLowered() => OperatingSystem.IsLinux()
        ? sched_getscheduler(0) == SchedBatch
        : Thread.CurrentThread.Priority == ThreadPriority.BelowNormal;

    const int SchedBatch = 3;

    // The parameter is the one-int `struct sched_param`, 0 for the batch policy.
    [DllImport("libc", SetLastError = true)]
    static extern int sched_setscheduler(int pid, int policy, in int priority);

    [DllImport("libc", SetLastError = true)]
    static extern int sched_getscheduler(int pid);
}
