namespace Engine.Jobs;

/// <summary>Counts live native allocations, so a scene change can be shown to leak nothing. Thread-safe.</summary>
public static class NativeMemoryTracker
{
    static long _liveAllocations;
    static long _liveBytes;

    public static long LiveAllocations => Interlocked.Read(ref _liveAllocations);
    public static long LiveBytes => Interlocked.Read(ref _liveBytes);

    internal static void Allocated(long bytes)
    {
        Interlocked.Increment(ref _liveAllocations);
        Interlocked.Add(ref _liveBytes, bytes);
    }

    internal static void Freed(long bytes)
    {
        Interlocked.Decrement(ref _liveAllocations);
        Interlocked.Add(ref _liveBytes, -bytes);
    }
}
