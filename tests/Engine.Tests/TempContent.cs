/*
 * Writes a uniquely named folder under the system temp directory and points the static ContentRoot
 * at it until disposal, which resets the root and deletes the folder. The root is shared state, so
 * only the latest instance is in effect.
 */
using Engine.Content;

namespace Engine.Tests;

/// <summary>A throwaway content folder with a build list, made the content root while it lives.</summary>
sealed class TempContent : IDisposable
{
    public TempContent(params string[] scenes)
    {
        Root = Path.Combine(Path.GetTempPath(), "kestrune-content-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(Root, "scenes"));
        Write("build.json", "{ \"scenes\": [" + string.Join(", ", scenes.Select(s => $"\"{s}\"")) + "] }");
        ContentRoot.Use(Root);
        // Without this, an asset cached under the previous root could answer for the same name
        // here.
        AssetLoaders.ClearCache();
    }

    public string Root { get; }

    public TempContent Write(string relativePath, string text)
    {
        var path = Path.Combine(Root, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
        return this;
    }

    public TempContent Scene(string name, string json) => Write($"scenes/{name}.json", json);

    public void Dispose()
    {
        ContentRoot.Use(null);
        AssetLoaders.ClearCache();
        try { Directory.Delete(Root, recursive: true); }
        catch (IOException) { /* a leftover temp folder harms nothing */ }
    }
}
