namespace Engine.Content;

/// <summary>
/// Where the authored content lives: the folder named <c>content</c> that holds <c>build.json</c>.
/// Found from the KESTRUNE_CONTENT environment variable, else by walking up from the program's folder and then
/// from the current directory, so the app and the test runners find the repository's content. Main thread.
/// </summary>
public static class ContentRoot
{
    public const string EnvironmentVariable = "KESTRUNE_CONTENT";
    public const string BuildListFile = "build.json";

    static string? _path;

    /// <summary>The content folder; found on first use.</summary>
    public static string Path => _path ??= Discover();

    /// <summary>Points the content root at a folder (tests, tools); null finds it again on next use.</summary>
    public static void Use(string? folder) => _path = folder is null ? null : System.IO.Path.GetFullPath(folder);

    /// <summary>Finds the content folder or throws with the places that were searched.</summary>
    public static string Discover()
    {
        var fromEnv = Environment.GetEnvironmentVariable(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(fromEnv))
        {
            if (File.Exists(System.IO.Path.Combine(fromEnv, BuildListFile))) return System.IO.Path.GetFullPath(fromEnv);
            throw new DirectoryNotFoundException($"{EnvironmentVariable}='{fromEnv}' is not a content folder (no {BuildListFile} in it)");
        }
        foreach (var start in new[] { AppContext.BaseDirectory, Directory.GetCurrentDirectory() })
        {
            var found = WalkUp(start);
            if (found is not null) return found;
        }
        throw new DirectoryNotFoundException(
            $"no content folder found: set {EnvironmentVariable}, or run from inside the repository " +
            $"(searched up from '{AppContext.BaseDirectory}' and '{Directory.GetCurrentDirectory()}')");
    }

    static string? WalkUp(string start)
    {
        for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
        {
            var candidate = System.IO.Path.Combine(dir.FullName, "content");
            if (File.Exists(System.IO.Path.Combine(candidate, BuildListFile))) return candidate;
        }
        return null;
    }

    /// <summary>
    /// The absolute path of a content-relative path such as "templates/Rig". Rejects absolute paths, "..",
    /// empty names and back-slashes with a clear error, so authored names cannot reach outside the content folder.
    /// </summary>
    public static string Resolve(string relativePath, string? under = null)
    {
        CheckSafe(relativePath);
        var root = under is null ? Path : System.IO.Path.Combine(Path, under);
        return System.IO.Path.Combine(root, relativePath);
    }

    public static void CheckSafe(string name)
    {
        if (string.IsNullOrWhiteSpace(name)) throw new ArgumentException("a content name cannot be empty");
        if (System.IO.Path.IsPathRooted(name) || name.StartsWith('/') || name.Contains(':'))
            throw new ArgumentException($"'{name}' is an absolute path; content names are relative to the content folder");
        if (name.Contains('\\'))
            throw new ArgumentException($"'{name}' contains a back-slash; use '/' between folders");
        if (name.Split('/').Any(part => part == ".." || part == "." || part.Length == 0))
            throw new ArgumentException($"'{name}' contains '..', '.' or an empty folder name; content names must stay inside the content folder");
    }

    /// <summary>
    /// The first existing file among <paramref name="path"/> itself and <paramref name="path"/> + each extension,
    /// or null. Asset loaders use it to accept names written with or without their extension.
    /// </summary>
    public static string? FindFile(string path, params string[] extensions)
    {
        if (File.Exists(path)) return path;
        foreach (var ext in extensions)
            if (File.Exists(path + ext)) return path + ext;
        return null;
    }

    /// <summary>The path relative to the content root with '/' separators, for messages.</summary>
    public static string Describe(string absolutePath)
    {
        try
        {
            var rel = System.IO.Path.GetRelativePath(System.IO.Path.GetDirectoryName(Path) ?? Path, absolutePath);
            return rel.StartsWith("..", StringComparison.Ordinal) ? absolutePath : rel.Replace('\\', '/');
        }
        catch (Exception) { return absolutePath; }
    }
}
