using Tests.Shared;
using Engine.Content;
using Engine.Rendering;

namespace App.Tests.Window;

/// <summary>--render-icons on a copy of the content whose build holds a scene that fails to load.</summary>
public class IconRenderTests
{
    [WindowFact]
    public void RenderIcons_WritesEachScenesIcon_AndReportsABrokenSceneWithoutStopping()
    {
        using var content = new ContentCopy();
        string root = content.Root;
        var icons = Path.Combine(root, "resources", "PlanetsIcons");
        Directory.Delete(icons, recursive: true);
        File.WriteAllText(Path.Combine(root, "scenes", "Broken_Extras_Scene.json"), """{ "objects": [ { "name": "X", "components": [ { "type": "NoSuchComponent" } ] } ] }""");
        File.WriteAllText(Path.Combine(root, "build.json"), """{ "scenes": ["Broken_Extras_Scene", "Planet_Rocky_Pebble"] }""");

        var run = AppRun.InChildProcess(new Dictionary<string, string> { [ContentRoot.EnvironmentVariable] = root }, "--render-icons");

        Assert.Equal(1, run.ExitCode);
        Assert.Contains("error: the icon of 'Broken_Extras_Scene' was not rendered", run.Errors);
        Assert.Contains("rendered 1 icons", run.Output);
        var icon = Texture2D.LoadFromFile(Path.Combine(icons, "Planet_Rocky_Pebble.png"));
        Assert.Equal((256, 256), (icon.width, icon.height));
        // The planet sits in the middle of its icon, lit, over the dark sky of the corners.
        var middle = icon.GetPixel(128, 128);
        Assert.True(middle.r > 0.2f && middle.g > 0.2f, $"middle {middle}");
        Assert.True(icon.GetPixel(4, 4).r < 0.15f, $"corner {icon.GetPixel(4, 4)}");
        Assert.False(File.Exists(Path.Combine(icons, "Broken_Extras_Scene.png")));
    }
}
