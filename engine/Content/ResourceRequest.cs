namespace Engine.Content;

/// <summary>
/// A resource being loaded. It completes on the main thread during the next frame (after the frame callbacks),
/// or at once when its asset is read; yield it from a routine to wait for it, or listen to <see cref="completed"/>.
/// </summary>
public sealed class ResourceRequest : IWaitable
{
    readonly Func<object?> _load;
    object? _asset;
    Action<ResourceRequest>? _completed;

    internal ResourceRequest(string name, Func<object?> load)
    {
        this.name = name;
        _load = load;
        MainThread.Post(Finish);
    }

    /// <summary>The resource's name, as asked for ("PlanetsIcons/Planet_Rocky_Mars").</summary>
    public string name { get; }

    public bool isDone { get; private set; }
    public float progress => isDone ? 1f : 0f;

    /// <summary>The loaded asset (null when it does not exist); reading it finishes the load at once.</summary>
    public object? asset
    {
        get
        {
            Finish();
            return _asset;
        }
    }

    /// <summary>The error that stopped the load, if any; the asset is then null.</summary>
    public Exception? error { get; private set; }

    /// <summary>Called once on completion; a handler added after completion is called at once.</summary>
    public event Action<ResourceRequest>? completed
    {
        add
        {
            if (isDone) value?.Invoke(this);
            else _completed += value;
        }
        remove => _completed -= value;
    }

    public bool keepWaiting => !isDone;

    void Finish()
    {
        if (isDone) return;
        try { _asset = _load(); }
        catch (Exception e)
        {
            error = e;
            Failures.Report($"loading resource '{name}'", e);
        }
        isDone = true;
        var handlers = _completed;
        _completed = null;
        handlers?.Invoke(this);
    }
}
