using Tests.Shared;
using Engine.Rendering;

namespace Engine.Tests.Rendering.Window;

public class DemoWindowTests
{
    const int Width = 640, Height = 360;

    static bool Near(Color a, Color b, float tolerance) =>
        Math.Abs(a.r - b.r) <= tolerance && Math.Abs(a.g - b.g) <= tolerance && Math.Abs(a.b - b.b) <= tolerance;

    static Texture2D RenderDemo(string file, out RenderDemoScene demo, int frames = 3)
    {
        // A name of its own, so two test runs on one machine never read each other's pictures.
        string path = Path.Combine(Path.GetTempPath(), "kestrune-tests", $"{Guid.NewGuid():N}-{file}");
        using (var played = SceneRunnerBuilder.Windowed(1f / 60, new WindowOptions { width = Width, height = Height, targetFps = 0 })
            .Build())
        {
            var runner = played.Runner;
            var module = played.Render!;
            module.ScreenshotPath = path;
            module.ScreenshotAfterFrames = frames;
            demo = RenderDemoScene.Build(runner.ActiveScene);
            for (int i = 0; i < frames; i++) runner.RunFrame(1f / 60);
            Assert.Equal((Width, Height), (Screen.width, Screen.height));
        }
        Assert.True(File.Exists(path), $"no screenshot at {path}");
        try { return Texture2D.LoadFromFile(path); }
        finally { File.Delete(path); }
    }

    [WindowFact]
    public void DemoScene_InWindow_ShowsStarfieldLitCubeAndRightMarker()
    {
        var shot = RenderDemo("demo.png", out var demo);
        Assert.Equal((Width, Height), (shot.width, shot.height));

        // The corner is background, with only a few stars on it.
        int background = 0, total = 0;
        for (int y = Height - 40; y < Height; y++)
            for (int x = 0; x < 40; x++, total++)
                if (Near(shot.GetPixel(x, y), RenderDemoScene.Background, 2.5f / 255)) background++;
        Assert.True(background > total * 0.8, $"{background} of {total} corner pixels are background");
        bool anyStar = false;
        for (int y = 0; y < Height && !anyStar; y++)
            for (int x = 0; x < Width && !anyStar; x++)
                anyStar = shot.GetPixel(x, y).b > 0.3f && shot.GetPixel(x, y).r > 0.2f;
        Assert.True(anyStar, "no star drawn");

        // The lit cube in the middle keeps its vertex colour's hue and is lit above the ambient level.
        var centre = shot.GetPixel(Width / 2, Height / 2);
        Assert.True(centre.r > 0.3f && centre.r > centre.g * 2 && centre.r > centre.b * 2, $"cube pixel {centre}");

        // The marker at +X (the camera's right) lands on the right half, green, where the camera says.
        var at = demo.camera.WorldToScreenPoint(demo.marker.transform.position);
        Assert.True(at.X > Width / 2f);
        var marker = shot.GetPixel((int)at.X, (int)at.Y);
        Assert.True(marker.g > 0.3f && marker.g > marker.r * 2, $"marker pixel {marker} at {at}");
        var mirrored = shot.GetPixel(Width - (int)at.X, (int)at.Y);
        Assert.False(mirrored.g > 0.3f && mirrored.g > mirrored.r * 2, $"marker also drawn mirrored: {mirrored}");
    }
}
