using Microsoft.Extensions.DependencyInjection;

namespace Engine.Composition;

/// <summary>
/// The dependency-injection container of one scene. Installers fill it with bindings; when it starts it creates
/// the eager objects and those bound under callback interfaces, injects the scene's components through their
/// <c>Init</c>/<c>Construct</c> methods and initialises; afterwards its managers deliver frame and physics-step
/// ticks, and it delivers dispose and late-dispose callbacks when its scene unloads. It answers as an
/// <see cref="IServiceProvider"/>, and may sit inside an outer provider (an application-wide container or any
/// Microsoft.Extensions.DependencyInjection provider) whose services it falls back to.
/// Main thread only.
/// </summary>
public sealed partial class Container : IServiceProvider, IServiceProviderIsService, IDisposable
{
    readonly IServiceProvider? _parent;
    readonly List<Binding> _pending = new();
    readonly List<Binding> _bindings = new();
    readonly Dictionary<Type, List<Binding>> _byContract = new();
    bool _started;
    bool _disposed;

    public Container(IServiceProvider? parent = null)
    {
        _parent = parent;
        var self = new Binding(this, typeof(Container), [typeof(Container), typeof(IServiceProvider)]).FromInstance(this);
        _pending.Add(self);
    }

    /// <summary>The scene this container belongs to; null for a free-standing container.</summary>
    public Scene? Scene { get; internal set; }

    public IServiceProvider? Parent => _parent;
    public bool IsStarted => _started;
    public bool IsDisposed => _disposed;

    /// <summary>Every binding in force, in the order it was made.</summary>
    public IReadOnlyList<Binding> Bindings
    {
        get
        {
            Flush();
            return _bindings;
        }
    }

    /// <summary>Binds <typeparamref name="T"/> under its own type.</summary>
    public Binding Bind<T>() => AddBinding(typeof(T), [typeof(T)]);

    /// <summary>Binds <typeparamref name="T"/> under its own type and all its interfaces.</summary>
    public Binding BindWithInterfaces<T>() => AddBinding(typeof(T), [typeof(T), .. InterfacesOf(typeof(T))]);

    /// <summary>Binds <typeparamref name="T"/> under all its interfaces only: requests for the class itself are not answered.</summary>
    public Binding BindInterfaces<T>()
    {
        var interfaces = InterfacesOf(typeof(T));
        if (interfaces.Length == 0) throw new ArgumentException($"{typeof(T).Name} implements no interface to bind under");
        return AddBinding(typeof(T), interfaces);
    }

    /// <summary>Registers an existing object (or null, an empty editor reference) as the answer for <typeparamref name="T"/>.</summary>
    public Binding RegisterInstance<T>(T? instance) => Bind<T>().FromInstance(instance);

    /// <summary>True when something answers <paramref name="contract"/> here or in the parent.</summary>
    public bool IsBound(Type contract)
    {
        Flush();
        return _byContract.ContainsKey(contract) || IsBoundInParent(contract);
    }

    public bool IsBound<T>() => IsBound(typeof(T));

    bool IServiceProviderIsService.IsService(Type serviceType) => IsBound(serviceType);

    Binding AddBinding(Type concrete, Type[] contracts)
    {
        ThrowIfDisposed();
        if (concrete.IsAbstract && !concrete.IsInterface && contracts.Length == 0)
            throw new ArgumentException($"{concrete.Name} is abstract");
        var binding = new Binding(this, concrete, contracts);
        _pending.Add(binding);
        return binding;
    }

    static Type[] InterfacesOf(Type type) => type.GetInterfaces();

    bool IsBoundInParent(Type contract) => _parent switch
    {
        null => false,
        IServiceProviderIsService s => s.IsService(contract),
        _ => _parent.GetService(contract) is not null,
    };

    /// <summary>Puts the bindings made since the last call in force, in order, applying the "unless already bound" guard.</summary>
    void Flush()
    {
        if (_pending.Count == 0) return;
        var batch = _pending.ToArray();
        _pending.Clear();
        foreach (var binding in batch) Commit(binding);
    }

    void Commit(Binding binding)
    {
        bool any = false;
        foreach (var contract in binding.Contracts)
        {
            if (binding.IsUnlessBound && (_byContract.ContainsKey(contract) || IsBoundInParent(contract))) continue;
            if (!_byContract.TryGetValue(contract, out var list)) _byContract[contract] = list = new List<Binding>(1);
            list.Add(binding);
            any = true;
        }
        if (!any) return;
        _bindings.Add(binding);
        if (_started) StartLateBinding(binding);
    }

    void ThrowIfDisposed() => ObjectDisposedException.ThrowIf(_disposed, this);

    public override string ToString() => Scene is null ? "container" : $"container of scene '{Scene.name}'";
}
