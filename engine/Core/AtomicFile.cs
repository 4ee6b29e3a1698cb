using System.Text;

namespace Engine;

/// <summary>
/// Writes a whole file so that readers see the old content or the new, never a part: the bytes go to a temporary
/// file beside it, are flushed to the disk, and the temporary file is renamed over the target. A failed write (full
/// disk, read-only folder) leaves the old file as it was and no temporary file behind, and throws
/// <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/>. A device, pipe or socket (/dev/stdout,
/// /dev/null, a named pipe), told by its file type wherever it lies, is written directly. Any thread.
/// </summary>
public static class AtomicFile
{
    public static void WriteAllText(string path, string text) => WriteAllBytes(path, Encoding.UTF8.GetBytes(text));

    public static void WriteAllBytes(string path, byte[] bytes) => Write(path, stream => stream.Write(bytes));

    /// <summary>Replaces the file with what <paramref name="write"/> puts into the stream it is given.</summary>
    public static void Write(string path, Action<Stream> write)
    {
        string full = Path.GetFullPath(path);
        if (FileKinds.IsStream(FileKinds.Of(full)))
        {
            using var direct = new FileStream(full, FileMode.Open, FileAccess.Write);
            write(direct);
            return;
        }
        string target = ResolveLinks(full);
        string temporary = Path.Combine(Path.GetDirectoryName(target)!, $".{Path.GetFileName(target)}.{Guid.NewGuid():N}.tmp");
        try
        {
            using (var stream = new FileStream(temporary, FileMode.CreateNew, FileAccess.Write))
            {
                write(stream);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temporary, target, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(temporary);
            // Name the file the caller asked for, not the temporary one.
            string message = e.Message.Replace(temporary, target, StringComparison.Ordinal);
            if (e is UnauthorizedAccessException) throw new UnauthorizedAccessException(message, e);
            throw new IOException(message, e);
        }
        catch
        {
            TryDelete(temporary);
            throw;
        }
    }

    // A link is followed, so that the file it points at is replaced and the link stays.
    static string ResolveLinks(string path) =>
        File.Exists(path) && new FileInfo(path).ResolveLinkTarget(returnFinalTarget: true) is { } final ? final.FullName : path;

    static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
