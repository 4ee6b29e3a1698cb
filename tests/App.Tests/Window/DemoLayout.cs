using Tests.Shared;
using Engine;
using Engine.Content;
using Engine.Rendering;
using Engine.UI;
using Kestrune.App.Demo;

namespace App.Tests.Window;

/// <summary>
/// Where the demo scene's parts land in a window of a given size, read from the scene itself (loaded headless):
/// the planet's centre and the colour painted where the camera looks at it, the button's rectangle and colour,
/// the title's area and colour. Rectangles are window pixels, origin top-left, y down, like the screenshot rows.
/// </summary>
sealed class DemoLayout
{
    public required Vector2 planetCenter { get; init; }
    public required Color planetColor { get; init; }
    public required Rect button { get; init; }
    public required Color buttonColor { get; init; }
    public required Rect toggleCheck { get; init; }
    public required Color toggleCheckColor { get; init; }
    public required Rect title { get; init; }
    public required Color titleColor { get; init; }

    public static DemoLayout For(int width, int height)
    {
        using var played = SceneRunnerBuilder.Headless(1f / 60).Screen(width, height).Scenes(new ContentSceneProvider()).Build();
        played.Runner.LoadSceneNow("Demo_Extras_Engine");
        var camera = Camera.main!;
        var planet = SceneObject.Find("Planet")!;
        var onScreen = camera.WorldToScreenPoint(planet.transform.position);
        var hud = SceneObject.Find("Hud")!.GetComponent<DemoHud>()!;
        var controls = SceneObject.Find("Canvas")!.transform.Find("Controls")!;
        var button = controls.Find("Burst Button")!.sceneObject;
        var check = controls.Find("Spin Toggle/Box/Check")!.sceneObject;
        return new DemoLayout
        {
            planetCenter = new Vector2(onScreen.X, height - onScreen.Y),
            planetColor = FacingColor(planet, camera.transform.position),
            button = button.GetComponent<RectLayout>()!.screenRect,
            buttonColor = button.GetComponent<Image>()!.color,
            toggleCheck = check.GetComponent<RectLayout>()!.screenRect,
            toggleCheckColor = check.GetComponent<Image>()!.color,
            title = hud.area,
            titleColor = hud.titleColor,
        };
    }

    // The band colour of the point of the sphere nearest the camera, which is what the screen centre shows.
    static Color FacingColor(SceneObject planet, Vector3 eye)
    {
        var toEye = Vector3.Normalize(eye - planet.transform.position);
        return planet.GetComponent<HeightColors>()!.ColorAt(toEye.Y);
    }
}
