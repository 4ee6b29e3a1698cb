using System.Collections.Concurrent;
using Engine;

namespace Kits;

/// <summary>
/// Hands work from any thread to the main thread, the way the SDK stand-ins deliver their callbacks. The queue is
/// pumped every frame by the kits' host object (see <see cref="KitsHost"/>), or by <see cref="Pump"/> directly.
/// </summary>
public static class MainThreadDispatcher
{
    static readonly ConcurrentQueue<Action> Queue = new();

    /// <summary>Any thread.</summary>
    public static void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        Queue.Enqueue(action);
    }

    public static int PendingCount => Queue.Count;

    /// <summary>Runs what was queued so far, on the calling (main) thread; a throwing item is logged. Returns how many ran.</summary>
    public static int Pump()
    {
        int n = Queue.Count, ran = 0;
        while (ran < n && Queue.TryDequeue(out var action))
        {
            ran++;
            try { action(); }
            catch (Exception e) { Log.Error($"main-thread callback threw {e.GetType().Name}: {e.Message}"); }
        }
        return ran;
    }

    /// <summary>Drops everything queued (a new runner starts from a clean slate).</summary>
    public static void Clear() => Queue.Clear();
}
