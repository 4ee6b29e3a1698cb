/*
 * Spoils copies of one good planet save in many ways, starts a planet on each and checks the
 * warning, the fresh planet and the file set aside. Cases pairs a name for the damage with a piece
 * of the expected warning, and Spoil turns that name into a file on disk. The spoiled file must be
 * in place before SavedPlanet is made, since that is when the save is read. A last test covers the
 * other direction, a folder that cannot be written.
 */
using System.Diagnostics;
using Engine;
using Engine.Saves;
using Kestrune;

namespace Game.Tests.Robustness;

/// <summary>
/// A planet save that cannot be used never stops the game: each kind of bad file gives one warning line saying
/// what is wrong, a fresh planet, and the file kept beside as NAME.kes.bad.
/// </summary>
public class BadPlanetSaveTests
{
    // A good save of the carved planet, made once: the cases below spoil copies of it.
    static readonly Lazy<byte[]> GoodSave = new(() =>
    {
        using var s = new SavedPlanet();
        s.Carve();
        s.Planet.Save();
        // The store is flushed before the file is read, so that the save is on disk by then.
        s.Store.Flush();
        return File.ReadAllBytes(s.SavePath);
    });

    static byte[] Good => GoodSave.Value;

    /// <summary>
    /// The content without its header, for cases that change the content and wrap it again with
    /// Encode. The new wrapping matches the changed bytes, so the checksum passes and the planet's
    /// own reading has to find the fault.
    /// </summary>
    static byte[] Payload => SaveFile.Decode(Good, Planet.SaveKind, Planet.SaveVersion, out _);

