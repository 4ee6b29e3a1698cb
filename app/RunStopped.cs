namespace Kestrune.App;

/// <summary>A run that ends early: the message is the one line printed after "error: ", the code the exit code.</summary>
public sealed class RunStopped(ExitCode code, string message) : Exception(message)
{
    public ExitCode Code { get; } = code;

    /// <summary>
    /// Runs one step of the run; an exception that <paramref name="expected"/> knows ends the run with
    /// <paramref name="code"/> and its message (or what <paramref name="describe"/> makes of it).
    /// </summary>
    public static T On<T>(Func<Exception, bool> expected, ExitCode code, Func<T> step, Func<Exception, string>? describe = null)
    {
        try { return step(); }
        catch (Exception e) when (e is not RunStopped && expected(e)) { throw new RunStopped(code, describe?.Invoke(e) ?? e.Message); }
    }
}
