namespace Engine;

/// <summary>
/// State of one run: every scene runner has its own value, made the first time that runner asks for it, and a new
/// runner starts from a new one. Outside any runner (before the first, between runs) the process has one value of
/// its own. The statics that stand for "this run's" state (a game's pause switch, its clock) read and write through
/// one, so no run sees what an earlier one left. A value that is <see cref="IDisposable"/> is disposed with its
/// runner. Main thread, like the runner.
/// </summary>
public sealed class RunnerLocal<T> where T : class, new()
{
    T? _outside;

    /// <summary>The current runner's value, else the process's.</summary>
    public T Value => SceneRunner.Current is { } runner ? runner.LocalOf(this) : _outside ??= new T();

    internal T Make() => new();
}
