namespace Engine.Rendering;

/// <summary>
/// Shaders by name from the content folder (content/shaders/NAME.vs and NAME.fs), loaded once and shared.
/// Built in: "lit" (lit with vertex colours), "unlit" and "particle". Main thread.
/// </summary>
public static class ShaderLibrary
{
    static readonly Dictionary<string, Shader> s_cache = new(StringComparer.Ordinal);
    static string? s_root;

    /// <summary>The folder holding the shader files; found by walking up from the program to content/shaders.</summary>
    public static string Root
    {
        get => s_root ??= FindRoot();
        set { s_root = value; s_cache.Clear(); }
    }

    public static Shader Lit => Find("lit");
    public static Shader Unlit => Find("unlit");
    public static Shader Particle => Find("particle");

    /// <summary>The shader of that name; throws naming the missing file when it does not exist.</summary>
    public static Shader Find(string name)
    {
        if (s_cache.TryGetValue(name, out var s)) return s;
        if (name.Length == 0 || name.Contains("..") || Path.IsPathRooted(name))
            throw new ArgumentException($"bad shader name '{name}'", nameof(name));
        string vs = Path.Combine(Root, name + ".vs"), fs = Path.Combine(Root, name + ".fs");
        if (!File.Exists(vs)) throw new FileNotFoundException($"shader '{name}': no vertex shader at {vs}", vs);
        if (!File.Exists(fs)) throw new FileNotFoundException($"shader '{name}': no fragment shader at {fs}", fs);
        s = new Shader(name, File.ReadAllText(vs), File.ReadAllText(fs));
        s_cache[name] = s;
        return s;
    }

    static string FindRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "content", "shaders");
            if (Directory.Exists(candidate)) return candidate;
        }
        return Path.Combine(Directory.GetCurrentDirectory(), "content", "shaders");
    }
}
