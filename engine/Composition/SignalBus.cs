namespace Engine.Composition;

/// <summary>
/// Delivers declared signal types to their subscribers, synchronously and in subscription order: <see cref="Fire{T}(T)"/>
/// returns after every subscriber has run. A subscriber that throws is logged and the others still run.
/// Firing or subscribing to a type that was never declared is an error. Main thread only.
/// </summary>
public sealed class SignalBus
{
    readonly Dictionary<Type, object> _channels = new();
    readonly List<SignalRoute> _routes = new();
    readonly Container? _container;

    public SignalBus() { }

    internal SignalBus(Container container) => _container = container;

    public void Declare<T>()
    {
        if (!_channels.ContainsKey(typeof(T))) _channels[typeof(T)] = new SignalChannel<T>();
    }

    public bool IsDeclared<T>() => _channels.ContainsKey(typeof(T));

    public IReadOnlyCollection<Type> DeclaredSignals => _channels.Keys;

    public void Fire<T>(T signal) => Channel<T>("fired").Deliver(signal);

    public void Fire<T>() where T : new() => Fire(new T());

    public void Subscribe<T>(Action<T> handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        Channel<T>("subscribed to").Add(handler, handler);
    }

    /// <summary>Subscribes a handler that does not need the signal's fields.</summary>
    public void Subscribe<T>(Action handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        Channel<T>("subscribed to").Add(handler, _ => handler());
    }

    /// <summary>Removes the handler's latest subscription; a handler that is not subscribed is ignored.</summary>
    public void Unsubscribe<T>(Action<T> handler) => FindChannel<T>()?.Remove(handler);

    public void Unsubscribe<T>(Action handler) => FindChannel<T>()?.Remove(handler);

    public int SubscriberCount<T>() => FindChannel<T>()?.Count ?? 0;

    internal void AddRoute(SignalRoute route)
    {
        _routes.Add(route);
        if (_container is { IsStarted: true }) route.Subscribe(this);
    }

    internal IReadOnlyList<SignalRoute> Routes => _routes;

    internal void SubscribeRoutes()
    {
        foreach (var route in _routes) route.Subscribe(this);
    }

    internal Container Container =>
        _container ?? throw new InvalidOperationException("this signal bus belongs to no container, so it cannot create route handlers");

    internal void Clear()
    {
        foreach (var channel in _channels.Values) ((ISignalChannel)channel).Clear();
    }

    SignalChannel<T> Channel<T>(string what)
    {
        var channel = FindChannel<T>();
        if (channel is null)
            throw new InvalidOperationException(
                $"signal {typeof(T).Name} was {what} but never declared; declare it in an installer with DeclareSignal<{typeof(T).Name}>()");
        return channel;
    }

    SignalChannel<T>? FindChannel<T>() => _channels.TryGetValue(typeof(T), out var c) ? (SignalChannel<T>)c : null;
}
