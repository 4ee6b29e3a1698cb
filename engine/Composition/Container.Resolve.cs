/*
 * Answers requests for objects by contract type and builds objects through their constructors.
 * TryResolve is the centre: it puts pending bindings in force, then looks in this container and
 * after that in the parent. Building is recursive: Create calls Construct, FillParameters asks
 * TryResolve for each open parameter, and a binding found there may build its own object in turn.
 * The _constructing list is shared by these nested calls so that a cycle is reported by name.
 */
using System.Reflection;

namespace Engine.Composition;

public sealed partial class Container
{
    readonly List<Binding> _constructing = new();

    public T Resolve<T>() => (T)Resolve(typeof(T))!;

    /// <summary>The object bound to <paramref name="contract"/>; throws naming the type when nothing answers it.</summary>
    public object? Resolve(Type contract)
    {
        if (TryResolve(contract, out var value)) return value;
        throw new InvalidOperationException($"nothing is bound to {contract.Name} in the {this}");
    }

    public bool TryResolve(Type contract, out object? value)
    {
        ThrowIfDisposed();
        // Bindings wait in _pending until a lookup needs them; once the container has started,
        // this step can itself create and initialise objects.
        Flush();
        if (_byContract.TryGetValue(contract, out var list))
        {
            if (list.Count > 1)
                throw new InvalidOperationException(
                    $"{contract.Name} is bound {list.Count} times ({string.Join("; ", list)}); ask for all of them with ResolveAll");
            // The list is never empty, since Commit creates it only to add a binding. The value
            // may be null and still count as found, so neither the parent nor a parameter default
            // replaces a registered null.
            value = list[0].GetObject();
            return true;
        }
        if (_parent is not null && IsBoundInParent(contract))
        {
            value = _parent.GetService(contract);
            return true;
        }
        value = null;
        return false;
    }

    /// <summary>The objects of every binding under <paramref name="contract"/> in this container, in binding order.</summary>
    public IReadOnlyList<T> ResolveAll<T>() => ResolveAll(typeof(T)).Cast<T>().ToArray();

    public IReadOnlyList<object> ResolveAll(Type contract)
    {
        ThrowIfDisposed();
        Flush();
        if (!_byContract.TryGetValue(contract, out var list)) return [];
        var objects = new List<object>(list.Count);
        // Iterates over a copy because GetObject may resolve other contracts, which can commit new
        // bindings into this same list.
        foreach (var b in list.ToArray())
            if (b.GetObject() is { } o) objects.Add(o);
        return objects;
    }

    /// <summary>
    /// Only an unbound contract gives null; an ambiguous one still throws.
    /// </summary>
    object? IServiceProvider.GetService(Type serviceType) => TryResolve(serviceType, out var v) ? v : null;

    /// <summary>
    /// Creates an object of a type that need not be bound: its constructor gets the extra arguments (matched by type
    /// in order) and the container's objects, then its injection methods run.
    /// </summary>
    public T Instantiate<T>(params TypedArgument[] arguments) => (T)Create(typeof(T), arguments, owner: null, cache: null);

    internal object Create(Type type, TypedArgument[] arguments, Binding? owner, Action<object>? cache)
    {
        ThrowIfDisposed();
        // If A needs B and B needs A, the list holds A, B when A is asked for again, and the
        // message reads "A -> B -> A".
        if (owner is not null && _constructing.Contains(owner))
        {
            var chain = _constructing.SkipWhile(b => b != owner).Select(b => b.ConcreteType.Name).Append(type.Name);
            throw new InvalidOperationException($"circular dependency: {string.Join(" -> ", chain)}");
        }
        if (owner is not null) _constructing.Add(owner);
        object created;
        // The finally lets a failed construction be tried again without being mistaken for a
        // cycle.
        try { created = Construct(type, arguments); }
        finally { if (owner is not null) _constructing.Remove(owner); }
        // Runs before the injection methods, so the caller's callback has the object even if one
        // of them throws.
        cache?.Invoke(created);
        InjectMethods(created, throwOnFailure: true);
        return created;
    }

    object Construct(Type type, TypedArgument[] arguments)
    {
        if (type.IsAbstract || type.IsInterface) throw new InvalidOperationException($"cannot create {type.Name}: it is abstract");
        if (typeof(Component).IsAssignableFrom(type))
            throw new InvalidOperationException($"cannot create component {type.Name} with new: add it to a scene object or register the instance");
        // The public constructor with the most parameters is the only candidate; an unresolvable
        // parameter does not lead to a shorter one.
        var ctor = type.GetConstructors().OrderByDescending(c => c.GetParameters().Length).FirstOrDefault();
        if (ctor is null)
        {
            if (type.IsValueType && arguments.Length == 0) return Activator.CreateInstance(type)!;
            throw new InvalidOperationException($"cannot create {type.Name}: it has no public constructor");
        }
        var values = FillParameters(ctor.GetParameters(), arguments, $"{type.Name}'s constructor");
        try { return ctor.Invoke(values); }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            throw new InvalidOperationException($"{type.Name}'s constructor threw: {e.InnerException.Message}", e.InnerException);
        }
    }

    /// <summary>Extra arguments first, each into the first open parameter its type fits; the rest from the container.</summary>
    object?[] FillParameters(ParameterInfo[] parameters, TypedArgument[] arguments, string what)
    {
        var values = new object?[parameters.Length];
        var filled = new bool[parameters.Length];
        foreach (var arg in arguments)
        {
            // Matches on the declared argument type, first fit rather than best: for (object a,
            // string b), a lone string argument fills a, and b comes from the container.
            int slot = -1;
            for (int i = 0; i < parameters.Length && slot < 0; i++)
                if (!filled[i] && parameters[i].ParameterType.IsAssignableFrom(arg.Type)) slot = i;
            if (slot < 0)
                throw new InvalidOperationException($"extra argument of type {arg.Type.Name} fits no open parameter of {what}");
            values[slot] = arg.Value;
            filled[slot] = true;
        }
        for (int i = 0; i < parameters.Length; i++)
            if (!filled[i]) values[i] = ResolveParameter(parameters[i], what);
        return values;
    }

    object? ResolveParameter(ParameterInfo p, string what)
    {
        if (TryResolve(p.ParameterType, out var value)) return value;
        // Reached only when nothing is bound; an exception while resolving passes through instead
        // of yielding the default.
        if (p.HasDefaultValue) return p.DefaultValue;
        throw new InvalidOperationException($"{what} needs a {p.ParameterType.Name} for '{p.Name}', and nothing is bound to it in the {this}");
    }
}
