namespace Engine.Composition;

public sealed partial class Container
{
    static readonly Type[] CallbackContracts =
        [typeof(IFrameTickable), typeof(IPhysicsTickable), typeof(IInitializable), typeof(IDisposable), typeof(ILateDisposable)];

    readonly List<IFrameTickable> _frameTickables = new();
    readonly List<IPhysicsTickable> _physicsTickables = new();
    readonly List<IInitializable> _initializables = new();
    readonly List<IDisposable> _disposables = new();
    readonly List<ILateDisposable> _lateDisposables = new();

    /// <summary>
    /// Starts the container: subscribes the signal routes, creates the eager objects and those bound under a callback
    /// interface, injects every component of <paramref name="scene"/> that has an injection method, then initialises.
    /// A failing object or component is logged and the rest goes on.
    /// </summary>
    public void Start(Scene? scene = null)
    {
        ThrowIfDisposed();
        if (_started) throw new InvalidOperationException($"the {this} has already started");
        Flush();
        _started = true;
        _signals?.SubscribeRoutes();
        foreach (var binding in _bindings.ToArray()) Guarded($"creating {binding}", () => AttachCallbacks(binding));
        if (scene is not null)
            foreach (var root in scene.Roots.ToArray()) InjectHierarchy(root);
        foreach (var item in _initializables.ToArray()) Guarded($"{item.GetType().Name}.Initialize", item.Initialize);
    }

    /// <summary>Each frame: the objects bound under <see cref="IFrameTickable"/>, in binding order.</summary>
    public void Tick()
    {
        for (int i = 0; i < _frameTickables.Count; i++)
        {
            var item = _frameTickables[i];
            try { item.Tick(); }
            catch (Exception e) { Report($"{item.GetType().Name}.Tick", e); }
        }
    }

    /// <summary>Each physics step: the objects bound under <see cref="IPhysicsTickable"/>, in binding order.</summary>
    public void FixedTick()
    {
        for (int i = 0; i < _physicsTickables.Count; i++)
        {
            var item = _physicsTickables[i];
            try { item.FixedTick(); }
            catch (Exception e) { Report($"{item.GetType().Name}.FixedTick", e); }
        }
    }

    /// <summary>Dispose callbacks, then late-dispose callbacks, each in reverse binding order; safe to call twice.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        for (int i = _disposables.Count - 1; i >= 0; i--)
            Guarded($"{_disposables[i].GetType().Name}.Dispose", _disposables[i].Dispose);
        for (int i = _lateDisposables.Count - 1; i >= 0; i--)
            Guarded($"{_lateDisposables[i].GetType().Name}.LateDispose", _lateDisposables[i].LateDispose);
        _frameTickables.Clear();
        _physicsTickables.Clear();
        _initializables.Clear();
        _disposables.Clear();
        _lateDisposables.Clear();
        _signals?.Clear();
    }

    // A binding made after the start still gets its callbacks, and its initialisation at once.
    void StartLateBinding(Binding binding) => Guarded($"creating {binding}", () =>
    {
        int before = _initializables.Count;
        AttachCallbacks(binding);
        for (int i = before; i < _initializables.Count; i++) _initializables[i].Initialize();
    });

    void AttachCallbacks(Binding binding)
    {
        var callbacks = CallbackContracts.Where(c => IsCommitted(binding, c)).ToArray();
        if (!binding.IsEager && callbacks.Length == 0) return;
        var obj = binding.GetObject();
        if (obj is null) return;
        foreach (var contract in callbacks)
        {
            if (contract == typeof(IFrameTickable)) AddOnce(_frameTickables, (IFrameTickable)obj);
            else if (contract == typeof(IPhysicsTickable)) AddOnce(_physicsTickables, (IPhysicsTickable)obj);
            else if (contract == typeof(IInitializable)) AddOnce(_initializables, (IInitializable)obj);
            else if (contract == typeof(IDisposable)) AddOnce(_disposables, (IDisposable)obj);
            else AddOnce(_lateDisposables, (ILateDisposable)obj);
        }
    }

    bool IsCommitted(Binding binding, Type contract) =>
        _byContract.TryGetValue(contract, out var list) && list.Contains(binding);

    static void AddOnce<T>(List<T> list, T item) where T : class
    {
        foreach (var x in list)
            if (ReferenceEquals(x, item)) return;
        list.Add(item);
    }

    void Guarded(string what, Action action)
    {
        try { action(); }
        catch (Exception e) { Report(what, e); }
    }

    void Report(string what, Exception e) => Failures.Report($"{what} of the {this}", e);
}
