namespace Engine.Composition;

/// <summary>
/// One binding of a container, configured fluently inside an installer: which contracts it answers, how its object
/// comes to be (registered instance, one shared object, or a new one per request), extra construction arguments,
/// eager creation and the "unless already bound" guard. Takes effect when the container next resolves or starts.
/// </summary>
public sealed class Binding
{
    readonly Container _container;
    object? _shared;
    bool _hasShared;

    internal Binding(Container container, Type concreteType, IReadOnlyList<Type> contracts)
    {
        _container = container;
        ConcreteType = concreteType;
        Contracts = contracts;
    }

    public Type ConcreteType { get; }
    public IReadOnlyList<Type> Contracts { get; }
    public BindingLifetime Lifetime { get; private set; } = BindingLifetime.PerRequest;
    public bool IsEager { get; private set; }
    public bool IsUnlessBound { get; private set; }
    internal TypedArgument[] Arguments { get; private set; } = [];

    /// <summary>True once the object of a shared or instance binding exists.</summary>
    public bool HasObject => _hasShared;

    /// <summary>One object of the type, created on first need and handed to everybody.</summary>
    public Binding AsShared()
    {
        EnsureNotInstance(nameof(AsShared));
        Lifetime = BindingLifetime.Shared;
        return this;
    }

    /// <summary>A new object for every request (the default).</summary>
    public Binding AsPerRequest()
    {
        EnsureNotInstance(nameof(AsPerRequest));
        Lifetime = BindingLifetime.PerRequest;
        return this;
    }

    /// <summary>Answers with an object that already exists; null stands for an empty editor reference.</summary>
    public Binding FromInstance(object? instance)
    {
        if (instance is not null && !ConcreteType.IsInstanceOfType(instance))
            throw new ArgumentException($"{instance.GetType().Name} is not a {ConcreteType.Name}", nameof(instance));
        Lifetime = BindingLifetime.Instance;
        _shared = instance;
        _hasShared = true;
        return this;
    }

    /// <summary>Creates the object when the container starts instead of on first need.</summary>
    public Binding Eager()
    {
        IsEager = true;
        return this;
    }

    /// <summary>Skips every contract that is already bound (earlier in this container, or in its parent).</summary>
    public Binding UnlessBound()
    {
        IsUnlessBound = true;
        return this;
    }

    /// <summary>
    /// Values handed to the constructor besides what the container resolves, matched to parameters by type in
    /// order: each argument fills the first still-open parameter its type fits.
    /// </summary>
    public Binding WithArguments(params TypedArgument[] arguments)
    {
        EnsureNotInstance(nameof(WithArguments));
        Arguments = arguments;
        return this;
    }

    public Binding WithArguments<T1>(T1 a) => WithArguments(TypedArgument.Of(a));
    public Binding WithArguments<T1, T2>(T1 a, T2 b) => WithArguments(TypedArgument.Of(a), TypedArgument.Of(b));
    public Binding WithArguments<T1, T2, T3>(T1 a, T2 b, T3 c) =>
        WithArguments(TypedArgument.Of(a), TypedArgument.Of(b), TypedArgument.Of(c));
    public Binding WithArguments<T1, T2, T3, T4>(T1 a, T2 b, T3 c, T4 d) =>
        WithArguments(TypedArgument.Of(a), TypedArgument.Of(b), TypedArgument.Of(c), TypedArgument.Of(d));
    public Binding WithArguments<T1, T2, T3, T4, T5>(T1 a, T2 b, T3 c, T4 d, T5 e) =>
        WithArguments(TypedArgument.Of(a), TypedArgument.Of(b), TypedArgument.Of(c), TypedArgument.Of(d), TypedArgument.Of(e));
    public Binding WithArguments<T1, T2, T3, T4, T5, T6>(T1 a, T2 b, T3 c, T4 d, T5 e, T6 f) =>
        WithArguments(TypedArgument.Of(a), TypedArgument.Of(b), TypedArgument.Of(c), TypedArgument.Of(d), TypedArgument.Of(e),
            TypedArgument.Of(f));
    public Binding WithArguments<T1, T2, T3, T4, T5, T6, T7>(T1 a, T2 b, T3 c, T4 d, T5 e, T6 f, T7 g) =>
        WithArguments(TypedArgument.Of(a), TypedArgument.Of(b), TypedArgument.Of(c), TypedArgument.Of(d), TypedArgument.Of(e),
            TypedArgument.Of(f), TypedArgument.Of(g));

    /// <summary>The object this binding answers with, creating it when its lifetime says so.</summary>
    internal object? GetObject()
    {
        if (_hasShared) return _shared;
        if (Lifetime == BindingLifetime.PerRequest) return _container.Create(ConcreteType, Arguments, this, cache: null);
        // The shared object is remembered before its injection methods run, so that they may reach it back.
        return _container.Create(ConcreteType, Arguments, this, cache: o => { _shared = o; _hasShared = true; });
    }

    /// <summary>The existing object, without creating one.</summary>
    internal object? PeekObject() => _hasShared ? _shared : null;

    void EnsureNotInstance(string what)
    {
        if (Lifetime == BindingLifetime.Instance)
            throw new InvalidOperationException($"{what} does not apply to the registered instance of {ConcreteType.Name}");
    }

    public override string ToString() => $"{ConcreteType.Name} as {string.Join(", ", Contracts.Select(c => c.Name))} ({Lifetime})";
}
