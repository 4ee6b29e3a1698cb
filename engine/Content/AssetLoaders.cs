using Engine.Rendering;

namespace Engine.Content;

/// <summary>
/// Turns a content path into an asset of a given type: shaders, materials, templates, text, and whatever other
/// modules register (textures, audio clips). A loader receives the absolute file-system path as authored, without
/// an extension unless the author wrote one (use <see cref="ContentRoot.FindFile"/> to pick the file), and throws
/// when it cannot load. Loaded assets are cached by type and path, so every user shares one instance.
/// Main thread.
/// </summary>
public static class AssetLoaders
{
    static readonly Dictionary<Type, Func<string, object>> Loaders = new();
    static readonly Dictionary<(Type, string), object> Cache = new();
    static readonly HashSet<string> Loading = new(StringComparer.Ordinal);

    static AssetLoaders() => RegisterBuiltIns();

    /// <summary>Registers (or replaces) the loader of assets of type T.</summary>
    public static void Register<T>(Func<string, T> load) where T : class
    {
        Loaders[typeof(T)] = path => load(path);
        ClearCache();
    }

    public static bool CanLoad(Type type) => FindLoader(type) is not null;

    /// <summary>Loads the asset at a content-relative path such as "shaders/Planet"; cached.</summary>
    public static T Load<T>(string contentPath) where T : class => (T)Load(typeof(T), contentPath);

    public static object Load(Type type, string contentPath)
    {
        var absolute = ContentRoot.Resolve(contentPath);
        return LoadAbsolute(type, absolute);
    }

    /// <summary>Loads from an absolute path without the safety check; used for files found by the engine itself.</summary>
    public static object LoadAbsolute(Type type, string absolutePath)
    {
        var (loaderType, load) = FindLoader(type) ?? throw new NotSupportedException($"no asset loader for {type.Name}");
        var key = (loaderType, absolutePath);
        if (Cache.TryGetValue(key, out var cached)) return cached;
        if (!Loading.Add(absolutePath))
            throw new InvalidOperationException($"'{ContentRoot.Describe(absolutePath)}' refers to itself while loading");
        try
        {
            var asset = load(absolutePath) ?? throw new InvalidOperationException("the loader returned nothing");
            Cache[key] = asset;
            return asset;
        }
        finally { Loading.Remove(absolutePath); }
    }

    /// <summary>Forgets loaded assets, so the next load reads the files again.</summary>
    public static void ClearCache() => Cache.Clear();

    static (Type, Func<string, object>)? FindLoader(Type type)
    {
        for (var t = type; t is not null; t = t.BaseType)
            if (Loaders.TryGetValue(t, out var load)) return (t, load);
        // A field typed as an interface or base class picks a loader whose asset type fits it.
        if (type == typeof(object)) return null;
        foreach (var (t, load) in Loaders)
            if (type.IsAssignableFrom(t)) return (t, load);
        return null;
    }

    static void RegisterBuiltIns()
    {
        Loaders[typeof(Shader)] = LoadShader;
        Loaders[typeof(Material)] = MaterialFile.Load;
        Loaders[typeof(SceneObject)] = path => SceneFile.LoadTemplate(RequireFile(path, ".json"));
        Loaders[typeof(Texture2D)] = path => Texture2D.LoadFromFile(RequireFile(path, ".png"));
        Loaders[typeof(TextAsset)] = path => TextAsset.Load(RequireFile(path, ".txt", ".json", ".md"));
        Loaders[typeof(Compute.ComputeShader)] = Compute.ComputePrograms.LoadAsset;
    }

    static Shader LoadShader(string path)
    {
        var vs = RequireFile(path + ".vs");
        var fs = RequireFile(path + ".fs");
        return new Shader(System.IO.Path.GetFileName(path), ShaderSource.Read(vs), ShaderSource.Read(fs));
    }

    /// <summary>The existing file for a path, trying the extensions; throws a clear FileNotFoundException.</summary>
    public static string RequireFile(string path, params string[] extensions) =>
        ContentRoot.FindFile(path, extensions) ?? throw new FileNotFoundException(extensions.Length switch
        {
            0 => $"'{ContentRoot.Describe(path)}' does not exist",
            1 => $"'{ContentRoot.Describe(path + extensions[0])}' does not exist",
            _ => $"'{ContentRoot.Describe(path)}' does not exist (tried {string.Join(", ", extensions)})",
        });
}
