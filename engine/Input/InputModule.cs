namespace Engine.Input;

/// <summary>
/// The input stage of the frame: polls its sources (the window, or a script) into one snapshot, updates the
/// legacy polled input, runs the action system's update (hooks, devices, queued events, action callbacks) and
/// feeds the UI's pointers. Add it before the UI module. Owns its <see cref="InputContext"/>: attaching makes it
/// the one the static views read, and disposing clears it (a key held in one run is not held in the next). It owns
/// its sources too: disposing it disposes those that are disposable (they must take a second dispose). Main
/// thread.
/// </summary>
public sealed class InputModule : EngineModule
{
    readonly List<IInputSource> _sources;

    public InputModule(params IInputSource[] sources) => _sources = sources.ToList();

    public IReadOnlyList<IInputSource> Sources => _sources;
    /// <summary>The raw state the sources wrote in the latest update.</summary>
    public InputSnapshot Snapshot { get; } = new();

    /// <summary>
    /// Raised once per input update after every source polled, before any stage reads the snapshot: each applied
    /// input (pointer, buttons, wheel, keys, touches, taps on show) passes here. Main thread.
    /// </summary>
    public event Action<InputSnapshot>? polled;

    public void AddSource(IInputSource source) => _sources.Add(source);

    public T? GetSource<T>() where T : class, IInputSource => _sources.OfType<T>().FirstOrDefault();

    /// <summary>Every piece of input state this module updates.</summary>
    public InputContext context { get; } = new();

    protected internal override void OnAttach() => context.Activate();

    /// <summary>The click that chose the new scene is not a click in it.</summary>
    protected internal override void SceneLoaded(Scene scene) => context.polled.IgnoreHeldButtons();

    public override void Dispose()
    {
        context.Deactivate();
        foreach (var source in _sources)
            if (source is IDisposable owned) owned.Dispose();
    }

    protected internal override void UpdateInput()
    {
        Snapshot.BeginUpdate();
        foreach (var source in _sources) PollGuarded(source);
        Snapshot.EndPoll();
        if (polled is not null) ReportPolled();
        context.polled.Update(Snapshot, Time.realtimeSinceStartup, Time.unscaledDeltaTime);
        context.actions.Update(Snapshot);
    }

    void ReportPolled()
    {
        try { polled?.Invoke(Snapshot); }
        catch (Exception e) { Failures.Report("input polled listener", e); }
    }

    void PollGuarded(IInputSource source)
    {
        try { source.Poll(Snapshot); }
        catch (Exception e) { Failures.Report($"polling input source {source.GetType().Name}", e); }
    }
}
