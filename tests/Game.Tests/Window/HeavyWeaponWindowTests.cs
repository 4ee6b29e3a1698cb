using Tests.Shared;
using Engine;
using Engine.Audio;
using Engine.Content;
using Engine.Input;
using Engine.Rendering;
using Engine.UI;
using Kestrune;

namespace Game.Tests.Window;

public class HeavyWeaponWindowTests
{
    const int Width = 960, Height = 540;
    static readonly Vector2 Centre = new(Width / 2f, Height / 2f);

    /// <summary>Plays the game scene in the window with a weapon picked by its key, scripted per frame, and screenshots the last frame.</summary>
    static Texture2D Play(string name, KeyCode weapon, int frames, float dt, Action<ScriptedInputSource, int> script)
    {
        string path = Path.Combine(Path.GetTempPath(), "kestrune-game-tests", $"{name}-{Guid.NewGuid():N}.png");
        GameManager.ResetProcessState();
        var input = new ScriptedInputSource();
        using (var runner = new SceneRunner(new ContentSceneProvider(), fixedFrameTime: dt))
        {
            runner.AddModule(new InputModule(input));
            runner.AddModule(new AudioModule(AudioOutput.Silent));
            var window = runner.AddModule(RenderModule.CreateWindow(new WindowOptions { width = Width, height = Height, targetFps = 0 }));
            runner.AddModule(new UiModule());
            window.ScreenshotPath = path;
            window.ScreenshotAfterFrames = frames;
            runner.LoadSceneNow("Planet_Rocky_Gaia");
            for (int i = 0; i < frames; i++)
            {
                if (i == 5) input.PressKey(weapon);
                if (i == 6) input.ReleaseKey(weapon);
                script(input, i);
                runner.RunFrame(dt);
            }
            Assert.Equal(0, runner.ExceptionCount);
        }
        GameManager.ResetProcessState();
        Assert.True(File.Exists(path), $"no screenshot at {path}");
        try { return Texture2D.LoadFromFile(path); }
        finally { File.Delete(path); }
    }

    static int Count(Texture2D shot, int x0, int y0, int x1, int y1, Func<Color, bool> test)
    {
        int n = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
                if (test(shot.GetPixel(x, y))) n++;
        return n;
    }

    [WindowFact]
    public void HoldingTheLaser_DrawsABeamFromBelowTheViewToTheTouchedPoint()
    {
        var shot = Play("laser", KeyCode.Alpha2, 40, 1f / 60, (input, i) =>
        {
            if (i == 20) input.PressPointer(Centre);
        });
        // The beam is hot red-orange, between the bottom edge and the planet's middle; space and rock are not.
        // Pixels of the shot count from the bottom row up; the band lies between the weapon bar and the planet.
        bool Beam(Color c) => c.r > 0.6f && c.r > c.g * 1.25f && c.r > c.b * 1.6f;
        int onBeam = Count(shot, Width / 2 - 12, 100, Width / 2 + 12, Height / 2 - 60, Beam);
        int offBeam = Count(shot, Width / 8 - 12, 100, Width / 8 + 12, Height / 2 - 60, Beam);
        Assert.True(onBeam > 250, $"{onBeam} beam pixels below the aim");
        Assert.True(offBeam < 20, $"{offBeam} beam-coloured pixels away from the beam");
    }

    [WindowFact]
    public void TheBlackHole_EatsATunnelDownToTheGlowingCore()
    {
        // Ten physics steps a frame: the seed drifts in, and the hole eats until just before the planet bursts.
        var shot = Play("blackhole", KeyCode.Alpha9, 232, 0.1f, (input, i) =>
        {
            if (i == 10) input.PressPointer(Centre);
            if (i == 12) input.ReleasePointer();
        });
        // The core glows yellow-orange where the tunnel has cut down to it, in the middle of the planet's face.
        bool Core(Color c) => c.r > 0.85f && c.g > 0.45f && c.b < c.g;
        int core = Count(shot, Width / 2 - 60, Height / 2 - 60, Width / 2 + 60, Height / 2 + 60, Core);
        Assert.True(core > 8000, $"{core} core pixels in the tunnel");
    }
}
