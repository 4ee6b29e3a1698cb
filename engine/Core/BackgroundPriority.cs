using System.Runtime.InteropServices;

namespace Engine;

/// <summary>
/// Puts the calling thread below the main thread for the operating system's scheduler, so that on a busy machine
/// (a build running beside the game) the frame gets a core before the process's own helpers do. On Linux a thread's
/// <see cref="Thread.Priority"/> changes nothing (the normal scheduler ignores it), so there the thread becomes a
/// batch thread (once woken it waits for a core to come free instead of taking the waker's: a frame that wakes the
/// job workers otherwise lost its core to them, for milliseconds with builds running) with a raised nice value;
/// elsewhere it is <see cref="ThreadPriority.BelowNormal"/>. A thread may always lower itself, so nothing here needs
/// privileges; a refusal leaves the thread as it was. Call it on the thread to lower.
/// </summary>
public static class BackgroundPriority
{
    /// <summary>
    /// How far below on Linux: at nice 4 such a thread gets about 30% of a core against one at the normal level
    /// when both want it.
    /// </summary>
    public const int Nice = 4;

    /// <summary>Lowers the calling thread; true when the system took all of it.</summary>
    public static bool LowerCurrentThread()
    {
        if (OperatingSystem.IsLinux())
        {
            // With pid / who 0 both calls change the calling thread alone on Linux (threads do not share either).
            bool batch = sched_setscheduler(0, SchedBatch, 0) == 0;
            return setpriority(PrioProcess, 0, Math.Max(CurrentNice(), Nice)) == 0 && batch;
        }
        Thread.CurrentThread.Priority = ThreadPriority.BelowNormal;
        return true;
    }

    /// <summary>The calling thread's nice value on Linux (0 is the normal level), 0 elsewhere.</summary>
    public static int CurrentNice() => OperatingSystem.IsLinux() ? getpriority(PrioProcess, 0) : 0;

    /// <summary>Whether the calling thread is a batch thread (Linux; false elsewhere).</summary>
    public static bool IsBatchThread() => OperatingSystem.IsLinux() && sched_getscheduler(0) == SchedBatch;

    const int PrioProcess = 0;
    const int SchedBatch = 3;

    [DllImport("libc", SetLastError = true)]
    static extern int setpriority(int which, int who, int prio);

    [DllImport("libc", SetLastError = true)]
    static extern int getpriority(int which, int who);

    // The parameter is the one-int `struct sched_param`, 0 for the batch policy.
    [DllImport("libc", SetLastError = true)]
    static extern int sched_setscheduler(int pid, int policy, in int priority);

    [DllImport("libc", SetLastError = true)]
    static extern int sched_getscheduler(int pid);
}