    /// <summary>
    /// The first text must match a case in Spoil exactly, or Spoil throws. The second is only a
    /// fragment of the warning; some stop at a colon because the byte counts after it depend on the
    /// size of the good save.
    /// </summary>
    public static TheoryData<string, string> Cases => new()
    {
        { "truncated to 0 bytes", "the file is empty, or not a regular file" },
        { "truncated to 3 bytes", "it is not a save of this game" },
        { "truncated to 20 bytes", "the file is cut short: 20 bytes, not even its 32-byte header" },
        { "truncated to half", "the file is cut short:" },
        { "truncated by one byte", "the file is cut short:" },
        { "one byte flipped", "its checksum does not match" },
        { "a byte past its end", "bytes past its end" },
        { "a newer layout", "it was made by a newer version of the game (layout 2; this one reads up to 1)" },
        { "another kind of save", "it holds a 'SBOX' save, not a 'PLNT' one" },
        { "another planet's layout", "it is of another planet: 2³ chunks of 16 cells, shape Sphere; this one has 3³ chunks of 16 cells" },
        { "a payload cut short", "the save ends early" },
        { "a count far past its payload", "the save ends early: a chunk's 60000000 samples do not fit" },
        { "text, not a save", "it is not a save of this game" },
        { "a folder", "it is a folder, not a file" },
        { "a pipe", "the file is empty, or not a regular file (a pipe or a device)" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void ABadSave_GivesOneWarning_AFreshPlanet_AndTheFileKeptAsBad(string spoil, string expected)
    {
        string folder = Path.Combine(Path.GetTempPath(), "kestrune-bad-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        string path = Path.Combine(folder, Planet.SaveNameOf(SavedPlanet.SceneName));
        Spoil(spoil, path);
        using var s = new SavedPlanet(folder);
        s.Frames(3);
        var warnings = s.Logs.Lines(LogLevel.Warning).ToList();
        Assert.Single(warnings);
        // The whole warning is passed as the failure message, so a mismatch shows what was really
        // logged.
        Assert.True(warnings[0].Contains(expected, StringComparison.Ordinal), warnings[0]);
        Assert.Contains(path, warnings[0]);
        Assert.Contains($"starting fresh, the file is kept as {path}.bad", warnings[0]);
        Assert.False(s.Planet.LoadedFromSave);
        Assert.All(s.Chunks, c => Assert.False(c.DensityChanged()));
        // Both checks are needed because the "a folder" case leaves a directory under the .bad
        // name, for which File.Exists is false.
        Assert.True(File.Exists(path + ".bad") || Directory.Exists(path + ".bad"));
        Assert.Equal(0, s.Runner.ExceptionCount);
        // The next save takes the bad one's place and is good.
        s.Carve();
        // The test makes no Save call of its own: Restart has to leave the carved planet on disk
        // for the new run to load it.
        s.Restart();
        s.Frames(2);
        Assert.True(s.Planet.LoadedFromSave);
        Assert.Empty(s.Logs.Lines(LogLevel.Warning));
    }

    static void Spoil(string spoil, string path)
    {
        byte[] good = Good;
        switch (spoil)
        {
            case "truncated to 0 bytes": File.WriteAllBytes(path, []); break;
            case "truncated to 3 bytes": File.WriteAllBytes(path, good[..3]); break;
            case "truncated to 20 bytes": File.WriteAllBytes(path, good[..20]); break;
            case "truncated to half": File.WriteAllBytes(path, good[..(good.Length / 2)]); break;
            case "truncated by one byte": File.WriteAllBytes(path, good[..^1]); break;
            case "one byte flipped":
                // The good bytes are shared by all cases, so the flip is made on a clone; done in
                // place it would spoil every case that runs later. XOR with 0x10 changes exactly
                // one bit, two thirds of the way into the file.
                var flipped = (byte[])good.Clone();
                flipped[good.Length * 2 / 3] ^= 0x10;
                File.WriteAllBytes(path, flipped);
                break;
            case "a byte past its end": File.WriteAllBytes(path, [.. good, 0]); break;
            case "a newer layout": File.WriteAllBytes(path, SaveFile.Encode(Planet.SaveKind, 2, Payload)); break;
            case "another kind of save": File.WriteAllBytes(path, SaveFile.Encode("SBOX", 1, Payload)); break;
            case "another planet's layout":
                var other = Payload;
                // Chunks per side, the second number of the layout.
                BitConverter.TryWriteBytes(other.AsSpan(4), 2);
                File.WriteAllBytes(path, SaveFile.Encode(Planet.SaveKind, 1, other));
                break;
            case "a count far past its payload":
                var huge = Payload;
                // Samples per chunk, the fourth number of the layout: a quarter of a gigabyte if believed.
                BitConverter.TryWriteBytes(huge.AsSpan(12), 60_000_000);
                File.WriteAllBytes(path, SaveFile.Encode(Planet.SaveKind, 1, huge));
                break;
            // Seven bytes are cut before encoding, so the file is whole by its header and only the
            // content runs out. The truncated cases cut the finished file and get the "cut short"
            // warning instead.
            case "a payload cut short": File.WriteAllBytes(path, SaveFile.Encode(Planet.SaveKind, 1, Payload[..^7])); break;
            case "text, not a save": File.WriteAllText(path, "{\"planet\": \"mine\"}"); break;
            case "a folder": Directory.CreateDirectory(path); break;
            case "a pipe": MakeFifo(path); break;
            default: throw new ArgumentException(spoil);
        }
    }

    /// <summary>
    /// Runs the system's mkfifo command, so this case needs a Unix-like machine with it on the
    /// path. Opening a pipe for reading waits until something writes to it, so a loader that simply
    /// opened this one would hang the test.
    /// </summary>
    static void MakeFifo(string path)
    {
        using var p = Process.Start(new ProcessStartInfo("mkfifo", [path]) { UseShellExecute = false })!;
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }

    [Fact]
    public void ASavesFolderThatCannotBeWritten_GivesOneWarningPerSave_AndThePlanetPlaysOn()
    {
        // A file where the folder should be: no one, root included, can make the folder or write into it.
        string blocked = Path.Combine(Path.GetTempPath(), "kestrune-blocked-" + Guid.NewGuid().ToString("N"));
        File.WriteAllText(blocked, "not a folder");
        try
        {
            // Declared inside the try, so the planet and its store are disposed before the finally
            // block deletes the blocking file.
            using var s = new SavedPlanet(Path.Combine(blocked, "saves"));
            s.Carve();
            Assert.False(s.Planet.LoadedFromSave);
            s.Planet.Save();
            // The write and its failure are only certain to have happened after the flush, so the
            // warning is read after it.
            s.Store.Flush();
            var warnings = s.Logs.Lines(LogLevel.Warning).ToList();
            Assert.Single(warnings);
            Assert.StartsWith($"cannot write save {Path.Combine(blocked, "saves", Planet.SaveNameOf(SavedPlanet.SceneName))}", warnings[0]);
            s.Frames(30);
            Assert.Equal(0, s.Runner.ExceptionCount);
            Assert.Equal(1, s.Store.Failures);
        }
        finally { File.Delete(blocked); }
    }
}
