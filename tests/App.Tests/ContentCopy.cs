using Engine.Content;

namespace App.Tests;

/// <summary>A copy of the repository's content in a temporary folder, for a test that breaks a part of it.</summary>
sealed class ContentCopy : IDisposable
{
    public ContentCopy()
    {
        Root = Directory.CreateTempSubdirectory("kestrune-content-copy-").FullName;
        foreach (var dir in Directory.EnumerateDirectories(ContentRoot.Path, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(Root, Path.GetRelativePath(ContentRoot.Path, dir)));
        foreach (var file in Directory.EnumerateFiles(ContentRoot.Path, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(Root, Path.GetRelativePath(ContentRoot.Path, file)));
    }

    public string Root { get; }

    /// <summary>The path of a file of the copy, by its path under content/.</summary>
    public string PathOf(string relative) => Path.Combine(Root, relative);

    public void Dispose()
    {
        try { Directory.Delete(Root, recursive: true); }
        catch (IOException) { /* a leftover temp folder harms nothing */ }
    }
}
