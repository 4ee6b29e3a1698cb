/*
 * Maps the scene names of a content folder to their JSON files and loads one on request. The
 * constructor does the disk scan: it indexes the files under scenes by name, then reads the build
 * list and checks its entries against that index, so the index must be filled first. A faulty
 * list, or a name used by two files, therefore fails on construction and not at the first load.
 * Load then works from these two tables and passes the file and its build position to SceneFile.
 */
using System.Text.Json;

namespace Engine.Content;

/// <summary>
/// The scenes of the build: <c>content/build.json</c> lists scene names in build order
/// (<c>{ "scenes": ["Demo_Extras_Engine", "Planet_Rocky_Mars"] }</c>); each name is the file name, without folder and
/// extension, of a file somewhere under <c>content/scenes/</c>. Main thread.
/// </summary>
public sealed class ContentSceneProvider : ISceneProvider
{
    /// <summary>
    /// Scene name to file path, compared by case, including files that the build list does not
    /// mention.
    /// </summary>
    readonly Dictionary<string, string> _files;

    /// <summary>Reads the build list of a content folder (the discovered one by default).</summary>
    public ContentSceneProvider(string? contentRoot = null)
    {
        Root = contentRoot ?? ContentRoot.Path;
        _files = IndexSceneFiles(Path.Combine(Root, "scenes"));
        SceneNames = ReadBuildList(Path.Combine(Root, ContentRoot.BuildListFile));
    }

    public string Root { get; }
    public IReadOnlyList<string> SceneNames { get; }

    public bool Contains(string name) => SceneNames.Contains(name, StringComparer.Ordinal);

    public Scene Load(string name)
    {
        // IndexOf gives -1 for a scene that has a file but is not in the build list; such a scene
        // still loads, with -1 as its index.
        int index = SceneNames.ToList().IndexOf(name);
        if (!_files.TryGetValue(name, out var file))
            throw new ContentLoadException($"content/scenes/{name}.json", null, null, null, $"no scene named '{name}' under content/scenes");
        return SceneFile.LoadScene(file, index);
    }

    static Dictionary<string, string> IndexSceneFiles(string folder)
    {
        var files = new Dictionary<string, string>(StringComparer.Ordinal);
        // A missing folder gives an empty index, so the error comes later, from the first name in
        // the build list.
        if (!Directory.Exists(folder)) return files;
        foreach (var f in ListSceneFiles(folder))
        {
            var name = Path.GetFileNameWithoutExtension(f);
            // Names are unique across subfolders: a/Mars.json and b/Mars.json clash, and since the
            // paths arrive sorted, the b file is the one reported as the duplicate.
            if (!files.TryAdd(name, f))
                throw new ContentLoadException(ContentRoot.Describe(f), null, null, null, $"scene name '{name}' is already used by {ContentRoot.Describe(files[name])}");
        }
        return files;
    }

    static string[] ListSceneFiles(string folder)
    {
        // The listing runs lazily, so ToArray must stay inside the try for a failure in a
        // subfolder to be caught here.
        try { return Directory.EnumerateFiles(folder, "*.json", SearchOption.AllDirectories).Order(StringComparer.Ordinal).ToArray(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ContentLoadException(ContentRoot.Describe(folder), null, null, null, $"cannot read the scenes folder: {(e is PathTooLongException ? "a path under it is longer than the system allows" : e.Message)}", e);
        }
    }

    IReadOnlyList<string> ReadBuildList(string path)
    {
        string label = ContentRoot.Describe(path);
        // A folder named build.json passes this test, so that ContentFile can report it as a
        // folder.
        if (!File.Exists(path) && !Directory.Exists(path)) throw new ContentLoadException(label, null, null, null, "the build list does not exist");
        using var doc = SceneFileReader.Parse(ContentFile.ReadText(path), label);
        if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty("scenes", out var list) || list.ValueKind != JsonValueKind.Array)
            throw new ContentLoadException(label, null, null, "scenes", "the build list needs \"scenes\": [\"Name\", …]");
        foreach (var key in doc.RootElement.EnumerateObject())
            if (key.Name != "scenes") throw new ContentLoadException(label, null, null, key.Name, "unknown key (the build list has only \"scenes\")");
        var names = new List<string>();
        foreach (var e in list.EnumerateArray())
        {
            if (e.ValueKind != JsonValueKind.String) throw new ContentLoadException(label, null, null, "scenes", $"expected a scene name, got {e.GetRawText()}");
            string given = e.GetString()!;
            var name = Path.GetFileNameWithoutExtension(given);
            // A scene is named by its file name alone; a folder or extension written here would be dropped unseen.
            if (name != given) throw new ContentLoadException(label, null, null, "scenes", $"'{given}' is not a scene name; write '{name}' (a scene is named by its file name, without folder or extension)");
            if (!_files.ContainsKey(name)) throw new ContentLoadException(label, null, null, "scenes", $"scene '{name}' has no file under content/scenes");
            if (names.Contains(name)) throw new ContentLoadException(label, null, null, "scenes", $"scene '{name}' is listed twice");
            names.Add(name);
        }
        return names;
    }
}
