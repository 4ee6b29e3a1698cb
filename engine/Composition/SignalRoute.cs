namespace Engine.Composition;

/// <summary>
/// A route from a signal type to a method of a handler type. The handler object is created through the container on
/// the route's first delivery and kept for every later one; each route owns its own handler.
/// </summary>
public abstract class SignalRoute
{
    public abstract Type SignalType { get; }
    public abstract Type HandlerType { get; }

    /// <summary>The route's handler, once its first delivery has created it.</summary>
    public abstract object? Handler { get; }

    internal abstract void Subscribe(SignalBus bus);
}

sealed class SignalRoute<TSignal, THandler>(Func<THandler, Action<TSignal>> method) : SignalRoute where THandler : class
{
    THandler? _handler;
    Action<TSignal>? _call;
    Container? _container;

    public override Type SignalType => typeof(TSignal);
    public override Type HandlerType => typeof(THandler);
    public override object? Handler => _handler;

    internal override void Subscribe(SignalBus bus)
    {
        _container = bus.Container;
        bus.Subscribe<TSignal>(Deliver);
    }

    void Deliver(TSignal signal)
    {
        // The bound method is made once with the handler: signals like fire arrive every frame.
        if (_call is null)
        {
            _handler ??= _container!.Instantiate<THandler>();
            _call = method(_handler);
        }
        _call(signal);
    }
}
