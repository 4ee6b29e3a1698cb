namespace Engine.Content;

/// <summary>
/// A resource being loaded. The load runs on the main thread on the first poll after the request was made
/// (the next routine pass), so the caller's frame is not held up; yield it from a routine to wait for it.
/// </summary>
public sealed class ResourceRequest : IWaitable
{
    readonly Func<object?> _load;
    object? _asset;

    internal ResourceRequest(Func<object?> load) => _load = load;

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

    public event Action<ResourceRequest>? completed;

    public bool keepWaiting
    {
        get
        {
            Finish();
            return false;
        }
    }

    void Finish()
    {
        if (isDone) return;
        try { _asset = _load(); }
        catch (Exception e)
        {
            error = e;
            Log.Error($"loading resource failed: {e.Message}");
        }
        isDone = true;
        completed?.Invoke(this);
    }
}
