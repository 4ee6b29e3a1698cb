/*
 * Damages one resource in a private copy of the content, runs the app headless on that copy and
 * reads the outcome from the exit code, the report and the error log. Each row of Breakages names
 * the resource, the damage and the reason the log must give; Break carries the damage out.
 * BlackPng, Chunk and Crc32 build a well-formed PNG by hand, so that its size is the one thing to
 * object to. Dispose puts the shared content root and the loader cache back.
 */
using Tests.Shared;
using System.Buffers.Binary;
using System.IO.Compression;
using Engine.Content;
using Kestrune.App;

namespace App.Tests.Robustness;

/// <summary>
/// A planet icon or the build record that cannot be loaded: the run reports it, counts it and exits 1, and the
/// player still gets the planet list (the planet shown without its picture).
/// </summary>
[Collection(ProcessWide.Name)]
public sealed class BrokenResourceTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each row, so every case starts from an undamaged copy. The
    /// copy is taken from the content root in force at that moment, before the test overrides it.
    /// </summary>
    readonly ContentCopy _content = new();

    public void Dispose()
    {
        ContentRoot.Use(null);
        // Clears what was loaded from the copy, so that later tests do not get its resources from
        // the cache.
        AssetLoaders.ClearCache();
        _content.Dispose();
    }

    public static TheoryData<string, string, string> Breakages => new()
    {
        { "icon", "corrupt", "it is not a PNG file" },
        { "icon", "empty", "the file is empty, or not a regular file (a pipe or a device)" },
        { "icon", "missing", "no file for the resource 'PlanetsIcons/" },
        { "icon", "pipe", "the file is empty, or not a regular file (a pipe or a device)" },
        { "icon", "8192 × 8192 pixels", "the image is 8192 × 8192 pixels; an image may have at most 4,194,304 (2048 × 2048)" },
        { "build record", "corrupt", "is not valid JSON" },
        { "build record", "missing", "no file for the resource 'Build'" },
    };

    [Theory, MemberData(nameof(Breakages))]
    public async Task ResourceThatCannotBeLoaded_IsReportedAndCounted_AndThePlanetListStays(string resource, string breakage, string why)
    {
        var scenes = new ContentSceneProvider(_content.Root).SceneNames;
        string path = resource == "icon" ? _content.PathOf($"resources/PlanetsIcons/{scenes[1]}.png") : _content.PathOf("resources/Build.json");
        Break(path, breakage);
        ContentRoot.Use(_content.Root);
        // A resource cached by an earlier test would hide the damage, so the cache is emptied
        // before the run.
        AssetLoaders.ClearCache();
        string report = _content.PathOf("report.json");

        using var logs = new Engine.MemoryLogSink();
        // A read from a pipe without a writer could block for good. Running on another thread with
        // a one-minute limit turns such a hang into a failed test.
        var run = await Task.Run(() => AppRun.Of("--headless", "--frames", "30", "--report", report)).WaitAsync(TimeSpan.FromMinutes(1));

        Assert.Equal(1, run.ExitCode);
        var r = RunReport.Parse(File.ReadAllText(report));
        Assert.True(r.exceptions >= 1, run.Errors);
        Assert.Contains("error: the run caught ", run.Errors);
        Assert.Equal(1.0, r.stats["ui.planetListButton"]);
        // Just the damaged icon may be lost: with 10 scenes the catalogue must still count 9
        // icons.
        if (resource == "icon") Assert.Equal(scenes.Count - 1, r.stats["catalogue.icons"]);
        Assert.Contains(logs.Lines(Engine.LogLevel.Error), l => l.Contains("loading resource '") && l.Contains(why));
    }

    static void Break(string path, string breakage)
    {
        // Deleting comes first for every kind: it is all that "missing" needs, and mkfifo refuses
        // a path that exists.
        File.Delete(path);
        switch (breakage)
        {
            case "corrupt": File.WriteAllText(path, "{ not this"); break;
            case "empty": File.WriteAllBytes(path, []); break;
            case "missing": break;
            case "pipe": System.Diagnostics.Process.Start("mkfifo", [path])!.WaitForExit(); break;
            // 8192 × 8192 is 67,108,864 pixels, 16 times the 4,194,304 allowed.
            default: File.WriteAllBytes(path, BlackPng(8192, 8192)); break;
        }
    }

    // A valid grey PNG of the given size: a few hundred kilobytes that decode to width × height pixels.
    static byte[] BlackPng(int width, int height)
    {
        var raw = new MemoryStream();
        using (var z = new ZLibStream(raw, CompressionLevel.Fastest, leaveOpen: true))
        {
            // A PNG row starts with a filter byte, hence width + 1. Zeros throughout mean no
            // filter and black pixels.
            var row = new byte[width + 1];
            for (int y = 0; y < height; y++) z.Write(row);
        }
        // Width and height fill the first 8 bytes in big-endian order, and the bytes not set below
        // stay zero.
        var header = new byte[13];
        BinaryPrimitives.WriteUInt32BigEndian(header, (uint)width);
        BinaryPrimitives.WriteUInt32BigEndian(header.AsSpan(4), (uint)height);
        header[8] = 8; // bit depth; colour type 0 (grey), no interlace
        var png = new MemoryStream();
        png.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        Chunk(png, "IHDR", header);
        // The ZLibStream is closed by now, which wrote its last block and checksum; taken earlier,
        // the data would be cut short.
        Chunk(png, "IDAT", raw.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    /// <summary>
    /// Writes length, type, data and checksum. The length counts the data alone, while the checksum
    /// covers type and data, so IEND has length 0 and still a checksum over its 4 letters.
    /// </summary>
    static void Chunk(Stream png, string type, byte[] data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(word, (uint)data.Length);
        png.Write(word);
        var typed = System.Text.Encoding.ASCII.GetBytes(type).Concat(data).ToArray();
        png.Write(typed);
        BinaryPrimitives.WriteUInt32BigEndian(word, Crc32(typed));
        png.Write(word);
    }

    static uint Crc32(byte[] bytes)
    {
        uint crc = 0xFFFFFFFF;
        foreach (byte b in bytes)
        {
            crc ^= b;
            // The negated low bit is all ones when the bit is set and zero otherwise, so the
            // constant is mixed in just for a set bit, without a branch.
            for (int k = 0; k < 8; k++) crc = (crc >> 1) ^ (0xEDB88320 & (uint)-(int)(crc & 1));
        }
        return ~crc;
    }
}
