using Tests.Shared;
using Engine;
using Engine.Rendering;
using static App.Tests.Window.ShotPixels;

namespace App.Tests.Window;

/// <summary>
/// The effects showcase in the real window: three effects set off with "Fire1" (Ctrl) and photographed mid-play.
/// The pictures stay in the temp folder as kestrune-showcase-NAME.png for a person to look at.
/// </summary>
public class ShowcaseScreenshotTests
{
    const int Width = 1280, Height = 720;

    // Steps right to the station, presses Ctrl at fireFrame, and takes the picture at shotFrame (60 frames a second).
    static Texture2D Shoot(string name, int station, int fireFrame, int shotFrame)
    {
        var events = new List<string>();
        for (int i = 1; i <= station; i++)
            events.Add($$"""{"frame": {{i * 4}}, "key": "down", "code": "RightArrow"}, {"frame": {{i * 4 + 2}}, "key": "up", "code": "RightArrow"}""");
        events.Add($$"""{"frame": {{fireFrame}}, "key": "down", "code": "LeftControl"}, {"frame": {{fireFrame + 2}}, "key": "up", "code": "LeftControl"}""");
        string script = Path.Combine(Path.GetTempPath(), $"kestrune-showcase-{Guid.NewGuid():N}.json");
        string file = Path.Combine(Path.GetTempPath(), $"kestrune-showcase-{name}-{Guid.NewGuid():N}.png");
        File.WriteAllText(script, "[" + string.Join(", ", events) + "]");
        try
        {
            var run = AppRun.InChildProcess("--scene", "Showcase_Extras_Effects", "--window", $"{Width}x{Height}", "--dt", "0.0166667",
                                            "--frames", $"{shotFrame}", "--input", script, "--screenshot", file);
            Assert.Equal(0, run.ExitCode);
            Assert.Contains($"ran {shotFrame} frames of 'Showcase_Extras_Effects', 0 exceptions", run.Output);
            return Texture2D.LoadFromFile(file);
        }
        finally
        {
            File.Delete(script);
            File.Delete(file);
        }
    }

    static bool Fiery(Color c) => c.r > 0.8f && c.g > 0.45f && c.b < c.g;
    static bool Bright(Color c) => c.r > 0.85f && c.g > 0.85f && c.b > 0.7f;

    [WindowFact]
    public void FastPlanetExplosion_FillsTheMiddleOfTheScreenWithFire()
    {
        var shot = Shoot("explosion", station: 0, fireFrame: 10, shotFrame: 32);
        var middle = new Rect(Width / 2 - 110, Height / 2 - 110, 220, 220);
        Assert.True(Share(shot, middle, c => Fiery(c) || Bright(c)) > 0.5f, $"middle {At(shot, middle.center)}");
        // The sky around stays dark.
        Assert.True(Share(shot, new Rect(40, 200, 120, 300), c => c.r < 0.2f && c.g < 0.2f) > 0.9f);
    }

    [WindowFact]
    public void TractorBeam_ShinesGreenBelowTheShip_AroundTheAsteroidItPulls()
    {
        var shot = Shoot("tractor", station: 7, fireFrame: 150, shotFrame: 200);
        var beam = new Rect(Width / 2 - 30, 230, 60, 240);
        Assert.True(Share(shot, beam, c => c.g > 0.45f && c.g > c.r + 0.15f) > 0.3f, $"beam {At(shot, beam.center)}");
        // Beside the beam is space.
        Assert.True(Share(shot, new Rect(Width / 2 + 200, 250, 100, 200), c => c.g < 0.25f) > 0.9f);
    }

    [WindowFact]
    public void OrbitalBeamLaser_AfterItsCharge_BurnsTheGroundWithSparks()
    {
        var shot = Shoot("orbital", station: 9, fireFrame: 50, shotFrame: 150);
        var burn = new Rect(Width / 2 - 60, 400, 120, 70);
        Assert.True(Count(shot, burn, c => Fiery(c) || Bright(c)) > 300, $"burn {At(shot, burn.center)}");
        // The beam comes down from the top: a bright column above the burn.
        var column = new Rect(Width / 2 - 8, 140, 16, 200);
        Assert.True(Count(shot, column, c => c.r > 0.6f && c.g > 0.45f) > 150, $"column {At(shot, column.center)}");
    }
}
