namespace Engine.Composition;

public sealed partial class Container
{
    SignalBus? _signals;

    /// <summary>Creates this container's signal bus and registers it, so that it can be injected.</summary>
    public SignalBus InstallSignalBus()
    {
        ThrowIfDisposed();
        if (_signals is not null) return _signals;
        _signals = new SignalBus(this);
        RegisterInstance(_signals);
        return _signals;
    }

    public void DeclareSignal<T>() => RequireSignals($"declare {typeof(T).Name}").Declare<T>();

    /// <summary>Routes a declared signal to a handler method; the route subscribes when the container starts.</summary>
    public SignalRouteBuilder<T> RouteSignal<T>() => new(RequireSignals($"route {typeof(T).Name}"));

    SignalBus RequireSignals(string what) =>
        _signals ?? throw new InvalidOperationException($"cannot {what}: install the signal bus first (InstallSignalBus)");
}
