namespace Engine.UI;

/// <summary>
/// A widget event without a value (a button's click). Authored calls run first, then listeners added in code;
/// a listener that throws is logged and the others still run. Main thread.
/// </summary>
[Serializable]
public sealed class UiEvent
{
    public List<UiEventCall> calls = new();
    Action? _listeners;

    public void AddListener(Action listener) => _listeners += listener ?? throw new ArgumentNullException(nameof(listener));
    public void RemoveListener(Action listener) => _listeners -= listener;
    public void RemoveAllListeners() => _listeners = null;

    public int listenerCount => calls.Count + (_listeners?.GetInvocationList().Length ?? 0);

    public void Invoke()
    {
        if (calls.Count > 0)
            foreach (var call in calls.ToArray()) UiEventDispatch.Guard(call.ToString(), () => call.Invoke(null, null));
        // A single listener (the common case) is called without building the invocation list.
        if (_listeners is null) return;
        if (_listeners.HasSingleTarget) UiEventDispatch.Guard(_listeners);
        else foreach (var d in _listeners.GetInvocationList()) UiEventDispatch.Guard((Action)d);
    }
}
