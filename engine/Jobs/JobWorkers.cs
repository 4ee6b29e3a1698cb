using System.Diagnostics;

namespace Engine.Jobs;

/// <summary>
/// The job system's own worker threads (two fewer than the processors, at least one: one core stays with the main
/// thread and one free for the rest of the process and the system, so the main thread never queues for a core
/// behind workers it just woke) and the list of runnable jobs they claim batches from. A new job wakes only as many
/// sleeping workers as it has batches, and the thread that starts it wakes only the first of them: each woken worker
/// that finds work left wakes the next (a busy machine's scheduler puts a woken thread on the waker's core first, so
/// a frame that woke a dozen workers itself waited its turn a dozen times). The workers run below the main thread's
/// priority (<see cref="BackgroundPriority"/>). Waiting threads help with their own job before they block, so a
/// frame that completes a job at once does not wait for a worker to wake up. A scene frame defers its wakes to its
/// end (<see cref="DeferWakes"/>).
/// </summary>
internal static class JobWorkers
{
    // Waiting threads spin this many rounds (helping where they can) before they block.
    const int SpinRounds = 40;

    static readonly List<JobState> Ready = new(64);
    static readonly object Gate = new();
    static int _sleepingWorkers;
    // Wakes asked for and not yet passed on: the woken workers hand them down one by one (under Ready's lock).
    static int _wakesToPass;
    static int _blockedWaiters;

    internal static readonly int WorkerCount = Math.Max(1, Environment.ProcessorCount - 2);

    [ThreadStatic] static int _threadSlot;

    /// <summary>0 on any thread that is not a worker, 1 … <see cref="WorkerCount"/> on the workers.</summary>
    internal static int ThreadSlot => _threadSlot;

    static JobWorkers()
    {
        for (int i = 0; i < WorkerCount; i++)
        {
            int worker = i;
            new Thread(() => WorkerLoop(worker)) { IsBackground = true, Name = $"Job worker {i + 1}" }.Start();
        }
    }

    /// <summary>
    /// While set on a thread, jobs it makes runnable wake no worker until <see cref="WakeDeferred"/> (or until it
    /// has deferred for a millisecond): a frame's thread then wakes the workers once for all it started, instead of
    /// handing its core to a woken worker at every job (a busy machine's scheduler lets the woken thread run first,
    /// and the frame waits its turn).
    /// </summary>
    [ThreadStatic] internal static bool DeferWakes;
    [ThreadStatic] static int _deferredWakes;
    [ThreadStatic] static long _deferredSince;

    // A frame that goes on starting jobs for longer than this (a world being built) wakes the workers at this pace
    // instead, so they are not left idle behind it.
    static readonly long MaxDeferTicks = Stopwatch.Frequency / 1000;

    internal static void Enqueue(JobState state, int batches)
    {
        int wakes = batches;
        if (DeferWakes)
        {
            long now = Stopwatch.GetTimestamp();
            if (_deferredWakes == 0) _deferredSince = now;
            _deferredWakes = Math.Min(WorkerCount, _deferredWakes + batches);
            wakes = 0;
            if (now - _deferredSince > MaxDeferTicks)
            {
                wakes = _deferredWakes;
                _deferredWakes = 0;
            }
        }
        lock (Ready)
        {
            if (!state.InReadyList)
            {
                state.InReadyList = true;
                Ready.Add(state);
            }
            // One woken per batch is all the job can use.
            WakeLocked(wakes);
        }
    }

    // Wakes the first of `wakes` sleepers and leaves the rest for it to pass on. Under Ready's lock.
    static void WakeLocked(int wakes)
    {
        if (wakes <= 0 || _sleepingWorkers == 0) return;
        _wakesToPass = Math.Min(_sleepingWorkers, Math.Max(_wakesToPass, wakes));
        PassWake();
    }

    // Each pulse wakes one sleeper. Under Ready's lock.
    static void PassWake()
    {
        if (_wakesToPass == 0 || _sleepingWorkers == 0) return;
        _wakesToPass--;
        Monitor.Pulse(Ready);
    }

    /// <summary>Wakes the workers for the jobs this thread made runnable while it deferred its wakes.</summary>
    internal static void WakeDeferred()
    {
        int wakes = _deferredWakes;
        if (wakes == 0) return;
        _deferredWakes = 0;
        lock (Ready) WakeLocked(wakes);
    }

    static void WorkerLoop(int worker)
    {
        _threadSlot = worker + 1;
        BackgroundPriority.LowerCurrentThread();
        while (true) NextRunnable(worker).TryRunBatches();
    }

    // Workers start their search at different jobs, so that jobs running side by side each get a share of the
    // workers instead of all of them crowding one job's counters.
    static JobState NextRunnable(int worker)
    {
        lock (Ready)
        {
            while (true)
            {
                DropExhausted();
                if (Ready.Count > 0)
                {
                    // Work for more than this worker: wake the next sleeper the waker asked for.
                    PassWake();
                    return Ready[worker % Ready.Count];
                }
                // Nothing left: the wakes still to pass on would find nothing either.
                _wakesToPass = 0;
                _sleepingWorkers++;
                Monitor.Wait(Ready);
                _sleepingWorkers--;
            }
        }
    }

    static void DropExhausted()
    {
        for (int i = Ready.Count - 1; i >= 0; i--)
        {
            var state = Ready[i];
            if (state.HasUnclaimedBatches) continue;
            // Every batch is claimed (or the state moved on): whoever claimed them finishes the job.
            state.InReadyList = false;
            Ready.RemoveAt(i);
        }
    }

    /// <summary>
    /// Spends the calling thread's time until <paramref name="deadline"/> (a <see cref="Stopwatch"/> timestamp) on
    /// runnable jobs, as long as more than <paramref name="margin"/> ticks are left, and sleeps in short steps when
    /// there is none; returns at the deadline. A thread that would otherwise sleep out the rest of its frame then
    /// runs the jobs it just started without waiting for a worker to be woken and given a core.
    /// </summary>
    internal static void HelpUntil(long deadline, long margin)
    {
        WakeDeferred();
        long millisecond = Stopwatch.Frequency / 1000;
        while (true)
        {
            long left = deadline - Stopwatch.GetTimestamp();
            if (left <= 0) return;
            if (left > margin && TryRunAnyReady()) continue;
            if (left > 2 * millisecond) Thread.Sleep(1);
            else if (left > millisecond / 10) Thread.Yield();
            else Thread.SpinWait(20);
        }
    }

    static bool TryRunAnyReady()
    {
        JobState? state;
        lock (Ready)
        {
            DropExhausted();
            state = Ready.Count > 0 ? Ready[0] : null;
        }
        return state is not null && state.TryRunBatches();
    }

    internal static void WaitFor(JobState state, long version)
    {
        // Waiting for a job: the workers must be on it.
        WakeDeferred();
        for (int round = 0; !state.IsCompleted(version); round++)
        {
            if (state.TryRunBatches()) continue;
            if (round < SpinRounds) Thread.SpinWait(20);
            else Block(state, version);
        }
    }

    static void Block(JobState state, long version)
    {
        Interlocked.Increment(ref _blockedWaiters);
        try
        {
            lock (Gate)
                while (!state.IsCompleted(version)) Monitor.Wait(Gate, 50);
        }
        finally { Interlocked.Decrement(ref _blockedWaiters); }
    }

    internal static void SignalCompletion()
    {
        Interlocked.MemoryBarrier();
        if (Volatile.Read(ref _blockedWaiters) == 0) return;
        lock (Gate) Monitor.PulseAll(Gate);
    }
}
