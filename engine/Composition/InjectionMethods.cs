using System.Collections.Concurrent;
using System.Reflection;

namespace Engine.Composition;

/// <summary>The injection methods of a type: instance methods named Init or Construct, base class first.</summary>
static class InjectionMethods
{
    static readonly ConcurrentDictionary<Type, MethodInfo[]> Cache = new();

    public static MethodInfo[] Of(Type type) => Cache.GetOrAdd(type, static t =>
    {
        var chain = new Stack<Type>();
        for (var k = t; k is not null && k != typeof(object) && k != typeof(Component); k = k.BaseType) chain.Push(k);
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        return chain.SelectMany(k => k.GetMethods(flags))
            .Where(m => m.Name is "Init" or "Construct" && !m.IsAbstract && !m.ContainsGenericParameters && !IsOverridden(m, t))
            .ToArray();
    });

    // A virtual injection method overridden further down runs once, as the override.
    static bool IsOverridden(MethodInfo m, Type leaf)
    {
        if (!m.IsVirtual) return false;
        var top = leaf.GetMethod(m.Name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic,
            m.GetParameters().Select(p => p.ParameterType).ToArray());
        return top is not null && top.DeclaringType != m.DeclaringType && top.GetBaseDefinition() == m.GetBaseDefinition();
    }
}
