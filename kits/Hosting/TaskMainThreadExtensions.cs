using Engine;

namespace Kits;

public static class TaskMainThreadExtensions
{
    /// <summary>Runs <paramref name="continuation"/> on the main thread once the task has finished, however it finished.</summary>
    public static void ContinueOnMainThread<T>(this Task<T> task, Action<Task<T>> continuation)
    {
        ArgumentNullException.ThrowIfNull(continuation);
        task.ContinueWith(t => MainThread.Post(() => continuation(t)), TaskScheduler.Default);
    }
}
