using System.Globalization;
using System.Text.Json.Nodes;

namespace App.Tests.Behavior;

/// <summary>A whole headless run on the default planet cutting a slab off with the laser, checked through its report.</summary>
public class BreakUpRunTests
{
    /// <summary>
    /// The laser (key 2) pressed on the planet, then drawn up and down a line near its right limb at 800×600 for
    /// ten seconds: the groove deepens along the view until the slab beyond it comes off.
    /// </summary>
    public static string LaserSlabScript(int passes = 30, int releaseFrame = int.MaxValue)
    {
        var events = new List<string>
        {
            """{"frame": 5, "key": "down", "code": "Alpha2"}""", """{"frame": 6, "key": "up", "code": "Alpha2"}""",
            """{"frame": 20, "pointer": "down", "button": "left", "x": 0.6, "y": 0.5}""",
        };
        int frame = 23;
        for (int pass = 0; pass < passes && frame < releaseFrame; pass++)
            for (int i = 0; i < 40 && frame < releaseFrame; i++)
            {
                float t = i / 39f;
                float y = pass % 2 == 0 ? 0.33f + 0.34f * t : 0.67f - 0.34f * t;
                frame++;
                events.Add(string.Format(CultureInfo.InvariantCulture, """{{"frame": {0}, "pointer": "move", "x": 0.655, "y": {1:0.####}}}""", frame, y));
            }
        events.Add(string.Format(CultureInfo.InvariantCulture, """{{"frame": {0}, "pointer": "up", "button": "left", "x": 0.655, "y": 0.5}}""", frame + 1));
        return "[" + string.Join(",\n", events) + "]";
    }

    /// <summary>
    /// The meteor (key 5) fired every 76 frames at spots about the middle of the window: the craters wear the planet
    /// down until a meteor breaks it.
    /// </summary>
    public static string MeteorVolleyScript(int shots = 24)
    {
        (float X, float Y)[] spots = [(0.5f, 0.5f), (0.46f, 0.55f), (0.54f, 0.45f), (0.5f, 0.58f), (0.43f, 0.47f),
            (0.57f, 0.53f), (0.5f, 0.42f), (0.47f, 0.5f), (0.53f, 0.5f), (0.5f, 0.5f)];
        var events = new List<string> { """{"frame": 5, "key": "down", "code": "Alpha5"}""", """{"frame": 6, "key": "up", "code": "Alpha5"}""" };
        for (int i = 0, frame = 20; i < shots; i++, frame += 76)
        {
            var (x, y) = spots[i % spots.Length];
            events.Add(string.Format(CultureInfo.InvariantCulture, """{{"frame": {0}, "pointer": "down", "button": "left", "x": {1}, "y": {2}}}""", frame, x, y));
            events.Add(string.Format(CultureInfo.InvariantCulture, """{{"frame": {0}, "pointer": "up", "x": {1}, "y": {2}}}""", frame + 3, x, y));
        }
        return "[" + string.Join(",\n", events) + "]";
    }

    // The report without what the wall clock and the process's memory put in it.
    static JsonObject Run(string script, string frames = "700", string dt = "0.0333333", string window = "800x600")
    {
        string input = Path.Combine(Path.GetTempPath(), $"kestrune-slab-{Guid.NewGuid():N}.json");
        string file = Path.Combine(Path.GetTempPath(), $"kestrune-slab-report-{Guid.NewGuid():N}.json");
        try
        {
            File.WriteAllText(input, script);
            var run = AppRun.InChildProcess("--scene", "Planet_Rocky_Gaia", "--headless", "--window", window, "--frames", frames,
                "--dt", dt, "--input", input, "--report", file);
            Assert.True(run.ExitCode == 0, run.Errors);
            var report = JsonNode.Parse(File.ReadAllText(file))!.AsObject();
            report.Remove("realTime");
            report.Remove("memory");
            return report;
        }
        finally
        {
            File.Delete(input);
            File.Delete(file);
        }
    }

    [Fact]
    public void LaserCutsASlabOff_ItFliesAsAFragment_CleanlyAndTheSameEveryTime()
    {
        string script = LaserSlabScript(passes: 12);
        var first = Run(script);
        var stats = first["stats"]!.AsObject();
        Assert.True(stats["fragments.split"]!.GetValue<double>() >= 1, first.ToJsonString());
        Assert.True(stats["fragments.voxels"]!.GetValue<double>() >= 12, first.ToJsonString());
        Assert.True(stats["planet.integrity"]!.GetValue<double>() < 1);
        Assert.Equal(0, first["exceptions"]!.GetValue<long>());
        Assert.Equal(0, first["nativeLive"]!.GetValue<long>());
        Assert.Equal(first.ToJsonString(), Run(script).ToJsonString());
    }

    // The heaviest impact's end of the planet in a scripted run: each run is a process of its own (its own hash
    // seeds and thread timing), and both must end the same.
    [Fact]
    public void MeteorsBreakAWornPlanet_IntoTensOfPieces_ItGrowsBack_CleanlyAndTheSameEveryTime()
    {
        string script = MeteorVolleyScript();
        var first = Run(script, frames: "1500", dt: "0.0166667", window: "1280x720");
        var stats = first["stats"]!.AsObject();
        Assert.True(stats["planet.shattered"]!.GetValue<double>() >= 1, first.ToJsonString());
        Assert.True(stats["fragments.split"]!.GetValue<double>() >= 20, first.ToJsonString());
        Assert.True(stats["planet.regrown"]!.GetValue<double>() >= 1, first.ToJsonString());
        Assert.True(stats["planet.integrity"]!.GetValue<double>() > 0.5, first.ToJsonString());
        Assert.Equal(0, first["exceptions"]!.GetValue<long>());
        Assert.Equal(0, first["nativeLive"]!.GetValue<long>());
        Assert.Equal(first.ToJsonString(), Run(script, frames: "1500", dt: "0.0166667", window: "1280x720").ToJsonString());
    }
}
