using System.Reflection;

namespace Engine.Compute;

/// <summary>
/// Kernel programs by resource name: every class marked <see cref="ComputeProgramAttribute"/> in the loaded
/// assemblies, plus any registered by hand. Each load makes a new program object with its own parameters.
/// Main thread.
/// </summary>
public static class ComputePrograms
{
    static readonly Dictionary<string, Func<ComputeShader>> Registered = new(StringComparer.Ordinal);
    static Dictionary<string, Type>? _found;

    static ComputePrograms() => AppDomain.CurrentDomain.AssemblyLoad += (_, _) => _found = null;

    public static void Register(string resourceName, Func<ComputeShader> create) => Registered[resourceName] = create;

    public static bool Exists(string resourceName) => Registered.ContainsKey(resourceName) || Found().ContainsKey(resourceName);

    /// <summary>A new instance of the named program, or null when no program has that name.</summary>
    public static ComputeShader? Load(string resourceName)
    {
        ComputeShader? program = Registered.TryGetValue(resourceName, out var create) ? create()
            : Found().TryGetValue(resourceName, out var type) ? (ComputeShader)Activator.CreateInstance(type)! : null;
        if (program is not null) program.name = resourceName;
        return program;
    }

    /// <summary>The named program; a missing one throws a message naming it.</summary>
    public static ComputeShader Require(string resourceName) =>
        Load(resourceName) ?? throw new FileNotFoundException($"no kernel program named '{resourceName}'");

    /// <summary>
    /// A program named in a scene or template by content path: "kernels/" + its resource name, such as
    /// "kernels/Terrain/Density". Kernel programs are code, so no file stands behind the path.
    /// </summary>
    public const string ContentFolder = "kernels";

    internal static ComputeShader LoadAsset(string absolutePath)
    {
        var relative = Path.GetRelativePath(Content.ContentRoot.Path, absolutePath).Replace('\\', '/');
        if (!relative.StartsWith(ContentFolder + "/", StringComparison.Ordinal))
            throw new FileNotFoundException($"kernel programs are named \"{ContentFolder}/NAME\", not \"{relative}\"");
        return Require(relative[(ContentFolder.Length + 1)..]);
    }

    /// <summary>The most threads one group of any kernel of the known programs declares; 1 when there is none.</summary>
    public static long LargestGroup() =>
        Names.Select(Load).SelectMany(p => p!.kernels).Select(k => k.groupSize.Size).DefaultIfEmpty(1).Max();

    public static IEnumerable<string> Names => Registered.Keys.Concat(Found().Keys).Distinct().Order(StringComparer.Ordinal);

    static Dictionary<string, Type> Found()
    {
        if (_found is not null) return _found;
        var engine = typeof(ComputeShader).Assembly.GetName().Name;
        var found = new Dictionary<string, Type>(StringComparer.Ordinal);
        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (assembly != typeof(ComputeShader).Assembly && assembly.GetReferencedAssemblies().All(r => r.Name != engine)) continue;
            foreach (var type in SafeTypes(assembly))
                if (type.GetCustomAttribute<ComputeProgramAttribute>() is { } a && typeof(ComputeShader).IsAssignableFrom(type) && !type.IsAbstract)
                    found[a.resourceName] = type;
        }
        return _found = found;
    }

    static Type[] SafeTypes(Assembly a)
    {
        try { return a.GetTypes(); }
        catch (ReflectionTypeLoadException e) { return e.Types.Where(t => t is not null).ToArray()!; }
    }
}
