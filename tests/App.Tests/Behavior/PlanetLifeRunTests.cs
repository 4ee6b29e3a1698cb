/*
 * Plays the rocky Gaia planet for up to 210 seconds of game time and checks damage, repair and
 * destruction by the figures in the run report. Run turns a script, a frame count and a frame
 * length into one headless run in this process; game time is frames times dt, so a long wait costs
 * only the computing of its frames. Each call uses files with fresh names and deletes them
 * afterwards, so one test can make several runs and compare them.
 */
using Tests.Shared;
using Kestrune.App;

namespace App.Tests.Behavior;

/// <summary>Whole headless runs of a planet scene with scripted input, checked through the run report.</summary>
[Collection(ProcessWide.Name)]
public class PlanetLifeRunTests
{
    static RunReport Run(string script, int frames, float dt)
    {
        var input = Path.Combine(Path.GetTempPath(), $"kestrune-input-{Guid.NewGuid():N}.json");
        var report = Path.Combine(Path.GetTempPath(), $"kestrune-report-{Guid.NewGuid():N}.json");
        try
        {
            File.WriteAllText(input, script);
            // Numbers are written in the invariant culture: under a culture with a decimal comma,
            // dt would otherwise reach the command line as 0,033.
            var run = AppRun.Of("--scene", "Planet_Rocky_Gaia", "--headless", "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture),
                "--dt", dt.ToString(System.Globalization.CultureInfo.InvariantCulture), "--input", input, "--report", report);
            Assert.Equal(0, run.ExitCode);
            return RunReport.Parse(File.ReadAllText(report));
        }
        finally
        {
            File.Delete(input);
            File.Delete(report);
        }
    }

    [Fact]
    public void CarvingThenTwoHundredSeconds_LeavesThePlanetWhole()
    {
        // A second of cannon fire at the middle of the screen, then the planet is left alone.
        const string script = """
            [ {"frame": 20, "pointer": "down", "button": "left", "x": 0.5, "y": 0.5},
              {"frame": 50, "pointer": "up", "button": "left", "x": 0.5, "y": 0.5} ]
            """;
        // 6300 frames of 1/30 s are 210 s. The fire ends at frame 50, under 2 s in, so more than
        // 200 s remain for the repair; asking for 209 leaves room for rounding.
        var r = Run(script, frames: 6300, dt: 1f / 30);
        Assert.True(r.gameTime >= 209, $"game time {r.gameTime}");
        // Proves there was damage to heal. On a planet that was never hit, the zeros and the full
        // integrity below would pass without any repair.
        Assert.True(r.stats["weapons.craters"] >= 3, $"craters {r.stats["weapons.craters"]}");
        Assert.True(r.stats["planet.repairSteps"] >= 1);
        Assert.Equal((0.0, 0.0, 0.0), (r.stats["planet.damaged"], r.stats["voxel.modifiedChunks"], r.stats["voxel.redVertices"]));
        Assert.Equal(1, r.stats["planet.integrity"]);
        Assert.Equal((0L, 0L), (r.exceptions, r.nativeLive));
    }

    [Fact]
    public void Integrity_IsOneWhole_FallsUnderCannonFire_AndRisesWithTheRepairSteps()
    {
        const string fire = """
            [ {"frame": 20, "pointer": "down", "button": "left", "x": 0.5, "y": 0.5},
              {"frame": 60, "pointer": "up", "button": "left", "x": 0.5, "y": 0.5} ]
            """;
        // An empty script gives the baseline: a planet nobody shoots at stays at exactly 1.
        Assert.Equal(1, Run("[]", frames: 90, dt: 1f / 30).stats["planet.integrity"]);
        // 120 frames are 4 s, and the fire stops at frame 60. No repair step may have run by then,
        // so this integrity shows the cannon's damage alone.
        var shot = Run(fire, frames: 120, dt: 1f / 30);
        Assert.InRange(shot.stats["planet.integrity"], 0.5, 0.9999);
        Assert.Equal(0, shot.stats["planet.repairSteps"]);
        // Thirty game seconds: the same craters and five repair steps.
        var repaired = Run(fire, frames: 900, dt: 1f / 30);
        // Equal crater counts show that both runs took the same fire, so the higher integrity in
        // the longer run is down to the repair steps.
        Assert.Equal(shot.stats["weapons.craters"], repaired.stats["weapons.craters"]);
        Assert.True(repaired.stats["planet.repairSteps"] >= 5);
        Assert.True(repaired.stats["planet.integrity"] > shot.stats["planet.integrity"],
            $"{repaired.stats["planet.integrity"]} after the repair steps, {shot.stats["planet.integrity"]} after the shots");
    }

    [Fact]
    public void TheBlackHole_DestroysThePlanetWithinItsSequence_WithoutErrorsOrLeaks()
    {
        // Key 9 picks the black hole; one tap at the middle of the screen sends it.
        const string script = """
            [ {"frame": 10, "key": "down", "code": "Alpha9"}, {"frame": 11, "key": "up", "code": "Alpha9"},
              {"frame": 15, "pointer": "down", "button": "left", "x": 0.5, "y": 0.5},
              {"frame": 17, "pointer": "up", "button": "left", "x": 0.5, "y": 0.5} ]
            """;
        // 900 frames are 30 s. The tap is over at frame 17, about half a second in, which leaves
        // more than 29 s for the planet to be destroyed.
        var r = Run(script, frames: 900, dt: 1f / 30);
        // The index counts from zero, so key 9 is index 8.
        Assert.Equal(8, r.stats["weapons.index"]);
        Assert.Equal(1, r.stats["planet.destroyed"]);
        Assert.True(r.stats["planet.coreGlow"] >= 1);
        Assert.Equal((0L, 0L), (r.exceptions, r.nativeLive));
    }
}
