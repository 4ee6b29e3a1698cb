using System.Reflection;
using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>
/// Compiles the methods of whole assemblies ahead of their first call, on a background thread of low priority
/// (<see cref="BackgroundPriority"/>), so that a rare path (a planet breaking up) does not compile tens of methods in
/// the frame it first runs. Generic method definitions and methods without a body are left to the JIT. Each assembly is warmed once per process.
/// Any thread.
/// </summary>
public static class CodeWarmUp
{
    static readonly HashSet<Assembly> Started = new();

    /// <summary>Starts warming the assemblies not warmed yet; the task ends with the number of methods compiled.</summary>
    public static Task<int> Start(params Assembly[] assemblies)
    {
        ArgumentNullException.ThrowIfNull(assemblies);
        List<Assembly> fresh;
        lock (Started) fresh = assemblies.Where(Started.Add).ToList();
        if (fresh.Count == 0) return Task.FromResult(0);
        var done = new TaskCompletionSource<int>();
        var thread = new Thread(() =>
        {
            BackgroundPriority.LowerCurrentThread();
            done.SetResult(fresh.Sum(Compile));
        })
        {
            IsBackground = true,
            Name = "Code warm-up",
        };
        thread.Start();
        return done.Task;
    }

    static int Compile(Assembly assembly)
    {
        const BindingFlags all = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
        Type[] types;
        try { types = assembly.GetTypes(); }
        catch (ReflectionTypeLoadException e) { types = e.Types.OfType<Type>().ToArray(); }
        int compiled = 0;
        foreach (var type in types)
        {
            if (type.ContainsGenericParameters) continue;
            foreach (var method in type.GetMethods(all).Cast<MethodBase>().Concat(type.GetConstructors(all)))
            {
                if (method.IsAbstract || method.ContainsGenericParameters || method.GetMethodBody() is null) continue;
                // A method the runtime will not compile ahead (it needs its caller's context) just waits for its call.
                try
                {
                    RuntimeHelpers.PrepareMethod(method.MethodHandle);
                    compiled++;
                }
                catch (Exception e) when (e is ArgumentException or InvalidOperationException or NotSupportedException or BadImageFormatException) { }
            }
        }
        return compiled;
    }
}
