namespace Engine.Input;

/// <summary>
/// The input stage of the frame: polls its sources (the window, or a script) into one snapshot, updates the
/// legacy <see cref="Input"/>, runs the input system's update (hooks, devices, queued events, action callbacks)
/// and feeds the UI's pointers. Add it before the UI module. Owns the process's input state: attaching it starts
/// from a clean slate, and disposing it clears what it left (a key held in one run is not held in the next). Main
/// thread.
/// </summary>
public sealed class InputModule : EngineModule
{
    readonly List<IInputSource> _sources;

    public InputModule(params IInputSource[] sources) => _sources = sources.ToList();

    public IReadOnlyList<IInputSource> Sources => _sources;
    /// <summary>The raw state the sources wrote in the latest update.</summary>
    public InputSnapshot Snapshot { get; } = new();

    public void AddSource(IInputSource source) => _sources.Add(source);

    public T? GetSource<T>() where T : class, IInputSource => _sources.OfType<T>().FirstOrDefault();

    protected internal override void OnAttach() => ResetState();

    public override void Dispose() => ResetState();

    static void ResetState()
    {
        Input.Reset();
        InputSystem.Reset();
        Cursor.Reset();
    }

    protected internal override void UpdateInput()
    {
        Snapshot.BeginUpdate();
        foreach (var source in _sources) PollGuarded(source);
        Input.Update(Snapshot, Time.realtimeSinceStartup, Time.unscaledDeltaTime);
        InputSystem.Update(Snapshot);
    }

    void PollGuarded(IInputSource source)
    {
        try { source.Poll(Snapshot); }
        catch (Exception e) { Failures.Report($"polling input source {source.GetType().Name}", e); }
    }
}
