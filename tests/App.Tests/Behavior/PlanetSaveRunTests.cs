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

    sealed class DataFolder : IDisposable
    {
        public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), $"kestrune-data-{Guid.NewGuid():N}");
        public string Save => System.IO.Path.Combine(Path, "saves", "Planet_Rocky_Gaia.kes");

        public RunReport Run(string script, params string[] extra)
        {
            var input = System.IO.Path.Combine(System.IO.Path.GetTempPath(), $"kestrune-input-{Guid.NewGuid():N}.json");
            var report = System.IO.Path.Combine(System.IO.Path.GetTempPath(), $"kestrune-report-{Guid.NewGuid():N}.json");
            try
            {
                File.WriteAllText(input, script);
                var run = AppRun.InChildProcess(new Dictionary<string, string> { ["KESTRUNE_DATA"] = Path },
                    ["--scene", "Planet_Rocky_Gaia", "--headless", "--frames", "120", "--input", input, "--report", report, "--no-analytics", .. extra]);
                Assert.True(run.ExitCode == 0, run.Output + run.Errors);
                return RunReport.Parse(File.ReadAllText(report));
            }
            finally
            {
                File.Delete(input);
                File.Delete(report);
            }
        }

        public void Dispose()
        {
            try { Directory.Delete(Path, recursive: true); }
            catch (IOException) { }
        }
    }

    [Fact]
    public void ACarvedPlanet_IsStillCarvedInTheNextRun_UntilResetPlanet()
    {
        using var data = new DataFolder();
        var first = data.Run(Carve, "--saves", "on");
        Assert.True(first.stats["voxel.modifiedChunks"] > 0);
        Assert.True(File.Exists(data.Save));
        Assert.InRange(new FileInfo(data.Save).Length, 100, 400 * 1024);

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
        using var data = new DataFolder();
        var run = data.Run(Carve);
        Assert.True(run.stats["voxel.modifiedChunks"] > 0);
        Assert.False(Directory.Exists(System.IO.Path.Combine(data.Path, "saves")));
    }
}
