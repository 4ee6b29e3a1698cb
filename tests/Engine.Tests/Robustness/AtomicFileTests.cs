/*
 * Checks that AtomicFile replaces a regular file whole or leaves it as it was, and that FileKinds
 * tells files, folders, pipes and devices apart. Links are followed and kept, and a pipe is
 * written directly because replacing it would cut off its reader. Each test works in a folder of
 * its own, made in the constructor and deleted in Dispose.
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
        // The callback fails after seven bytes, so a write straight into the file would have
        // destroyed the old report.
        var e = Assert.Throws<IOException>(() => AtomicFile.Write(path, stream =>
        {
            stream.Write("new rep"u8);
            throw new IOException("No space left on device");
        }));
        Assert.Equal("No space left on device", e.Message);
        Assert.Equal("old report", File.ReadAllText(path));
        // The report is the folder's one file, so the partly written copy was removed.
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
        // LinkTarget is null for an ordinary file, so this fails if the link itself was replaced.
        Assert.NotNull(new FileInfo(link).LinkTarget);
        Assert.Equal(2, Directory.GetFiles(_folder).Length);
    }

    [LinuxTheory]
    [InlineData("/sys/kestrune-report.json", typeof(UnauthorizedAccessException))]
    [InlineData("/dev/full", typeof(IOException))]
    public void Write_ThatTheSystemRefuses_ThrowsNamingTheFile(string path, Type expected)
    {
        var e = Assert.Throws(expected, () => AtomicFile.WriteAllText(path, "report"));
        Assert.Contains(path, e.Message);
    }

    // Where the file lies says nothing of what it is: a regular file under /dev/shm is replaced whole like any other.
    [LinuxTheory]
    [InlineData("/dev/shm")]
    [InlineData("temp")]
    public void RegularFile_IsReplacedWhole_WhereverItLies(string folder)
    {
        // "temp" stands for the test's folder, whose path is made at run time and cannot be an
        // attribute argument.
        string path = Path.Combine(folder == "temp" ? _folder : folder, $"kestrune-atomic-{Guid.NewGuid():N}.json");
        try
        {
            // The old text is far longer than the new, so any leftover tail would show.
            File.WriteAllText(path, new string('x', 10_000));
            AtomicFile.WriteAllText(path, "{ \"frames\": 3 }");
            Assert.Equal("{ \"frames\": 3 }", File.ReadAllText(path));
            Assert.Equal(FileKind.Regular, FileKinds.Of(path));
        }
        finally { File.Delete(path); }
    }

    [LinuxFact]
    public void FileKinds_TellDevicesPipesAndFiles_FollowingLinks()
    {
        Assert.Equal(FileKind.CharacterDevice, FileKinds.Of("/dev/null"));
        Assert.Equal(FileKind.Folder, FileKinds.Of("/dev/shm"));
        Assert.Equal(FileKind.Missing, FileKinds.Of("/no/such/file"));
        string pipe = Path.Combine(_folder, "pipe"), link = Path.Combine(_folder, "link");
        MakePipe(pipe);
        File.CreateSymbolicLink(link, "/dev/zero");
        Assert.Equal(FileKind.Pipe, FileKinds.Of(pipe));
        Assert.Equal(FileKind.CharacterDevice, FileKinds.Of(link));
    }

    [LinuxFact]
    public async Task Pipe_IsWrittenDirectly_NeverReplacedByAFile()
    {
        string pipe = Path.Combine(_folder, "report.pipe");
        MakePipe(pipe);
        // Opening a pipe blocks until its other end is opened, so reader and writer run as
        // separate tasks. The ten-second limits turn a hang into a failure.
        var reader = Task.Run(() => File.ReadAllText(pipe));
        var write = Task.Run(() => AtomicFile.WriteAllText(pipe, "{ \"frames\": 3 }"));
        await write.WaitAsync(TimeSpan.FromSeconds(10));
        Assert.Equal("{ \"frames\": 3 }", await reader.WaitAsync(TimeSpan.FromSeconds(10)));
        Assert.Equal(FileKind.Pipe, FileKinds.Of(pipe));
    }

    /// <summary>
    /// Runs the mkfifo command and waits for it, so the pipe exists when this returns.
    /// </summary>
    static void MakePipe(string path)
    {
        using var mkfifo = System.Diagnostics.Process.Start("mkfifo", [path])!;
        mkfifo.WaitForExit();
        Assert.Equal(0, mkfifo.ExitCode);
    }
}
