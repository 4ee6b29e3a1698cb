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
        {
            // A copy, as a call may change the list; borrowed, as gestures raise their events every frame.
            var snapshot = Scratch<UiEventCall>.Copy(calls);
            try
            {
                foreach (var call in snapshot) UiEventDispatch.Guard(call, null, null);
            }
            finally { Scratch<UiEventCall>.Return(snapshot); }
        }
        // A single listener (the common case) is called without building the invocation list.
        if (_listeners is null) return;
        if (_listeners.HasSingleTarget) UiEventDispatch.Guard(_listeners);
        else foreach (var d in _listeners.GetInvocationList()) UiEventDispatch.Guard((Action)d);
    }
}
