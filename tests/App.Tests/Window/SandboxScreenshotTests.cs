/*
 * Runs the sandbox scene twice in a real window, once untouched and once with a scripted hold of
 * the left button, and compares the two pictures by colour. Shot runs the app as a child process
 * and loads the screenshot it wrote; Count tallies the pixels that pass a colour test. Both runs
 * need the same window size and frame count, or their pixels could not be compared one to one.
 */
using Tests.Shared;
using Engine;
using Engine.Rendering;

namespace App.Tests.Window;

public class SandboxScreenshotTests
{
    static Texture2D Shot(string? script)
    {
        string file = Path.Combine(Path.GetTempPath(), $"kestrune-sandbox-{Guid.NewGuid():N}.png");
        string? input = script is null ? null : Path.Combine(Path.GetTempPath(), $"kestrune-dig-{Guid.NewGuid():N}.json");
        try
        {
            if (input is not null) File.WriteAllText(input, script);
            // The script lets the button go at frame 100, so 110 frames leave ten for the finished
            // hole to be drawn.
            string[] args = ["--scene", "Sandbox_Extras_Terraform", "--window", "640x400", "--frames", "110", "--screenshot", file];
            var run = AppRun.InChildProcess(input is null ? args : [.. args, "--input", input]);
            Assert.Equal(0, run.ExitCode);
            Assert.Contains(", 0 exceptions", run.Output);
            // The texture is loaded before the finally block deletes the file it comes from.
            return Texture2D.LoadFromFile(file);
        }
        finally
        {
            File.Delete(file);
            if (input is not null) File.Delete(input);
        }
    }

    static int Count(Texture2D shot, Func<Color, bool> match)
    {
        int n = 0;
        foreach (var c in shot.GetPixels()) if (match(c)) n++;
        return n;
    }

    [WindowFact]
    public void Screenshot_ShowsLandAndWater_AndHoldingTheLeftButtonDigsAHoleAtTheCentre()
    {
        var untouched = Shot(null);
        var dug = Shot("""
            [ {"frame": 20, "pointer": "move", "x": 0.5, "y": 0.5},
              {"frame": 25, "pointer": "down", "button": "left", "x": 0.5, "y": 0.5},
              {"frame": 100, "pointer": "up", "button": "left", "x": 0.5, "y": 0.5} ]
            """);
        int total = untouched.width * untouched.height;
        // At 640x400 there are 256000 pixels, so land must cover more than 12800 of them and water
        // more than 5120.
        int land = Count(untouched, c => c.g > c.r + 0.08f && c.g > c.b + 0.08f);
        int water = Count(untouched, c => c.b > c.r + 0.15f && c.b > 0.3f);
        Assert.True(land > total / 20, $"land pixels: {land}");
        Assert.True(water > total / 50, $"water pixels: {water}");

        // Around the centre the hole replaces the grass: soil on its rim, flooded deep water inside.
        int changed = 0, soil = 0, grassBefore = 0, grassAfter = 0;
        // A 40x40 square, 1600 pixels, round the point (320, 200) where the script holds the
        // pointer.
        for (int y = 180; y < 220; y++)
        for (int x = 300; x < 340; x++)
        {
            Color a = untouched.GetPixel(x, y), b = dug.GetPixel(x, y);
            // The three channel differences are summed: (0.3, 0.5, 0.2) against (0.4, 0.3, 0.2)
            // gives 0.3 and counts as changed.
            if (MathF.Abs(a.r - b.r) + MathF.Abs(a.g - b.g) + MathF.Abs(a.b - b.b) > 0.2f) changed++;
            if (b.r > b.g && b.g > b.b && b.r > 0.25f) soil++;
            if (a.g > a.r + 0.08f && a.g > a.b + 0.08f) grassBefore++;
            if (b.g > b.r + 0.08f && b.g > b.b + 0.08f) grassAfter++;
        }
        Assert.True(changed > 600, $"changed pixels at the centre: {changed}");
        Assert.True(soil > 20, $"soil pixels at the centre: {soil}");
        Assert.True(grassAfter < grassBefore / 2, $"grass at the centre: {grassBefore} before, {grassAfter} after");
    }
}
