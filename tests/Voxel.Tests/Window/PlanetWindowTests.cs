/*
 * Runs a planet scene in a real window, carves into it, and judges the rendering by counting
 * coloured pixels in a screenshot. Both tests go through one helper, which loads the scene, steps
 * frames by hand, applies the voxel modifier, and returns the saved picture after the runner is
 * disposed. They then scan the middle third of the width and middle half of the height, 320 by 270
 * pixels, against minimum counts.
 */
using Tests.Shared;
using Engine;
using Engine.Content;
using Engine.Rendering;
using OrbolithCom;

namespace Voxel.Tests.Window;

public class PlanetWindowTests
{
    const int Width = 960, Height = 540;

    /// <summary>Plays the rocky planet scene in the window, carves where the camera looks, and screenshots it.</summary>
    static Texture2D RenderCarvedPlanet(string file, int craters, int size = 4)
    {
        // A name of its own, so two test runs on one machine never read each other's pictures.
        string path = Path.Combine(Path.GetTempPath(), "kestrune-tests", $"{Guid.NewGuid():N}-{file}");
        using (var played = SceneRunnerBuilder.Windowed(1f / 60, new WindowOptions { width = Width, height = Height, targetFps = 0 })
            .Scenes(new ContentSceneProvider()).Build())
        {
            var runner = played.Runner;
            var module = played.Render!;
            runner.LoadSceneNow("Planet_Rocky_Terra");
            int frames = 0;
            void Frames(int n)
            {
                for (int i = 0; i < n; i++, frames++)
                {
                    // Waiting for pending meshing before the frame ties progress to frame counts,
                    // not to how fast the jobs run; chunks without a mesh builder are skipped.
                    foreach (var c in SceneObject.FindObjectsOfType<Chunk>()) c.meshBuilder?.meshingHandle.Complete();
                    runner.RunFrame(1f / 60);
                }
            }
            Frames(5);
            var modifier = SceneObject.FindObjectOfType<BasicVoxelModifier>()!;
            modifier.shapeSize = size;
            for (int i = 0; i < craters; i++)
            {
                modifier.ModifyChunks();
                Frames(3);
            }
            // The path and frame must be set before the last frames run. With one crater, 5 + 3 =
            // 8 frames have passed, so the target is 10 and the run ends at 11.
            module.ScreenshotPath = path;
            module.ScreenshotAfterFrames = frames + 2;
            Frames(3);
        }
        Assert.True(File.Exists(path), $"no screenshot at {path}");
        try { return Texture2D.LoadFromFile(path); }
        finally { File.Delete(path); }
    }

    [WindowFact]
    public void RockyTerra_InWindow_ShowsARockyPlanetWithAGlowingCrater()
    {
        var shot = RenderCarvedPlanet("planet-crater.png", craters: 1);
        Assert.Equal((Width, Height), (shot.width, shot.height));
        int rock = 0, glow = 0;
        for (int y = Height / 4; y < Height * 3 / 4; y++)
            for (int x = Width / 3; x < Width * 2 / 3; x++)
            {
                // Glow is tested first, so a pixel never counts twice: (0.95, 0.4, 0.1) is glow,
                // (0.4, 0.3, 0.2) is rock.
                var p = shot.GetPixel(x, y);
                if (p.r > 0.9f && p.g > 0.25f && p.b < 0.3f) glow++;
                else if (p.r > 0.12f && p.g > 0.1f && Math.Abs(p.r - p.g) < 0.25f) rock++;
            }
        Assert.True(rock > 5000, $"{rock} rock pixels in the middle");
        Assert.True(glow > 50, $"{glow} glowing pixels in the middle");
    }

    [WindowFact]
    public void RockyTerra_DeepCut_ShowsTheHotCore()
    {
        var shot = RenderCarvedPlanet("planet-core.png", craters: 3, size: 11);
        int core = 0;
        for (int y = Height / 4; y < Height * 3 / 4; y++)
            for (int x = Width / 3; x < Width * 2 / 3; x++)
            {
                // Green must pass 0.5 here, against 0.25 for the crater's glow, so deep orange
                // does not count.
                var p = shot.GetPixel(x, y);
                if (p.r > 0.95f && p.g > 0.5f) core++;
            }
        Assert.True(core > 300, $"{core} core pixels in the middle");
    }
}
