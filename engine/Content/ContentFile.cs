using System.Text;

namespace Engine.Content;

/// <summary>
/// Reads content files within stated limits, so a file that is not what it claims fails with one clear line
/// instead of an unhandled exception or a hang: a folder, a pipe or device (never opened: opening a pipe waits
/// for a writer), a file past its size limit, text that is not UTF-8, or one the system refuses to read. A link
/// is judged by what it finally points at, under the same rules, and no read goes past the limit even when the
/// file grows while it is read. Any thread.
/// </summary>
public static class ContentFile
{
    /// <summary>Largest scene, template, material, build list or shader file read: 16 MB.</summary>
    public const long MaxTextBytes = 16L << 20;

    static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>Reads a UTF-8 text file whole (a leading byte-order mark is dropped); throws <see cref="ContentLoadException"/> naming the file.</summary>
    public static string ReadText(string path, long maxBytes = MaxTextBytes)
    {
        var bytes = ReadBytes(path, maxBytes);
        int start = bytes.AsSpan().StartsWith("\uFEFF"u8) ? 3 : 0;
        try { return StrictUtf8.GetString(bytes, start, bytes.Length - start); }
        catch (DecoderFallbackException e)
        {
            throw Error(path, $"the file is not UTF-8 text (an invalid byte at offset {start + e.Index})", e);
        }
    }

    /// <summary>Reads a file whole, after the checks of <see cref="OpenRead"/>, never more than <paramref name="maxBytes"/>.</summary>
    public static byte[] ReadBytes(string path, long maxBytes)
    {
        using var stream = OpenRead(path, maxBytes);
        var kept = new MemoryStream((int)Math.Min(stream.Length, maxBytes));
        var buffer = new byte[81920];
        try
        {
            for (int n; (n = stream.Read(buffer)) > 0;)
            {
                if (kept.Length + n > maxBytes) throw Error(path, $"the file grew past {Megabytes(maxBytes)} while it was read; a file of this kind may be at most {Megabytes(maxBytes)}");
                kept.Write(buffer, 0, n);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw Error(path, $"cannot read the file: {e.Message}", e);
        }
        return kept.ToArray();
    }

    /// <summary>
    /// Opens a regular file for reading after the checks (a link followed to its final target first). The caller
    /// reads at most <paramref name="maxBytes"/>: the length was checked when it was opened.
    /// </summary>
    public static FileStream OpenRead(string path, long maxBytes)
    {
        string target = Check(path, maxBytes, out string link);
        FileStream stream;
        try { stream = new FileStream(target, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw Error(path, $"{link}cannot read the file: {e.Message}", e);
        }
        // The target may have been swapped between the check and the open: the open handle's own length decides.
        long length = stream.Length;
        if (length == 0 || length > maxBytes)
        {
            stream.Dispose();
            throw length == 0 ? Error(path, link + NotRegular) : TooLarge(path, length, maxBytes, link);
        }
        return stream;
    }

    const string NotRegular = "the file is empty, or not a regular file (a pipe or a device)";

    // Pipes, sockets and devices report no length, so an empty length is refused before the file is opened.
    // Returns the path to open: the final target of a link. `link` is "it links to 'X': " for a link, else "".
    static string Check(string path, long maxBytes, out string link)
    {
        link = "";
        if (Directory.Exists(path) && new FileInfo(path).LinkTarget is null) throw Error(path, "it is a folder, not a file");
        var info = new FileInfo(path);
        string target = path;
        if (info.LinkTarget is { } first)
        {
            FileSystemInfo? final;
            try { final = info.ResolveLinkTarget(returnFinalTarget: true); }
            catch (IOException e) { throw Error(path, $"it is a link that cannot be followed ({e.Message})", e); }
            if (final is null || !(final.Exists || Directory.Exists(final.FullName)))
                throw Error(path, $"it is a link to '{first}', which cannot be reached");
            target = final.FullName;
            link = $"it links to '{target}': ";
            if (Directory.Exists(target)) throw Error(path, link + "it is a folder, not a file");
            info = new FileInfo(target);
        }
        else if (!info.Exists) throw Error(path, "the file does not exist");
        long length = info.Length;
        if (length == 0) throw Error(path, link + NotRegular);
        if (length > maxBytes) throw TooLarge(path, length, maxBytes, link);
        return target;
    }

    static ContentLoadException TooLarge(string path, long length, long maxBytes, string link) =>
        Error(path, $"{link}the file is {Megabytes(length)}; a file of this kind may be at most {Megabytes(maxBytes)}");

    static string Megabytes(long bytes) => bytes >= 1 << 20 ? $"{bytes / (double)(1 << 20):0.#} MB" : $"{bytes} bytes";

    static ContentLoadException Error(string path, string problem, Exception? inner = null) =>
        new(ContentRoot.Describe(path), null, null, null, problem, inner);
}
