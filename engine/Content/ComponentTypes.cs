using System.Collections.Concurrent;
using System.Reflection;

namespace Engine.Content;

/// <summary>
/// Finds component types by name for scene files: a full name ("Kestrune.App.Demo.Spinner") or a short name
/// ("Spinner") that only one loaded component type carries. Looks through the loaded assemblies and the
/// assemblies they reference, so a component in a project the program links but has not touched yet is found.
/// </summary>
public static class ComponentTypes
{
    static readonly ConcurrentDictionary<string, Type[]> ByName = new(StringComparer.Ordinal);
    static volatile Type[]? _all;

    static ComponentTypes() => AppDomain.CurrentDomain.AssemblyLoad += (_, _) => Invalidate();

    /// <summary>The component type with that name, or an explanation of why there is none.</summary>
    public static Type Resolve(string name)
    {
        var matches = ByName.GetOrAdd(name, static n => Find(n));
        return matches.Length switch
        {
            1 => matches[0],
            0 => throw new ArgumentException($"unknown component type '{name}'"),
            _ => throw new ArgumentException(
                $"component type name '{name}' is ambiguous ({string.Join(", ", matches.Select(t => t.FullName))}); write the full name"),
        };
    }

    static Type[] Find(string name)
    {
        var all = All();
        var exact = all.Where(t => t.FullName == name).ToArray();
        return exact.Length > 0 ? exact : all.Where(t => t.Name == name).ToArray();
    }

    static Type[] All() => _all ??= LoadClosure()
        .Where(CanHoldComponents)
        .SelectMany(SafeTypes)
        .Where(t => t.IsClass && !t.IsAbstract && typeof(Component).IsAssignableFrom(t) && !t.IsGenericTypeDefinition)
        .Distinct()
        .ToArray();

    static void Invalidate()
    {
        _all = null;
        ByName.Clear();
    }

    // A component type derives from Component, so only this assembly and those that reference it can hold one.
    static bool CanHoldComponents(Assembly a)
    {
        var engine = typeof(Component).Assembly;
        return a == engine || a.GetReferencedAssemblies().Any(r => r.Name == engine.GetName().Name);
    }

    static IEnumerable<Assembly> LoadClosure()
    {
        var seen = new Dictionary<string, Assembly>(StringComparer.Ordinal);
        var queue = new Queue<Assembly>(AppDomain.CurrentDomain.GetAssemblies().Where(a => !a.IsDynamic).Concat(ProgramFolderAssemblies()));
        while (queue.Count > 0)
        {
            var a = queue.Dequeue();
            if (!seen.TryAdd(a.FullName ?? a.GetName().Name ?? "", a)) continue;
            if (IsFramework(a.GetName())) continue;
            foreach (var r in a.GetReferencedAssemblies())
            {
                if (IsFramework(r) || seen.ContainsKey(r.FullName)) continue;
                try { queue.Enqueue(Assembly.Load(r)); }
                catch (Exception) { /* an optional reference that is not shipped cannot hold scene components */ }
            }
        }
        return seen.Values.Where(a => !IsFramework(a.GetName()));
    }

    // The compiler drops references a project never touches in code, so a game assembly that only scene files use
    // is found beside the program instead.
    static IEnumerable<Assembly> ProgramFolderAssemblies()
    {
        foreach (var file in Directory.EnumerateFiles(AppContext.BaseDirectory, "*.dll"))
        {
            Assembly? a = null;
            try
            {
                var name = AssemblyName.GetAssemblyName(file);
                if (!IsFramework(name)) a = Assembly.Load(name);
            }
            catch (Exception) { /* native libraries and unloadable files hold no components */ }
            if (a is not null) yield return a;
        }
    }

    static bool IsFramework(AssemblyName n)
    {
        var s = n.Name ?? "";
        return s.StartsWith("System", StringComparison.Ordinal) || s.StartsWith("Microsoft", StringComparison.Ordinal)
            || s == "mscorlib" || s == "netstandard" || s.StartsWith("xunit", StringComparison.Ordinal)
            || s.StartsWith("testhost", StringComparison.Ordinal) || s.StartsWith("BenchmarkDotNet", StringComparison.Ordinal);
    }

    static IEnumerable<Type> SafeTypes(Assembly a)
    {
        try { return a.GetTypes(); }
        catch (ReflectionTypeLoadException e) { return e.Types.Where(t => t is not null)!; }
        catch (Exception) { return []; }
    }
}
