namespace Engine.UI;

/// <summary>A widget event that carries a value (a toggle's new state). Same rules as <see cref="UiEvent"/>.</summary>
[Serializable]
public sealed class UiEvent<T>
{
    public List<UiEventCall> calls = new();
    Action<T>? _listeners;

    public void AddListener(Action<T> listener) => _listeners += listener ?? throw new ArgumentNullException(nameof(listener));
    public void RemoveListener(Action<T> listener) => _listeners -= listener;
    public void RemoveAllListeners() => _listeners = null;

    public int listenerCount => calls.Count + (_listeners?.GetInvocationList().Length ?? 0);

    public void Invoke(T value)
    {
        if (calls.Count > 0)
        {
            // A copy, as a call may change the list; borrowed, as gestures raise their events every frame.
            var snapshot = Scratch<UiEventCall>.Copy(calls);
            try
            {
                foreach (var call in snapshot) UiEventDispatch.Guard(call, value);
            }
            finally { Scratch<UiEventCall>.Return(snapshot); }
        }
        // A single listener (a gesture's per-frame delta) is called without building the invocation list.
        if (_listeners is null) return;
        if (_listeners.HasSingleTarget) UiEventDispatch.Guard(_listeners, value);
        else foreach (var d in _listeners.GetInvocationList()) UiEventDispatch.Guard((Action<T>)d, value);
    }
}
