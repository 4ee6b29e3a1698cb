using Tests.Shared;
using Engine;
using Engine.Audio;
using Engine.Content;
using Engine.Input;
using Engine.Rendering;
using Engine.UI;
using Kestrune;

namespace Game.Tests.Window;

public class CraterWindowTests
{
    const int Width = 960, Height = 540;

    /// <summary>Plays the game scene in the window, optionally firing the cannon at the centre, and screenshots a frame.</summary>
    static Texture2D Play(bool shoot, int frames)
    {
        // A name of its own, so two test runs on one machine never read each other's pictures.
        string path = Path.Combine(Path.GetTempPath(), "kestrune-game-tests", $"{Guid.NewGuid():N}-{(shoot ? "crater" : "untouched")}.png");
        var input = new ScriptedInputSource();
        using (var played = SceneRunnerBuilder.Windowed(1f / 60, new WindowOptions { width = Width, height = Height, targetFps = 0 })
                   .Scenes(new ContentSceneProvider()).Input(input).SilentAudio().Ui().Build())
        {
            played.Render!.ScreenshotPath = path;
            played.Render.ScreenshotAfterFrames = frames;
            played.Runner.LoadSceneNow("Planet_Rocky_Gaia");
            for (int i = 0; i < frames; i++)
            {
                if (shoot && i == 20) input.PressPointer(new Vector2(Width / 2f, Height / 2f));
                if (shoot && i == 24) input.ReleasePointer();
                played.Frames(1);
            }
        }
        Assert.True(File.Exists(path), $"no screenshot at {path}");
        try { return Texture2D.LoadFromFile(path); }
        finally { File.Delete(path); }
    }

    // Molten orange-red: strong red, clearly less green, little blue; the rock is a dull grey-brown.
    static int GlowingPixelsAroundCentre(Texture2D shot)
    {
        int glowing = 0;
        // The square is 60 by 60, so 3600 pixels: the test allows under 50 of them to glow before
        // the shot and wants over 400 after it.
        for (int y = Height / 2 - 30; y < Height / 2 + 30; y++)
            for (int x = Width / 2 - 30; x < Width / 2 + 30; x++)
            {
                var c = shot.GetPixel(x, y);
                // For example (0.8, 0.4, 0.2) counts, as 0.8 exceeds 0.64 and 0.5, while (0.6,
                // 0.4, 0.3) does not, as 0.6 is below 0.64.
                if (c.r > 0.55f && c.r > c.g * 1.6f && c.r > c.b * 2.5f) glowing++;
            }
        return glowing;
    }

    [WindowFact]
    public void CannonShot_LeavesAGlowingCraterWhereThePlanetWasTouched()
    {
        var before = Play(shoot: false, frames: 90);
        var after = Play(shoot: true, frames: 90);
        Assert.True(GlowingPixelsAroundCentre(before) < 50, $"{GlowingPixelsAroundCentre(before)} glowing pixels before the shot");
        Assert.True(GlowingPixelsAroundCentre(after) > 400, $"{GlowingPixelsAroundCentre(after)} glowing pixels after the shot");
    }
}
