namespace Engine.Content;

/// <summary>
/// Assets under content/resources/ loaded by name ("Build", "PlanetsIcons/Planet_Rocky_Mars"), through the
/// asset loaders of the requested type. Names are checked: no absolute paths, no "..". Main thread.
/// </summary>
public static class Resources
{
    public const string Folder = "resources";

    /// <summary>The named resource, or null when no such file exists. An unsafe name throws ArgumentException.</summary>
    public static T? Load<T>(string name) where T : class => (T?)Load(typeof(T), name);

    public static object? Load(Type type, string name)
    {
        var path = ContentRoot.Resolve(name, Folder);
        if (!Exists(path)) return null;
        return AssetLoaders.LoadAbsolute(type, path);
    }

    /// <summary>Starts loading a resource; yield the request from a routine to wait until it is done.</summary>
    public static ResourceRequest LoadAsync<T>(string name) where T : class => LoadAsync(typeof(T), name);

    public static ResourceRequest LoadAsync(Type type, string name)
    {
        ContentRoot.CheckSafe(name);
        return new ResourceRequest(name, () => Load(type, name));
    }

    // A resource may be one file with any extension ("Build.txt") or a set sharing a stem (shaders: .vs + .fs).
    static bool Exists(string pathWithoutExtension)
    {
        if (File.Exists(pathWithoutExtension)) return true;
        var dir = Path.GetDirectoryName(pathWithoutExtension);
        if (dir is null || !Directory.Exists(dir)) return false;
        var stem = Path.GetFileName(pathWithoutExtension);
        return Directory.EnumerateFiles(dir, stem + ".*").Any();
    }
}
