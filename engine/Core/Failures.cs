using System.Reflection;

namespace Engine;

/// <summary>
/// The one way a caught exception is reported. Every callback the engine guards (component callbacks, routines,
/// signal subscribers, container ticks, input-action callbacks, UI listeners, stat reads, modules, main-thread work)
/// ends here, so each exception is logged once, as one error line naming where it happened, and counted in the
/// current runner's <see cref="SceneRunner.ExceptionCount"/> (the run report's <c>exceptions</c>).
/// Meant for the main thread; the count is atomic, so a late call from another thread still counts, but its line
/// then lands out of frame order.
/// </summary>
public static class Failures
{
    static long _total;
    static readonly System.Collections.Concurrent.ConcurrentQueue<(string source, Exception e)> Deferred = new();

    /// <summary>Exceptions reported since the process started, whether or not a runner was running.</summary>
    public static long Total => Interlocked.Read(ref _total);

    /// <summary>
    /// Logs <paramref name="e"/> as "Type in SOURCE: message" with its stack and counts it.
    /// <paramref name="source"/> names the callback and its owner, e.g. "OnFrame of 'Planet' (Orbolith)" or
    /// "job DensityJob".
    /// </summary>
    public static void Report(string source, Exception e)
    {
        var inner = Unwrap(e);
        Interlocked.Increment(ref _total);
        SceneRunner.Current?.CountException();
        Log.Error($"{inner.GetType().Name} in {source}: {inner.Message}\n{inner.StackTrace}");
    }

    /// <summary>
    /// Logs and counts a failure that is no exception (a missing file, a scripted click that found nothing) as one
    /// error line "SOURCE: problem".
    /// </summary>
    public static void Report(string source, string problem)
    {
        Interlocked.Increment(ref _total);
        SceneRunner.Current?.CountException();
        Log.Error($"{source}: {problem}");
    }

    /// <summary>
    /// For callers that cannot report on the spot (a native callback on the audio or window library's thread, where a
    /// log line could block it, or a throw would cross into native frames): the failure is reported on the main
    /// thread at the next frame. Thread-safe.
    /// </summary>
    public static void ReportLater(string source, Exception e) => Deferred.Enqueue((source, e));

    /// <summary>Failures handed to <see cref="ReportLater"/> and not yet reported.</summary>
    public static int DeferredCount => Deferred.Count;

    /// <summary>
    /// Reports what was handed to <see cref="ReportLater"/> since the last call; a source that failed again and
    /// again (an audio callback, a hundred times a second) gets one line with its count, and every failure counts.
    /// Main thread, once a frame (the runner calls it).
    /// </summary>
    public static void ReportDeferred()
    {
        string? last = null;
        int repeats = 0;
        for (int n = Deferred.Count; n > 0 && Deferred.TryDequeue(out var f); n--)
        {
            if (f.source == last)
            {
                repeats++;
                Count();
                continue;
            }
            SayRepeats(last, repeats);
            (last, repeats) = (f.source, 0);
            Report(f.source, f.e);
        }
        SayRepeats(last, repeats);
    }

    /// <summary>Counts one more failure of a source that was already reported and logged once.</summary>
    public static void Count()
    {
        Interlocked.Increment(ref _total);
        SceneRunner.Current?.CountException();
    }

    static void SayRepeats(string? source, int repeats)
    {
        if (repeats > 0) Log.Error($"{source} failed {repeats} more time{(repeats == 1 ? "" : "s")} the same way");
    }

    /// <summary>Runs <paramref name="call"/>; an exception it throws is reported under <paramref name="source"/>.</summary>
    public static void Guard(string source, Action call)
    {
        try { call(); }
        catch (Exception e) { Report(source, e); }
    }

    /// <summary>Runs <paramref name="call"/> with an argument, without a closure; see <see cref="Guard(string, Action)"/>.</summary>
    public static void Guard<T>(string source, Action<T> call, T argument)
    {
        try { call(argument); }
        catch (Exception e) { Report(source, e); }
    }

    /// <summary>"'name' (Type)" for a component on an object, else its type name.</summary>
    public static string Describe(Component c) =>
        c.sceneObject is null ? c.GetType().Name : $"'{c.sceneObject.name}' ({c.GetType().Name})";

    /// <summary>"Type.Method" of a delegate, for naming listeners and subscribers.</summary>
    public static string Describe(Delegate d) =>
        d.Target is null ? $"{d.Method.DeclaringType?.Name}.{d.Method.Name}" : $"{d.Target.GetType().Name}.{d.Method.Name}";

    static Exception Unwrap(Exception e) => e switch
    {
        TargetInvocationException { InnerException: { } inner } => Unwrap(inner),
        AggregateException a when a.Flatten().InnerExceptions.Count == 1 => Unwrap(a.Flatten().InnerExceptions[0]),
        _ => e,
    };
}
