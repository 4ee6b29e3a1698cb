/*
 * Puts something other than a regular file where a content reader expects one, and checks that the
 * reader refuses it quickly with one line. Each case is a reader and a kind of target: PathFor
 * gives the path that reader opens, Place builds the target there, and Read calls the reader. The
 * three switches and the list in Cases share their strings, so a new reader or kind must be added
 * to each that handles it. A separate test covers the text decoding of scene files.
 */
using Engine.Audio;
using Engine.Content;
using Engine.Input;
using Tests.Shared;

namespace Engine.Tests.Robustness;

/// <summary>
/// Every reader of content files (scenes, the build list, sounds, input scripts, plain reads such as the X authority
/// file) against a file that is not what it claims: a pipe, a device, a link to either, a link past the size limit.
/// Each must answer with one line naming the file, within seconds and without reading more than its limit.
/// </summary>
public sealed class ContentFileTargetTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each case, so each one starts with its own
    /// content folder and links cannot leak between cases.
    /// </summary>
    readonly TempContent _content = new("Good");

    public void Dispose() => _content.Dispose();

    // What stands at the reader's path, and the end of the line it must give.
    public static TheoryData<string, string, string> Cases()
    {
        var cases = new TheoryData<string, string, string>();
        // Five readers times seven kinds give 35 cases. The message must be the same whichever
        // reader meets the target.
        foreach (var reader in new[] { "scene", "build list", "sound", "input script", "plain read" })
        {
            cases.Add(reader, "link to /dev/zero", "it links to '/dev/zero': the file is empty, or not a regular file (a pipe or a device)");
            cases.Add(reader, "link to a pipe", "the file is empty, or not a regular file (a pipe or a device)");
            cases.Add(reader, "pipe", "the file is empty, or not a regular file (a pipe or a device)");
            cases.Add(reader, "link to a file past the limit", "MB; a file of this kind may be at most");
            cases.Add(reader, "link to nowhere", "which cannot be reached");
            cases.Add(reader, "link to a folder", "it is a folder, not a file");
            cases.Add(reader, "link loop", "it is a link that cannot be followed");
        }
        return cases;
    }

    /// <summary>
    /// The cases rely on /dev/zero and on the mkfifo command.
    /// </summary>
    [LinuxTheory, MemberData(nameof(Cases))]
    public async Task FileThatIsNotWhatItClaims_IsRefusedWithOneLine_WithoutHangingOrReadingPastTheLimit(string reader, string kind, string expected)
    {
        string path = PathFor(reader);
        Place(path, kind, LimitOf(reader));
        // Record.Exception hands the exception back as a value, or null if the read succeeded, so
        // the assertions below can judge both. The read runs on another thread because a reader
        // stuck on a pipe or on the endless /dev/zero would otherwise block the test; after 10
        // seconds the wait fails it.
        var read = Task.Run(() => Record.Exception(() => Read(reader, path)));
        var e = await read.WaitAsync(TimeSpan.FromSeconds(10));
        Assert.NotNull(e);
        Assert.True(e is ContentLoadException or FormatException, e.ToString());
        Assert.Contains(expected, e.Message);
        Assert.Contains(Path.GetFileName(path), e.Message);
        Assert.DoesNotContain('\n', e.Message);
    }

    [Fact]
    public void TextThatIsNotUtf8_IsRefusedNamingTheOffset_AndAByteOrderMarkIsDropped()
    {
        _content.Write("scenes/Bad.json", "{ \"objects\": [] }");
        var path = Path.Combine(_content.Root, "scenes", "Bad.json");
        // The text before the bad bytes is 26 bytes long, so 0xC3 stands at offset 26. It opens a
        // two-byte sequence, but 0x28 is not a continuation byte, and the reported offset is that
        // of the first of the two.
        File.WriteAllBytes(path, [.. "{ \"objects\": [ { \"name\": \""u8, 0xC3, 0x28, .. "\" } ] }"u8]);
        var e = Assert.Throws<ContentLoadException>(() => SceneFile.LoadScene(path));
        Assert.EndsWith("scenes/Bad.json: the file is not UTF-8 text (an invalid byte at offset 26)", e.Message);

        // These three bytes are the UTF-8 byte order mark. The JSON after it must parse as if the
        // mark were not there.
        File.WriteAllBytes(path, [0xEF, 0xBB, 0xBF, .. "{ \"objects\": [ { \"name\": \"Kept\" } ] }"u8]);
        Assert.Equal("Kept", SceneFile.LoadScene(path).Roots.Single().name);
    }

    /// <summary>
    /// The build list reader is given the content root and not a path, so its entry must be the
    /// very file that the provider looks for.
    /// </summary>
    string PathFor(string reader) => reader switch
    {
        "scene" => Path.Combine(_content.Root, "scenes", "Linked.json"),
        "build list" => Path.Combine(_content.Root, ContentRoot.BuildListFile),
        "sound" => Path.Combine(_content.Root, "sounds", "linked.wav"),
        "input script" => Path.Combine(_content.Root, "input.json"),
        _ => Path.Combine(_content.Root, "authority"),
    };

    /// <summary>
    /// Must agree with the limit the reader itself applies, since Place makes its oversized file
    /// just one byte longer than this.
    /// </summary>
    static long LimitOf(string reader) => reader == "sound" ? WavFile.MaxBytes : ContentFile.MaxTextBytes;

    void Read(string reader, string path)
    {
        switch (reader)
        {
            case "scene": SceneFile.LoadScene(path); break;
            case "build list": _ = new ContentSceneProvider(_content.Root); break;
            case "sound": AudioClip.LoadWav(path); break;
            case "input script": ScriptedInputSource.LoadFile(path); break;
            default: ContentFile.ReadBytes(path, ContentFile.MaxTextBytes); break;
        }
    }

    void Place(string path, string kind, long limit)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // A link cannot be created over an existing file. Deleting a file that is not there does
        // nothing.
        File.Delete(path);
        // For "link to nowhere" this path is never created, which leaves the link dangling.
        string aside = Path.Combine(_content.Root, $"aside-{Guid.NewGuid():N}");
        switch (kind)
        {
            case "link to /dev/zero": File.CreateSymbolicLink(path, "/dev/zero"); break;
            case "pipe": MakePipe(path); break;
            case "link to a pipe": MakePipe(aside); File.CreateSymbolicLink(path, aside); break;
            case "link to a file past the limit":
                // Setting the length makes the file one byte too long without writing its
                // contents. It is closed before the link is made.
                using (var big = File.Create(aside)) big.SetLength(limit + 1);
                File.CreateSymbolicLink(path, aside);
                break;
            case "link to nowhere": File.CreateSymbolicLink(path, aside); break;
            case "link to a folder": Directory.CreateDirectory(aside); File.CreateSymbolicLink(path, aside); break;
            // The two links point at each other, so following them never reaches a file.
            case "link loop": File.CreateSymbolicLink(path, aside); File.CreateSymbolicLink(aside, path); break;
        }
    }

    static void MakePipe(string path)
    {
        using var mkfifo = System.Diagnostics.Process.Start("mkfifo", [path])!;
        mkfifo.WaitForExit();
        // If mkfifo failed, the reader would meet a missing file and the case would test something
        // else.
        Assert.Equal(0, mkfifo.ExitCode);
    }
}
