namespace Engine.Composition;

interface ISignalChannel
{
    void Clear();
}

/// <summary>The subscribers of one signal type. The list is copied on change, so a delivery may subscribe or unsubscribe freely.</summary>
sealed class SignalChannel<T> : ISignalChannel
{
    (Delegate Key, Action<T> Call)[] _subscribers = [];

    public int Count => _subscribers.Length;

    public void Add(Delegate key, Action<T> call) => _subscribers = [.. _subscribers, (key, call)];

    public void Remove(Delegate key)
    {
        int at = Array.FindLastIndex(_subscribers, s => s.Key.Equals(key));
        if (at < 0) return;
        _subscribers = [.. _subscribers[..at], .. _subscribers[(at + 1)..]];
    }

    public void Deliver(T signal)
    {
        foreach (var (key, call) in _subscribers)
        {
            try { call(signal); }
            catch (Exception e) { Failures.Report($"subscriber {Failures.Describe(key)} of signal {typeof(T).Name}", e); }
        }
    }

    public void Clear() => _subscribers = [];
}
