namespace Kits.Analytics;

/// <summary>
/// How the SDK's dependency check goes: <see cref="Platform"/> (what this machine has) reports Available after a
/// short wait. An adapter is handed another one where a check must report something else (tests reach the failure
/// paths so) or not wait.
/// </summary>
public sealed record DependencyCheck(DependencyStatus Status, int Milliseconds)
{
    public static readonly DependencyCheck Platform = new(DependencyStatus.Available, 50);

    /// <summary>Runs on a worker thread: waits, then reports <see cref="Status"/>.</summary>
    internal Task<DependencyStatus> Run() => Task.Run(async () =>
    {
        if (Milliseconds > 0) await Task.Delay(Milliseconds).ConfigureAwait(false);
        return Status;
    });
}
