using Tests.Shared;
using Engine;
using Engine.Rendering;

namespace App.Tests.Window;

/// <summary>
/// The game's interface in the real 1280×720 window: the weapon bar, the pause menu and the planet list, each
/// checked where the game rig's layout puts it (a 1920×1080 canvas scaled by 2/3).
/// </summary>
public class GameScreenshotTests
{
    const int Width = 1280, Height = 720;
    const float Scale = 2f / 3;

    static Texture2D Shoot(int frames, string script)
    {
        var dir = Directory.CreateTempSubdirectory("kestrune-game-shot-").FullName;
        try
        {
            var input = Path.Combine(dir, "input.json");
            var file = Path.Combine(dir, "shot.png");
            File.WriteAllText(input, script);
            var run = AppRun.InChildProcess("--scene", "Planet_Rocky_Gaia", "--window", $"{Width}x{Height}", "--frames", $"{frames}",
                                            "--input", input, "--screenshot", file, "--no-analytics");
            Assert.True(run.ExitCode == 0, run.Errors);
            Assert.Contains($"ran {frames} frames of 'Planet_Rocky_Gaia', 0 exceptions", run.Output);
            return Texture2D.LoadFromFile(file);
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    // A point given in canvas units (origin top-left) as a pixel of the screenshot.
    static Color At(Texture2D shot, float x, float y)
    {
        int px = Math.Clamp((int)(x * Scale), 0, shot.width - 1), py = Math.Clamp((int)(y * Scale), 0, shot.height - 1);
        return shot.GetPixel(px, shot.height - 1 - py);
    }

    // The catalogue of the game rig: one weapon template per entry.
    static int WeaponCount()
    {
        var rig = File.ReadAllText(Path.Combine(Engine.Content.ContentRoot.Path, "templates", "GameRig.json"));
        return System.Text.RegularExpressions.Regex.Matches(rig, "\"templates/weapons/").Count;
    }

    static bool Magenta(Color c) => c.r > 0.3f && c.b > 0.2f && c.g < 0.15f;
    static bool Amber(Color c) => c.r > 0.85f && c.g is > 0.55f and < 0.85f && c.b < 0.45f;
    static bool White(Color c) => c.r > 0.9f && c.g > 0.9f && c.b > 0.9f;

    [WindowFact]
    public void WeaponBar_ShowsOneButtonPerWeapon_WithTheFirstHighlighted()
    {
        var shot = Shoot(30, "[]");
        int n = WeaponCount();
        // n buttons of 118 units with gaps of 12 and a padding of 12, centred at the bottom, 18 units up.
        float left = 960 - (24 + n * 118 + (n - 1) * 12) / 2f + 12, top = 1080 - 18 - 142 + 12;
        Assert.True(Magenta(At(shot, left + 8, top + 40)), $"first button {At(shot, left + 8, top + 40)}");
        for (int i = 1; i < n; i++)
        {
            var c = At(shot, left + i * 130 + 8, top + 40);
            Assert.False(Magenta(c), $"button {i} {c}");
            Assert.True(c.r < 0.2f && c.g < 0.2f && c.b < 0.25f, $"button {i} {c}");
        }
        // The cannon's icon above its label: its orange ball inside the glyph's square.
        int orange = 0;
        for (float y = top + 37; y < top + 99; y++)
            for (float x = left + 28; x < left + 90; x++)
                if (At(shot, x, y) is { r: > 0.7f, g: > 0.35f, b: < 0.4f }) orange++;
        Assert.True(orange > 60, $"{orange} orange pixels in the cannon's glyph");
    }

    [WindowFact]
    public void Escape_ShowsThePauseMenu_CentredWithItsGreenContinueButton()
    {
        var shot = Shoot(40, """[ {"frame": 20, "key": "down", "code": "Escape"}, {"frame": 22, "key": "up", "code": "Escape"} ]""");
        // The panel is 560 × 902 units in the middle; its buttons start 140 units below its top edge.
        float panelTop = 540 - 451;
        var continueButton = At(shot, 960 - 190, panelTop + 140 + 44);
        Assert.True(continueButton.g > continueButton.r + 0.15f && continueButton.g > continueButton.b + 0.1f, $"continue {continueButton}");
        var panel = At(shot, 960 - 260, panelTop + 20);
        Assert.True(panel.b > panel.r && panel.b < 0.3f, $"panel {panel}");
        // The weapon bar is hidden while the menu is open: the sky, darkened by the shade, shows where it was.
        var bar = At(shot, 960 - 200, 1080 - 60);
        Assert.False(Magenta(bar), $"bar {bar}");
    }

    [WindowFact]
    public void PlanetList_MarksTheCurrentPlanet_AndShowsItsTabsIcons()
    {
        var shot = Shoot(60, """[ {"frame": 40, "click": "PlanetListButton"} ]""");
        // Frame 1300 × 900 in the middle; the three rocky planets centred in a 1240-unit grid, 180 units down.
        float frameLeft = 960 - 650, frameTop = 540 - 450;
        float first = frameLeft + 30 + (1240 - (3 * 280 + 2 * 20)) / 2f, top = frameTop + 180;
        Assert.True(Amber(At(shot, first + 2, top + 100)), $"current planet's border {At(shot, first + 2, top + 100)}");
        Assert.True(White(At(shot, first + 300 + 2, top + 100)), $"other planet's border {At(shot, first + 302, top + 100)}");
        // The icon in the middle of the current planet's button shows the lit planet, not the dark button.
        var icon = At(shot, first + 140, top + 14 + 214 - 107 - 30);
        Assert.True(icon.r > 0.25f, $"icon {icon}");
        // The selected tab (rocky, the first) is framed in amber.
        Assert.True(Amber(At(shot, frameLeft + 30 + (1240 - (5 * 220 + 4 * 14)) / 2f + 2, frameTop + 100 + 35)), "rocky tab");
    }
}
