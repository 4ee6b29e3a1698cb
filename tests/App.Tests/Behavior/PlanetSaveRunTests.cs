/*
 * Carves a planet in one app run and checks what later runs find in the same data folder. A
 * DataFolderRuns object keeps that folder for the whole test, so the order of the runs matters:
 * carve, reload, reset, reload. A headless run saves only when given --saves on, which the second
 * test shows by leaving it out.
 */
using Kestrune.App;

namespace App.Tests.Behavior;

/// <summary>Whole runs that keep the planet: carved in one run, still carved in the next, fresh after "Reset planet".</summary>
public class PlanetSaveRunTests
{
    const string Carve = """
        [ {"frame": 20, "pointer": "down", "button": "left", "x": 0.5, "y": 0.5},
          {"frame": 60, "pointer": "up", "button": "left", "x": 0.5, "y": 0.5} ]
        """;
    const string ResetPlanet = """
        [ {"frame": 10, "key": "down", "code": "Escape"}, {"frame": 11, "key": "up", "code": "Escape"},
          {"frame": 20, "click": "ResetPlanetButton"} ]
        """;

    [Fact]
    public void ACarvedPlanet_IsStillCarvedInTheNextRun_UntilResetPlanet()
    {
        using var data = new DataFolderRuns();
        var first = data.Run(Carve, "--saves", "on");
        Assert.True(first.stats["voxel.modifiedChunks"] > 0);
        Assert.True(File.Exists(data.Save));
        // Rules out a nearly empty file as well as one above 400 KiB (409,600 bytes).
        Assert.InRange(new FileInfo(data.Save).Length, 100, 400 * 1024);

        // This run's script is empty, so the modified chunks it reports can only come from the
        // save.
        var second = data.Run("[]", "--saves", "on");
        Assert.Equal(1, second.stats["planet.fromSave"]);
        Assert.Equal(first.stats["voxel.modifiedChunks"], second.stats["voxel.modifiedChunks"]);

        data.Run(ResetPlanet, "--saves", "on");
        Assert.False(File.Exists(data.Save));
        var fourth = data.Run("[]", "--saves", "on");
        Assert.Equal((0.0, 0.0), (fourth.stats["planet.fromSave"], fourth.stats["voxel.modifiedChunks"]));
    }

    [Fact]
    public void AHeadlessRun_KeepsNoSave_UnlessAskedTo()
    {
        using var data = new DataFolderRuns();
        var run = data.Run(Carve);
        // Shows that there was something to save, so the missing folder means that saving was off.
        Assert.True(run.stats["voxel.modifiedChunks"] > 0);
        Assert.False(Directory.Exists(System.IO.Path.Combine(data.Path, "saves")));
    }
}
