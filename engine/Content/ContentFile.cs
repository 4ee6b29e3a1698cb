namespace Engine.Content;

/// <summary>
/// Reads content files within stated limits, so a file that is not what it claims fails with one clear line
/// instead of an unhandled exception or a hang: a folder, a pipe or device (never opened: opening a pipe waits
/// for a writer), a file past its size limit, or one the system refuses to read. Any thread.
/// </summary>
public static class ContentFile
{
    /// <summary>Largest scene, template, material, build list or shader file read: 16 MB.</summary>
    public const long MaxTextBytes = 16L << 20;

    /// <summary>Reads a text file whole; throws <see cref="ContentLoadException"/> naming the file.</summary>
    public static string ReadText(string path, long maxBytes = MaxTextBytes)
    {
        Check(path, maxBytes);
        try { return File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw Error(path, $"cannot read the file: {e.Message}", e);
        }
    }

    /// <summary>Opens a file for reading after the same checks as <see cref="ReadText"/>.</summary>
    public static FileStream OpenRead(string path, long maxBytes)
    {
        Check(path, maxBytes);
        try { return File.OpenRead(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw Error(path, $"cannot read the file: {e.Message}", e);
        }
    }

    // Pipes, sockets and devices report no length, so an empty length is refused before the file is opened.
    static void Check(string path, long maxBytes)
    {
        if (Directory.Exists(path)) throw Error(path, "it is a folder, not a file");
        var info = new FileInfo(path);
        if (!info.Exists)
            throw Error(path, info.LinkTarget is { } target ? $"it is a link to '{target}', which cannot be reached" : "the file does not exist");
        long length = info.Length;
        if (length == 0) throw Error(path, "the file is empty, or not a regular file (a pipe or a device)");
        if (length > maxBytes) throw Error(path, $"the file is {Megabytes(length)}; a file of this kind may be at most {Megabytes(maxBytes)}");
    }

    static string Megabytes(long bytes) => bytes >= 1 << 20 ? $"{bytes / (double)(1 << 20):0.#} MB" : $"{bytes} bytes";

    static ContentLoadException Error(string path, string problem, Exception? inner = null) =>
        new(ContentRoot.Describe(path), null, null, null, problem, inner);
}
