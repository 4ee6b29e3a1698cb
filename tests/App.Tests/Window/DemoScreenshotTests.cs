using Tests.Shared;
using Engine;
using Engine.Rendering;

namespace App.Tests.Window;

/// <summary>
/// The demo scene as a player sees it in the real window: a screenshot after some frames, checked where the
/// scene's own layout says its parts are.
/// </summary>
[Collection(ProcessWide.Name)]
public class DemoScreenshotTests
{
    const int Width = 960, Height = 540;

    static (Texture2D shot, DemoLayout layout) Shoot(int frames, params string[] more)
    {
        var layout = DemoLayout.For(Width, Height);
        string file = Path.Combine(Path.GetTempPath(), $"kestrune-demo-{Guid.NewGuid():N}.png");
        try
        {
            var run = AppRun.InChildProcess(["--scene", "Demo_Extras_Engine", "--window", $"{Width}x{Height}", "--frames", $"{frames}", "--screenshot", file, .. more]);
            Assert.Equal(0, run.ExitCode);
            Assert.Contains($"ran {frames} frames of 'Demo_Extras_Engine', 0 exceptions", run.Output);
            return (Texture2D.LoadFromFile(file), layout);
        }
        finally { File.Delete(file); }
    }

    [WindowFact]
    public void DemoScreenshot_ShowsStarfield_LitPlanet_GreenButton_ToggleCheck_AndTitle()
    {
        var (shot, layout) = Shoot(frames: 20);
        Assert.Equal((Width, Height), (shot.width, shot.height));

        // A corner of the starfield: a star may fall in it, but nearly all of it is the dark sky.
        var corner = new Rect(Width - 24, Height - 24, 20, 20);
        Assert.True(Share(shot, corner, c => c.r < 0.15f && c.g < 0.15f && c.b < 0.25f) > 0.9f, $"corner {At(shot, corner.center)}");

        // The planet's centre shows the band painted there, lit: its strongest channel, well above the sky.
        var planet = At(shot, layout.planetCenter);
        Assert.Equal(Strongest(layout.planetColor), Strongest(planet));
        Assert.True(Max(planet) > 0.3f, $"planet centre {planet}, painted {layout.planetColor}");

        // The button's colour fills most of its rectangle (its caption covers the rest).
        Assert.True(Share(shot, layout.button, c => Near(c, layout.buttonColor, 0.08f)) > 0.6f,
            $"button {layout.button} at its left edge {At(shot, new Vector2(layout.button.x + 4, layout.button.center.Y))}, want {layout.buttonColor}");
        // The toggle starts on, so its check mark shows.
        Assert.True(Share(shot, layout.toggleCheck, c => Near(c, layout.toggleCheckColor, 0.08f)) > 0.8f, $"check {At(shot, layout.toggleCheck.center)}");

        // The title's glyphs: a good few pixels of its colour in its area, which the sky has none of.
        Assert.True(Count(shot, layout.title, c => Near(c, layout.titleColor, 0.15f)) > 150, "no title text drawn");
    }

    [WindowFact]
    public void ClickingTheToggle_TakesItsCheckOffTheScreen()
    {
        var layout = DemoLayout.For(Width, Height);
        // Script positions are fractions of the window from the bottom-left.
        var at = layout.toggleCheck.center;
        string script = Path.Combine(Path.GetTempPath(), $"kestrune-click-{Guid.NewGuid():N}.json");
        File.WriteAllText(script, FormattableString.Invariant(
            $$"""[{"frame": 2, "pointer": "down", "x": {{at.X / Width}}, "y": {{1 - at.Y / Height}}}, {"frame": 5, "pointer": "up"}]"""));
        try
        {
            var (shot, _) = Shoot(12, "--input", script);
            Assert.True(Share(shot, layout.toggleCheck, c => Near(c, layout.toggleCheckColor, 0.08f)) < 0.05f, $"check still shown: {At(shot, at)}");
            Assert.True(Share(shot, layout.button, c => Near(c, layout.buttonColor, 0.08f)) > 0.6f, "the button is still drawn");
        }
        finally { File.Delete(script); }
    }

    static Color At(Texture2D shot, Vector2 p) => ShotPixels.At(shot, p);

    static int Count(Texture2D shot, Rect r, Func<Color, bool> match) => ShotPixels.Count(shot, r, match);

    static float Share(Texture2D shot, Rect r, Func<Color, bool> match) => ShotPixels.Share(shot, r, match);

    static bool Near(Color a, Color b, float tolerance) =>
        Math.Abs(a.r - b.r) <= tolerance && Math.Abs(a.g - b.g) <= tolerance && Math.Abs(a.b - b.b) <= tolerance;

    static float Max(Color c) => Math.Max(c.r, Math.Max(c.g, c.b));

    static char Strongest(Color c) => c.r >= c.g && c.r >= c.b ? 'r' : c.g >= c.b ? 'g' : 'b';
}
