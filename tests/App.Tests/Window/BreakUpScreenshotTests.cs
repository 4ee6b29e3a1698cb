using Tests.Shared;
using Engine;
using Engine.Rendering;
using App.Tests.Behavior;

namespace App.Tests.Window;

/// <summary>
/// The break-up in the real 800×600 window at a fixed frame time: a slab cut off with the laser a second after the
/// cut and three seconds later, and the black hole's end with the planet flying apart in pieces.
/// </summary>
public class BreakUpScreenshotTests
{
    const int Width = 800, Height = 600;

    static Texture2D Shoot(int frames, string script, string keepAs, string dt = "0.0333333")
    {
        var dir = Directory.CreateTempSubdirectory("kestrune-breakup-shot-").FullName;
        try
        {
            var input = Path.Combine(dir, "input.json");
            var file = Path.Combine(dir, "shot.png");
            File.WriteAllText(input, script);
            var run = AppRun.InChildProcess("--scene", "Planet_Rocky_Gaia", "--window", $"{Width}x{Height}", "--dt", dt,
                "--frames", $"{frames}", "--input", input, "--screenshot", file, "--no-analytics");
            Assert.True(run.ExitCode == 0, run.Errors);
            Assert.Contains($"ran {frames} frames of 'Planet_Rocky_Gaia', 0 exceptions", run.Output);
            // Kept beside the temp folder for a look when the test fails.
            File.Copy(file, Path.Combine(Path.GetTempPath(), keepAs), overwrite: true);
            return Texture2D.LoadFromFile(file);
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    // Lit rock, or the glow of a cut: anything brighter than the night sky and its stars' sparse dots.
    static bool Lit(Color c) => (c.r + c.g + c.b) / 3 > 0.22f;

    // The glow of a fresh break: the slab's cut faces burn orange.
    static bool Glowing(Color c) => c.r > 0.55f && c.g < c.r * 0.8f && c.b < 0.35f && c.r - c.b > 0.35f;

    // Glowing pixels right of the planet's own cut (x 550 on), in the slab's rows: how many, and their middle.
    static (int count, float centreX) SlabGlow(Texture2D shot)
    {
        double sum = 0;
        int n = 0;
        for (int y = 200; y < 400; y++)
            for (int x = 550; x < Width; x++)
                if (Glowing(ShotPixels.At(shot, new Vector2(x, y)))) { sum += x; n++; }
        return (n, n == 0 ? 0 : (float)(sum / n));
    }

    [WindowFact]
    public void SlabCutOffWithTheLaser_MovesAwayAndTurns()
    {
        // The laser comes off the planet at frame 325, just after the slab came away.
        string script = BreakUpRunTests.LaserSlabScript(releaseFrame: 325);
        var early = SlabGlow(Shoot(350, script, "kestrune-breakup-slab-1s.png"));
        var later = SlabGlow(Shoot(440, script, "kestrune-breakup-slab-4s.png"));
        // A second after the cut the slab shows its glowing edge beside the planet; three seconds on it has flown
        // further out and turned its broad cut face towards the camera.
        Assert.True(early.count > 200, $"glowing slab a second after the cut: {early.count} pixels");
        Assert.True(later.centreX > early.centreX + 30, $"the slab's middle moved from x {early.centreX} to {later.centreX}");
        Assert.True(later.count > early.count * 3 / 2, $"the slab's glowing face grew from {early.count} to {later.count} pixels as it turned");
    }

    [WindowFact]
    public void BlackHolesEnd_ThePlanetFliesApartInPieces()
    {
        const string script = """
            [ {"frame": 3, "key": "down", "code": "Alpha9"}, {"frame": 4, "key": "up", "code": "Alpha9"},
              {"frame": 6, "pointer": "down", "button": "left", "x": 0.5, "y": 0.5},
              {"frame": 7, "pointer": "up", "button": "left", "x": 0.5, "y": 0.5} ]
            """;
        // Frames of a tenth of a second: the planet goes at about 27 game seconds; the shot is two seconds later.
        var shot = Shoot(290, script, "kestrune-breakup-blackhole.png", dt: "0.1");
        // Pieces of the planet cover much of the screen far beyond the planet's old outline (radius 150 around the centre).
        int lit = 0, all = 0;
        for (int y = 0; y < Height - 90; y += 3)
            for (int x = 0; x < Width; x += 3)
            {
                if ((x - 400) * (x - 400) + (y - 300) * (y - 300) < 200 * 200) continue;
                all++;
                if (Lit(ShotPixels.At(shot, new Vector2(x, y)))) lit++;
            }
        Assert.True(lit > all / 8, $"{lit} of {all} pixels beyond the planet's outline are lit");
    }
}
