/*
 * Checks that a damaged planet survives the end of its scene, by comparing a Fingerprint taken
 * before Restart, or from a run without one, with a Fingerprint taken after it. Restart ends the
 * run and opens the scene again; the saved state is taken up in the frames that follow, so at
 * least one must run before LoadedFromSave or the repair state means anything. Tests of a planet
 * at rest pause it first, while the repair tests let it run and give both runs the same number of
 * frames. The last two tests cover the planets that must leave no save: untouched, reset or taken
 * apart.
 */
using Engine;
using Kestrune;
using OrbolithCom;

namespace Game.Tests.Behavior;

/// <summary>A carved planet kept between runs: saved when the run ends, the same planet when its scene opens again.</summary>
public class PlanetSaveTests
{
    // Everything a player could tell apart, and everything the next repair step reads.
    internal sealed record Fingerprint(string Repair, int[] Modified, string[] Density, string[] MeshColors, string[] Memory);

    /// <summary>
    /// Floats are written with R, which round-trips, so the smallest difference in a timer shows in
    /// the text. Modified chunks become their positions in the chunk list, because the objects
    /// themselves differ after a restart; their order and any duplicates are kept and compared too.
    /// The large arrays are reduced to one hash per chunk, so a failure names the chunk that
    /// differs but not the sample.
    /// </summary>
    internal static Fingerprint Take(SavedPlanet s)
    {
        var chunks = s.Chunks;
        var p = s.Planet;
        string repair = $"{p.restorable} {p.time:R} {p.timePrevious:R} {p.restoreCount} {p.previousModififedChunks} {p.RepairSteps} {p.CoreGlow:R}";
        var modified = BasicVoxelModifier.modifiedChunks.Select(c => chunks.ToList().IndexOf(c)).ToArray();
        var density = chunks.Select(c => Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(
            System.Runtime.InteropServices.MemoryMarshal.AsBytes(c.isosurface!.densityField!.AsSpan())))).ToArray();
        var colors = chunks.Select(c => Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(
            System.Runtime.InteropServices.MemoryMarshal.AsBytes(c.mesh!.Colors)))).ToArray();
        var memory = chunks.Select(c => Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(
            System.Runtime.InteropServices.MemoryMarshal.AsBytes(c.meshBuilder!.meshData!.colorMemory!.AsSpan())))).ToArray();
        return new Fingerprint(repair, modified, density, colors, memory);
    }

    /// <summary>
    /// Compares member by member because the record's own equality would compare its arrays by
    /// reference, and two separate fingerprints would never be equal.
    /// </summary>
    internal static void AssertSame(Fingerprint expected, Fingerprint actual)
    {
        Assert.Equal(expected.Repair, actual.Repair);
        Assert.Equal(expected.Modified, actual.Modified);
        Assert.Equal(expected.Density, actual.Density);
        Assert.Equal(expected.MeshColors, actual.MeshColors);
        Assert.Equal(expected.Memory, actual.Memory);
    }

    [Fact]
    public void ACarvedPlanet_ComesBackBitIdentical_WhenItsSceneOpensAgain()
    {
        using var s = new SavedPlanet();
        s.Carve();
        // Paused, no repair step runs while the two runs are compared.
        GameManager.SetPause(true);
        s.Frames(5);
        var before = Take(s);
        // These checks make sure the carving left red vertices and changed density, since
        // comparing two untouched planets would prove nothing.
        Assert.Contains(s.Chunks, c => c.RedVertexCount > 0);
        Assert.Contains(s.Chunks, c => c.DensityChanged());
        double integrity = Stats.Get("planet.integrity");
        Assert.True(integrity < 1);
        s.Restart();
        GameManager.SetPause(true);
        s.Frames(5);
        Assert.True(s.Planet.LoadedFromSave);
        AssertSame(before, Take(s));
        Assert.Equal(integrity, Stats.Get("planet.integrity"));
        Assert.True(File.Exists(s.SavePath));
        Assert.Empty(s.Logs.Lines(LogLevel.Warning));
    }

    // A piece in flight as a player would tell it apart: every sample of its chunks, its pose and its motion.
    static string[] FragmentPrints() => Component.FindObjectOfType<FragmentField>()!.Fragments.Select(f =>
        string.Join(" ", f.Chunks.OrderBy(c => c.name).Select(c => c.name + ":" + Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(
            System.Runtime.InteropServices.MemoryMarshal.AsBytes(c.isosurface!.densityField!.AsSpan())))))
        + $" at {f.transform.position:R} {f.transform.rotation:R} {f.transform.localScale:R} moving {f.Body!.velocity:R} {f.Body.angularVelocity:R}"
        + $" samples {f.SampleCount} mass {f.Body.mass:R} group {f.Body.collisionGroup}").ToArray();

    [Fact]
    public void APieceInFlight_ComesBackWithThePlanet_SameSamplesPoseAndMotion()
    {
        using var s = new SavedPlanet();
        s.Settle();
        s.CutCap(14);
        s.Frames(40);
        GameManager.SetPause(true);
        s.Frames(5);
        var before = FragmentPrints();
        // The cut must have freed exactly one piece, or the comparison after the restart could
        // pass on two empty lists.
        Assert.Single(before);
        var planetBefore = Take(s);
        s.Restart();
        GameManager.SetPause(true);
        s.Frames(5);
        Assert.True(s.Planet.LoadedFromSave);
        Assert.Equal(before, FragmentPrints());
        AssertSame(planetBefore, Take(s));
        var piece = Assert.Single(Component.FindObjectOfType<FragmentField>()!.Fragments);
        Assert.True(piece.Revealed, "the piece shows once its chunks are meshed");
        // The restored piece must also be listed with the voxel modifier again, which its look and
        // pose alone would not show.
        Assert.Contains(piece.transform, Component.FindObjectOfType<BasicVoxelModifier>()!.bodies);
        Assert.Equal(1.0, Stats.Get("fragments.alive"));
        // Back in play it flies on from where it was.
        GameManager.SetPause(false);
        var at = piece.transform.position;
        s.Frames(30);
        Assert.True(Vector3.Distance(piece.transform.position, at) > 0.5f, $"moved {Vector3.Distance(piece.transform.position, at)}");
        Assert.Empty(s.Logs.Lines(LogLevel.Warning));
    }

    [Fact]
    public void ASaveOfTheLayoutBeforePieces_StillOpens_WithNoneInFlight()
    {
        using var s = new SavedPlanet();
        s.Carve();
        GameManager.SetPause(true);
        s.Frames(5);
        var before = Take(s);
        s.Restart();
        Assert.Empty(Component.FindObjectOfType<FragmentField>()!.Fragments);
        // The same save as the layout before wrote it: no count of pieces at its end.
        var payload = Engine.Saves.SaveFile.Decode(File.ReadAllBytes(s.SavePath), Planet.SaveKind, Planet.SaveVersion, out int version);
        Assert.Equal(Planet.SaveVersion, version);
        Assert.Equal(0, BitConverter.ToInt32(payload, payload.Length - 4));
        // The payload ends in a four-byte piece count, shown above to be zero. Cutting off those
        // four bytes and encoding the rest as version 1 gives the older layout.
        File.WriteAllBytes(s.SavePath, Engine.Saves.SaveFile.Encode(Planet.SaveKind, 1, payload.AsSpan(0, payload.Length - 4)));
        s.Restart();
        GameManager.SetPause(true);
        s.Frames(5);
        Assert.True(s.Planet.LoadedFromSave);
        AssertSame(before, Take(s));
        Assert.Empty(Component.FindObjectOfType<FragmentField>()!.Fragments);
        Assert.Empty(s.Logs.Lines(LogLevel.Warning));
        Assert.False(File.Exists(s.SavePath + ".bad"));
    }

    [Fact]
    public void APlanetSavedMidRepair_GoesOnRepairing_AsIfNeverInterrupted()
    {
        Fingerprint straight;
        // The uninterrupted run is disposed before the second begins, because the list of modified
        // chunks is static and two live planets would share it.
        using (var a = new SavedPlanet())
        {
            a.Carve();
            a.Frames(60 * 30);
            straight = Take(a);
        }
        using var b = new SavedPlanet();
        b.Carve();
        b.Frames(60 * 12);
        int stepsBefore = b.Planet.RepairSteps;
        Assert.InRange(stepsBefore, 1, 3);
        b.Restart();
        // The step count is still 0 straight after the restart and returns with the first frame,
        // which is when the save is taken up.
        Assert.Equal(0, b.Planet.RepairSteps);
        b.Frames(1);
        Assert.Equal(stepsBefore, b.Planet.RepairSteps);
        // The frames add up to the same 30 seconds as the straight run: 720 before the restart,
        // then 1 and 1079 after it, 1800 in all.
        b.Frames(60 * 18 - 1);
        var resumed = Take(b);
        Assert.Equal(straight.Repair, resumed.Repair);
        Assert.Equal(straight.Density, resumed.Density);
    }

    [Fact]
    public void APlanetSavedWhileARepairStepIsStillStarting_GoesOnAsIfNeverInterrupted()
    {
        // 64 chunks, eight starting a step each frame: a step takes eight frames to start on every chunk.
        static void World(Orbolith w)
        {
            PlanetRepairTests.Large(w);
            w.RepairStartsPerFrame = 8;
        }
        // Mid-repair, between two steps (they come at about 5, 10, 15 and 20 s), while they are still gentle.
        const int Total = 60 * 18;
        int saveAt = 0;
        Fingerprint straight;
        using (var a = new SavedPlanet(world: World))
        {
            PlanetRepairTests.CarveAllOver(a);
            // Finds the frame in which the first step is issued, then sets the save point two
            // frames later, while chunks are still waiting to start. If the step came after 300
            // frames, saveAt would be 302 and this run would go on for 1080 - 302 + 2 = 780 more,
            // ending at Total. The second run ends there as well: 302, then 1, then 777.
            for (; a.Planet.RepairSteps == 0; saveAt++) a.Frames(1);
            saveAt += 2;
            a.Frames(Total - saveAt + 2);
            straight = Take(a);
        }
        using var b = new SavedPlanet(world: World);
        PlanetRepairTests.CarveAllOver(b);
        b.Frames(saveAt);
        Assert.Equal(1, b.Planet.RepairSteps);
        // A chunk that is pending and also has queued work is the state the save has to carry, so
        // the test makes sure one exists at this moment.
        Assert.Contains(b.Chunks, c => c.RepairPending && c.modificationQueue.Count > 0);
        b.Restart();
        b.Frames(1);
        // At eight starts a frame, the few frames since the step was issued cannot have reached
        // all 64 chunks, so some must still be pending if the save kept that state.
        Assert.Contains(b.Chunks, c => c.RepairPending);
        b.Frames(Total - saveAt - 1);
        AssertSame(straight, Take(b));
        Assert.Empty(b.Logs.Lines(LogLevel.Warning));
    }

    [Fact]
    public void AnUntouchedPlanet_KeepsNoSave_AndResetPlanetRemovesTheSave()
    {
        using var s = new SavedPlanet();
        s.Frames(10);
        s.Restart();
        // A run that ends without damage must not write a file at all; the two frames after this
        // give the new planet the chance to load one.
        Assert.False(File.Exists(s.SavePath));
        s.Frames(2);
        Assert.False(s.Planet.LoadedFromSave);
        s.Carve();
        s.Planet.Save();
        // Flush is called so that the write is finished before the file is looked for.
        s.Store.Flush();
        Assert.True(File.Exists(s.SavePath));
        s.Planet.ResetToFresh();
        s.Frames(3);
        Assert.False(File.Exists(s.SavePath));
        Assert.False(s.Planet.LoadedFromSave);
        Assert.All(s.Chunks, c => Assert.False(c.DensityChanged()));
        // The fresh planet's own end leaves no save behind.
        s.Restart();
        Assert.False(File.Exists(s.SavePath));
        Assert.Empty(s.Logs.Lines(LogLevel.Warning));
    }

    [Fact]
    public void APlanetTakenApart_LeavesNoSave_ForItGrowsBackFresh()
    {
        using var s = new SavedPlanet();
        s.Carve();
        s.Planet.Save();
        s.Store.Flush();
        // The file has to exist first, so that its absence after the restart shows that it was
        // removed and not just never written.
        Assert.True(File.Exists(s.SavePath));
        s.Planet.TakeApart();
        s.Frames(2);
        s.Restart();
        Assert.False(File.Exists(s.SavePath));
        s.Frames(2);
        Assert.False(s.Planet.LoadedFromSave);
        Assert.All(s.Chunks, c => Assert.False(c.DensityChanged()));
    }
}
