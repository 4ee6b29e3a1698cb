using Engine;
using Engine.Audio;
using Engine.Content;
using Engine.Input;
using Engine.Rendering;
using Kestrune;
using Tests.Shared;

namespace Game.Tests.Window;

/// <summary>
/// Plays a content scene in the real window, scripted per frame, and screenshots one frame. When the environment
/// names a folder in KESTRUNE_TEST_SHOTS the screenshot is also kept there as NAME.png, to be looked at.
/// </summary>
static class WindowPlay
{
    public static Texture2D Shoot(string name, string scene, KeyCode? weapon, int frames, float dt, Action<ScriptedInputSource, int> script,
                                  int width, int height)
    {
        string path = Path.Combine(Path.GetTempPath(), "kestrune-game-tests", $"{name}-{Guid.NewGuid():N}.png");
        var input = new ScriptedInputSource();
        using (var played = SceneRunnerBuilder.Windowed(dt, new WindowOptions { width = width, height = height, targetFps = 0 })
                   .Scenes(new ContentSceneProvider()).Input(input).SilentAudio().Ui().Build())
        {
            played.Render!.ScreenshotPath = path;
            played.Render.ScreenshotAfterFrames = frames;
            played.Runner.LoadSceneNow(scene);
            for (int i = 0; i < frames; i++)
            {
                if (weapon is { } key && i == 5) input.PressKey(key);
                if (weapon is { } up && i == 6) input.ReleaseKey(up);
                script(input, i);
                played.Frames(1);
            }
            Assert.Equal(0, played.Runner.ExceptionCount);
        }
        Assert.True(File.Exists(path), $"no screenshot at {path}");
        try
        {
            if (Environment.GetEnvironmentVariable("KESTRUNE_TEST_SHOTS") is { Length: > 0 } keep)
            {
                Directory.CreateDirectory(keep);
                File.Copy(path, Path.Combine(keep, name + ".png"), overwrite: true);
            }
            return Texture2D.LoadFromFile(path);
        }
        finally { File.Delete(path); }
    }

    /// <summary>Pixels in the box (counted from the bottom row up) that pass the test.</summary>
    public static int Count(Texture2D shot, int x0, int y0, int x1, int y1, Func<Color, bool> test)
    {
        int n = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
                if (test(shot.GetPixel(x, y))) n++;
        return n;
    }
}
