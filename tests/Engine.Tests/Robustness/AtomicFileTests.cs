/*
 * Checks what AtomicFile leaves on disk after a write that succeeds, breaks off or is refused.
 * Each test has a folder of its own, so listing that folder reveals any temporary file left
 * behind.
 */
using Tests.Shared;

namespace Engine.Tests.Robustness;

public class AtomicFileTests : IDisposable
{
    readonly string _folder = Path.Combine(Path.GetTempPath(), $"kestrune-atomic-{Guid.NewGuid():N}");

    public AtomicFileTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void WriteThatFailsPartWay_LeavesTheOldFileWhole_AndNoTemporaryFile()
    {
        string path = Path.Combine(_folder, "report.json");
        File.WriteAllText(path, "old report");
        // The callback fails after seven bytes, when some output already exists. Its own exception
        // must come through unchanged.
        var e = Assert.Throws<IOException>(() => AtomicFile.Write(path, stream =>
        {
            stream.Write("new rep"u8);
            throw new IOException("No space left on device");
        }));
        Assert.Equal("No space left on device", e.Message);
        Assert.Equal("old report", File.ReadAllText(path));
        Assert.Equal([path], Directory.GetFiles(_folder));
    }

    [Fact]
    public void Write_ReplacesTheFileALinkPointsAt_AndKeepsTheLink()
    {
        string file = Path.Combine(_folder, "real.json"), link = Path.Combine(_folder, "link.json");
        File.WriteAllText(file, "old");
        File.CreateSymbolicLink(link, file);
        AtomicFile.WriteAllText(link, "new");
        Assert.Equal("new", File.ReadAllText(file));
        // LinkTarget is null for an ordinary file, so this fails if the write replaced the link
        // itself. The count of two, link and target, rules out leftovers.
        Assert.NotNull(new FileInfo(link).LinkTarget);
        Assert.Equal(2, Directory.GetFiles(_folder).Length);
    }

    /// <summary>
    /// sysfs refuses new files, and a write to /dev/full fails as if the disk were full.
    /// Assert.Throws wants the exact type, not a subclass.
    /// </summary>
    [LinuxTheory]
    [InlineData("/sys/kestrune-report.json", typeof(UnauthorizedAccessException))]
    [InlineData("/dev/full", typeof(IOException))]
    public void Write_ThatTheSystemRefuses_ThrowsNamingTheFile(string path, Type expected)
    {
        var e = Assert.Throws(expected, () => AtomicFile.WriteAllText(path, "report"));
        Assert.Contains(path, e.Message);
    }
}
