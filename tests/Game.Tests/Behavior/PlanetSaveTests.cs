using Engine;
using Kestrune;
using OrbolithCom;

namespace Game.Tests.Behavior;

/// <summary>A carved planet kept between runs: saved when the run ends, the same planet when its scene opens again.</summary>
public class PlanetSaveTests
{
    // Everything a player could tell apart, and everything the next repair step reads.
    sealed record Fingerprint(string Repair, int[] Modified, string[] Density, string[] MeshColors, string[] Memory);

    static Fingerprint Take(SavedPlanet s)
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

    static void AssertSame(Fingerprint expected, Fingerprint actual)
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

    [Fact]
    public void APlanetSavedMidRepair_GoesOnRepairing_AsIfNeverInterrupted()
    {
        Fingerprint straight;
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
        Assert.Equal(0, b.Planet.RepairSteps);
        b.Frames(1);
        Assert.Equal(stepsBefore, b.Planet.RepairSteps);
        b.Frames(60 * 18 - 1);
        var resumed = Take(b);
        Assert.Equal(straight.Repair, resumed.Repair);
        Assert.Equal(straight.Density, resumed.Density);
    }

    [Fact]
    public void AnUntouchedPlanet_KeepsNoSave_AndResetPlanetRemovesTheSave()
    {
        using var s = new SavedPlanet();
        s.Frames(10);
        s.Restart();
        Assert.False(File.Exists(s.SavePath));
        s.Frames(2);
        Assert.False(s.Planet.LoadedFromSave);
        s.Carve();
        s.Planet.Save();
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
