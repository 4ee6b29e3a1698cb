/*
 * Answers reflection questions about component types: their execution order, the type they are
 * listed under, the callbacks they override, and the method that a message or routine name
 * reaches. All but the routine lookup keep their answers in concurrent dictionaries, so the search
 * is paid on the first request for a key; routines are looked up at each start by name.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Engine;

static class ExecutionOrder
{
    static readonly ConcurrentDictionary<Type, int> Cache = new();

    public static int Of(Type t) =>
        Cache.GetOrAdd(t, static type => type.GetCustomAttribute<ExecutionOrderAttribute>(inherit: true)?.Order ?? 0);
}

/// <summary>The type marked <see cref="ListedInSceneAttribute"/> that a component type is listed under, if any.</summary>
static class ListedAs
{
    static readonly ConcurrentDictionary<Type, Type?> Cache = new();

    public static Type? Of(Type t) => Cache.GetOrAdd(t, static type =>
    {
        // The nearest marked class wins. The mark is read without inheritance so that an unmarked
        // subclass yields its marked base, not itself, and shares that base's registry.
        for (var k = type; k is not null && k != typeof(Component); k = k.BaseType)
            if (k.IsDefined(typeof(ListedInSceneAttribute), inherit: false)) return k;
        return null;
    });
}

/// <summary>Which lifecycle callbacks a component type overrides, so the runner calls only those.</summary>
[Flags]
enum Callbacks
{
    None = 0,
    Frame = 1,
    PhysicsStep = 2,
    LateFrame = 4,
    Gui = 8,
}

static class CallbackTable
{
    static readonly ConcurrentDictionary<Type, Callbacks> Cache = new();

    public static Callbacks Of(Type t) => Cache.GetOrAdd(t, static type =>
    {
        var result = Callbacks.None;
        if (Overrides(type, nameof(Component.OnFrame))) result |= Callbacks.Frame;
        if (Overrides(type, nameof(Component.OnPhysicsStep))) result |= Callbacks.PhysicsStep;
        if (Overrides(type, nameof(Component.OnLateFrame))) result |= Callbacks.LateFrame;
        if (Overrides(type, nameof(Component.OnGui))) result |= Callbacks.Gui;
        return result;
    });

    static bool Overrides(Type type, string method)
    {
        var m = type.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        // GetBaseDefinition tells a true override from a method that only hides the name with
        // "new"; an override made in an intermediate base class counts too.
        return m is not null && m.GetBaseDefinition().DeclaringType == typeof(Component) && m.DeclaringType != typeof(Component);
    }
}

static class MessageMethods
{
    static readonly ConcurrentDictionary<(Type, string, bool), (MethodInfo?, bool)> Cache = new();

    /// <summary>The receiving method, and whether it takes the argument (known once, as asking a method for its parameters allocates).</summary>
    public static (MethodInfo? Method, bool TakesArgument) Find(Type type, string name, object? argument) =>
        Cache.GetOrAdd((type, name, argument is not null), static key =>
        {
            var (t, n, hasArg) = key;
            const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
            var candidates = new List<MethodInfo>();
            // Walks up class by class because GetMethods on the derived type leaves out private
            // methods of its bases; subclass methods come first in the list.
            for (var k = t; k is not null && k != typeof(object); k = k.BaseType)
                candidates.AddRange(k.GetMethods(flags | BindingFlags.DeclaredOnly).Where(m => m.Name == n));
            // With an argument, a one-parameter method anywhere in the chain beats a parameterless
            // one, even one declared nearer. A null argument counts as none.
            var found = hasArg
                ? candidates.FirstOrDefault(m => m.GetParameters().Length == 1) ?? candidates.FirstOrDefault(m => m.GetParameters().Length == 0)
                : candidates.FirstOrDefault(m => m.GetParameters().Length == 0);
            return (found, found is not null && found.GetParameters().Length == 1);
        });
}

static class RoutineMethods
{
    public static IEnumerator Invoke(Component owner, string methodName, object? argument)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        // The sort picks the overload: with counts 0, 1 and 2, an argument gives the order 2, 1, 0
        // and takes 1, while null takes 0. A lone one-parameter method still runs with null.
        var m = owner.GetType().GetMethods(flags)
            .Where(x => x.Name == methodName && typeof(IEnumerator).IsAssignableFrom(x.ReturnType))
            .OrderBy(x => argument is null ? x.GetParameters().Length : -x.GetParameters().Length)
            .FirstOrDefault(x => x.GetParameters().Length <= 1)
            ?? throw new MissingMethodException($"{owner.GetType().Name} has no routine method '{methodName}'");
        return (IEnumerator)m.Invoke(owner, m.GetParameters().Length == 0 ? null : [argument])!;
    }
}
