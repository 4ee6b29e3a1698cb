using System.Runtime.InteropServices;
using System.Text;
using System.Text.Json;

namespace Kits.Analytics;

/// <summary>
/// Appends events as one JSON object per line: {"time":…,"event":…,"params":{name: value}}, UTF-8 without a
/// byte-order mark. Each line goes to the end of the file in one write of a file opened for appending, so two game
/// instances writing at once never overwrite or split each other's lines; a line left unfinished (a full disk) is
/// ended before the next one, which then starts a line of its own. On Linux a write that stops part way (the disk
/// filled during it) is taken back to the line's start, so no partial line stays. Main thread.
/// </summary>
static class JsonLinesAnalyticsFile
{
    // The file whose end is known to be a whole line: looked at on a writer's first append and after a failed one
    // only, since another writer's line may be arriving while we look. Per thread, as each writer keeps its own.
    [ThreadStatic] static string? s_endChecked;

    public static void Append(string path, AnalyticsEvent e)
    {
        var dir = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        byte[] line = Encoding.UTF8.GetBytes(ToJson(e) + "\n");
        if (s_endChecked != path && EndsUnfinished(path)) line = [(byte)'\n', .. line];
        s_endChecked = null;
        if (OperatingSystem.IsLinux()) AppendByDescriptor(path, line);
        else AppendByStream(path, line);
        s_endChecked = path;
    }

    // .NET's FileMode.Append writes at the end it saw when opening, not at the end of the moment; Linux's O_APPEND
    // moves every write to the true end. (Elsewhere the stream below stands in.)
    static unsafe void AppendByDescriptor(string path, byte[] line)
    {
        int fd = open(path, OpenWriteOnly | OpenCreate | OpenAppend | OpenCloseOnExec, 0x1A4 /* 0644 */);
        if (fd < 0) throw new IOException($"cannot open {path}: {Marshal.GetLastPInvokeErrorMessage()}");
        try
        {
            byte[] bytes = line;
            fixed (byte* p = bytes)
            {
                nint written = write(fd, p, (nuint)bytes.Length);
                if (written < 0) throw new IOException($"cannot write to {path}: {Marshal.GetLastPInvokeErrorMessage()}");
                if (written < bytes.Length)
                {
                    string undone = TakeBack(fd, written) ? "; the partial line was taken back" : "";
                    throw new IOException($"only {written} of {bytes.Length} bytes reached {path} (is the disk full?){undone}");
                }
            }
        }
        finally { close(fd); }
    }

    // Cuts the file back to where this write began, unless another writer has appended after it since.
    static bool TakeBack(int fd, nint written)
    {
        long end = lseek(fd, 0, SeekCurrent);
        if (end < written || lseek(fd, 0, SeekEnd) != end) return false;
        return ftruncate(fd, end - written) == 0;
    }

    static void AppendByStream(string path, byte[] line)
    {
        using var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite, 1);
        stream.Write(line);
    }

    // True when the file's last byte is not a line end: an earlier write stopped part way.
    // A line another writer is appending at this moment can show half written (the file grows a page at a time); a
    // line really left unfinished is still so a moment later.
    static bool EndsUnfinished(string path)
    {
        if (!LastByteIsNotLineEnd(path)) return false;
        Thread.Sleep(10);
        return LastByteIsNotLineEnd(path);
    }

    static bool LastByteIsNotLineEnd(string path)
    {
        if (!File.Exists(path)) return false;
        using var reader = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, 1);
        if (reader.Length == 0) return false;
        reader.Seek(-1, SeekOrigin.End);
        return reader.ReadByte() != '\n';
    }

    public static string ToJson(AnalyticsEvent e)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("time", e.Timestamp);
            w.WriteString("event", e.Name);
            w.WriteStartObject("params");
            if (e.IntValue is { } n) w.WriteNumber(e.ParameterName, n);
            else w.WriteString(e.ParameterName, e.TextValue);
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    // Linux's open flags.
    const int OpenWriteOnly = 0x1, OpenCreate = 0x40, OpenAppend = 0x400, OpenCloseOnExec = 0x80000;

    [DllImport("libc", SetLastError = true)] static extern int open(string path, int flags, int mode);
    [DllImport("libc", SetLastError = true)] static extern unsafe nint write(int fd, byte* buffer, nuint count);
    [DllImport("libc")] static extern int close(int fd);
    [DllImport("libc")] static extern long lseek(int fd, long offset, int whence);
    [DllImport("libc")] static extern int ftruncate(int fd, long length);
    const int SeekCurrent = 1, SeekEnd = 2;
}
