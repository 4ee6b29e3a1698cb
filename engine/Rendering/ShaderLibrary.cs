namespace Engine.Rendering;

/// <summary>
/// Shaders by name from the content folder (content/shaders/NAME.vs and NAME.fs), loaded once and shared.
/// Built in: "lit" (lit with vertex colours), "unlit" and "particle". Main thread.
/// </summary>
public static class ShaderLibrary
{
    static readonly Dictionary<string, Shader> s_cache = new(StringComparer.Ordinal);
    static string? s_root;
    static bool s_rootChosen;

    /// <summary>The folder holding the shader files: "shaders" in the content root, unless set.</summary>
    public static string Root
    {
        // Follows the content root unless chosen, so tests that move the content root get its shaders.
        get => s_rootChosen ? s_root! : FindRoot();
        set { s_root = value; s_rootChosen = value is not null; s_cache.Clear(); }
    }

    public static Shader Lit => Find("lit");
    public static Shader Unlit => Find("unlit");
    public static Shader Particle => Find("particle");

    /// <summary>The shader of that name; throws naming the missing file when it does not exist.</summary>
    public static Shader Find(string name)
    {
        if (name.Length == 0 || name.Contains("..") || Path.IsPathRooted(name))
            throw new ArgumentException($"bad shader name '{name}'", nameof(name));
        string key = Path.Combine(Root, name);
        // Shaders named by scene and material files come through the asset loaders (which cache them): share
        // their instance. A root chosen by hand reads its own files.
        if (!s_rootChosen && Content.AssetLoaders.CanLoad(typeof(Shader)))
        {
            CheckFiles(name, key);
            return (Shader)Content.AssetLoaders.LoadAbsolute(typeof(Shader), key);
        }
        if (s_cache.TryGetValue(key, out var s)) return s;
        CheckFiles(name, key);
        s = new Shader(name, ShaderSource.Read(key + ".vs"), ShaderSource.Read(key + ".fs"));
        s_cache[key] = s;
        return s;
    }

    static void CheckFiles(string name, string key)
    {
        if (!File.Exists(key + ".vs")) throw new FileNotFoundException($"shader '{name}': no vertex shader at {key}.vs", key + ".vs");
        if (!File.Exists(key + ".fs")) throw new FileNotFoundException($"shader '{name}': no fragment shader at {key}.fs", key + ".fs");
    }

    static string FindRoot()
    {
        try { return Path.Combine(Content.ContentRoot.Path, "shaders"); }
        catch (DirectoryNotFoundException) { }
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "content", "shaders");
            if (Directory.Exists(candidate)) return candidate;
        }
        return Path.Combine(Directory.GetCurrentDirectory(), "content", "shaders");
    }
}
