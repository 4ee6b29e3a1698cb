namespace Engine.Composition;

/// <summary>Picks the handler method of a route: <c>RouteSignal&lt;S&gt;().To&lt;H&gt;(h =&gt; h.OnS)</c>.</summary>
public readonly struct SignalRouteBuilder<TSignal>
{
    readonly SignalBus _bus;

    internal SignalRouteBuilder(SignalBus bus) => _bus = bus;

    public SignalRoute To<THandler>(Func<THandler, Action<TSignal>> method) where THandler : class
    {
        ArgumentNullException.ThrowIfNull(method);
        var route = new SignalRoute<TSignal, THandler>(method);
        _bus.AddRoute(route);
        return route;
    }

    /// <summary>Routes to a handler method that takes no signal.</summary>
    public SignalRoute To<THandler>(Func<THandler, Action> method) where THandler : class
    {
        ArgumentNullException.ThrowIfNull(method);
        return To<THandler>(h => _ => method(h)());
    }
}
