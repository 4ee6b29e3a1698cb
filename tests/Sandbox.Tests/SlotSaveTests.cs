/*
 * Plays the sandbox generator through digging, saving and loading, with its saves going to a
 * SaveStore in a temporary folder of the test's own. The constructor publishes that store through
 * the static SaveStore.Current, which is how the generator's slot calls reach it, and Dispose
 * withdraws it. The tests use their own reference to flush the store and to find a slot's file.
 * Results are read from the density textures, the edit count and the warnings in the log sink.
 */
using Engine;
using Engine.Saves;

namespace Sandbox.Tests;

/// <summary>The sandbox's three save slots: the terraformed volume comes back exactly; a bad slot file changes nothing.</summary>
public sealed class SlotSaveTests : IDisposable
{
    readonly string _folder = Path.Combine(Path.GetTempPath(), "kestrune-slots-" + Guid.NewGuid().ToString("N"));
    readonly SaveStore _store;
    readonly MemoryLogSink _logs = new();

    public SlotSaveTests()
    {
        _store = new SaveStore(_folder);
        SaveStore.Current = _store;
    }

    public void Dispose()
    {
        // Withdrawn first, then flushed, so that no write is still under way when the folder is
        // deleted.
        SaveStore.Current = null;
        _store.Flush();
        _logs.Dispose();
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    static void Dig(GeneratorScene s, Vector3 at, int strokes)
    {
        // Steps a frame after each stroke. A stroke counts as one edit, so ten strokes raise the
        // generator's edits by ten.
        for (int i = 0; i < strokes; i++)
        {
            s.Generator.Terraform(at, 6, 2);
            s.Step();
        }
    }

    [Fact]
    public void ASavedSlot_LoadsBackTheSameVolume_AfterMoreDigging_AndTheSlotsAreApart()
    {
        using var s = new GeneratorScene(g => g.blurMap = true);
        Dig(s, new Vector3(0, 4, 0), 10);
        var saved = s.Generator.rawDensityTexture!.GetData();
        var savedBlur = s.Generator.processedDensityTexture!.GetData();
        int edits = s.Generator.edits;
        Assert.True(s.Generator.SaveSlot(2));
        Dig(s, new Vector3(3, 2, 0), 10);
        Assert.True(s.Generator.SaveSlot(3));
        // Shows that the second dig changed the volume. Without this, the comparison after loading
        // slot 2 would pass even if loading did nothing.
        Assert.NotEqual(saved, s.Generator.rawDensityTexture!.GetData());
        _store.Flush();

        Assert.True(s.Generator.LoadSlot(2));
        Assert.Equal(saved, s.Generator.rawDensityTexture!.GetData());
        Assert.Equal(savedBlur, s.Generator.processedDensityTexture!.GetData());
        Assert.Equal(edits, s.Generator.edits);
        // Slot 1 was not saved in this test: loading it returns false and, as the last assertion
        // checks, logs no warning.
        Assert.False(s.Generator.LoadSlot(1));
        Assert.True(s.Generator.LoadSlot(3));
        Assert.Equal(edits + 10, s.Generator.edits);
        Assert.Empty(_logs.Lines(LogLevel.Warning));
    }

    [Fact]
    public void TheSlotKeys_SaveWithShift_AndLoadWithout()
    {
        using var s = new GeneratorScene(g => g.blurMap = true);
        var hud = s.Root.AddComponent<SandboxHud>();
        s.Step();
        Dig(s, new Vector3(0, 4, 0), 5);
        var saved = s.Generator.rawDensityTexture!.GetData();
        // Shift goes down before the digit and both are held for one step. The step after their
        // release lets the later press of the same digit count as a new one.
        s.Input.PressKey(Engine.Input.KeyCode.LeftShift);
        s.Input.PressKey(Engine.Input.KeyCode.Alpha2);
        s.Step();
        s.Input.ReleaseKey(Engine.Input.KeyCode.Alpha2);
        s.Input.ReleaseKey(Engine.Input.KeyCode.LeftShift);
        s.Step();
        Assert.Equal("saved into slot 2", hud.slotStatus);
        Dig(s, new Vector3(0, 4, 0), 5);
        _store.Flush();
        s.Input.PressKey(Engine.Input.KeyCode.Alpha2);
        s.Step();
        s.Input.ReleaseKey(Engine.Input.KeyCode.Alpha2);
        s.Step();
        Assert.Equal("loaded slot 2", hud.slotStatus);
        Assert.Equal(saved, s.Generator.rawDensityTexture!.GetData());
    }

    [Theory]
    [InlineData("cut short", "the file is cut short")]
    [InlineData("a planet save", "it holds a 'PLNT' save, not a 'SBOX' one")]
    [InlineData("another volume", "it is of another sandbox planet")]
    public void ABadSlotFile_GivesOneWarning_LeavesThePlanet_AndIsKeptAsBad(string spoil, string expected)
    {
        using var s = new GeneratorScene(g => g.blurMap = true);
        Dig(s, new Vector3(0, 4, 0), 5);
        Assert.True(s.Generator.SaveSlot(1));
        _store.Flush();
        string path = _store.PathOf(GenTest.SlotName(1));
        var good = File.ReadAllBytes(path);
        // The payload is taken out so that two of the cases can be encoded again as well-formed
        // files, wrong only in their kind or their content.
        var payload = SaveFile.Decode(good, GenTest.SaveKind, GenTest.SaveVersion, out _);
        // The payload begins with the texture size as a four-byte integer. The last case raises it
        // by one and keeps the rest, so the file itself decodes and only the size disagrees.
        File.WriteAllBytes(path, spoil switch
        {
            "cut short" => good[..(good.Length - 9)],
            "a planet save" => SaveFile.Encode("PLNT", 1, payload),
            _ => SaveFile.Encode(GenTest.SaveKind, 1, [.. BitConverter.GetBytes(s.Generator.TextureSize + 1), .. payload[4..]]),
        });
        // Digging on makes the planet differ from the slot, so a load that applied any of it would
        // show in the comparison.
        Dig(s, new Vector3(2, 3, 0), 3);
        var before = s.Generator.rawDensityTexture!.GetData();
        Assert.False(s.Generator.LoadSlot(1));
        Assert.Equal(before, s.Generator.rawDensityTexture!.GetData());
        var warning = Assert.Single(_logs.Lines(LogLevel.Warning));
        Assert.Contains(expected, warning);
        Assert.Contains($"the file is kept as {path}.bad", warning);
        Assert.True(File.Exists(path + ".bad"));
    }
}
