using Engine;

namespace Kits;

public static class TaskMainThreadExtensions
{
    /// <summary>
    /// Runs <paramref name="continuation"/> on the main thread once the task has finished, however it finished; in a
    /// run that replays exactly, at the frame after the one that started the task.
    /// </summary>
    public static void ContinueOnMainThread<T>(this Task<T> task, Action<Task<T>> continuation)
    {
        ArgumentNullException.ThrowIfNull(continuation);
        MainThread.PostWhenDone(task, () => continuation(task));
    }
}
