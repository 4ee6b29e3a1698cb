/*
 * Builds a canvas and widgets through UiFactory, draws a frame and taps the result, to check that
 * sizes, callbacks and hit tests agree. It also checks that a grid without columns is refused.
 */
using Engine.UI;

namespace Engine.Tests.UI;

public class UiFactoryTests
{
    [Fact]
    public void WidgetsBuiltInCode_DrawAndAnswerThePointer_LikeAuthoredOnes()
    {
        // The window is twice the canvas reference of 800×600 on both axes, so expected sizes are
        // doubled: font 20 becomes 40, and the toggle at (10, 60, 40, 40) covers (20, 120, 80,
        // 80), with the tap at its centre.
        using var ui = new UiFixture(1600, 1200);
        var canvas = UiFactory.CreateCanvas("Hud", new Vector2(800, 600), sortingOrder: 1);
        ui.runner.ActiveScene.AddRoot(canvas.sceneObject);
        var clicks = 0;
        var seen = new List<bool>();
        UiFactory.CreateButton("Pause", canvas.transform, new Rect(10, 10, 100, 40), "Pause", () => clicks++, Color.grey, fontSize: 20);
        var mute = UiFactory.CreateToggle("Mute", canvas.transform, new Rect(10, 60, 40, 40), isOn: true, seen.Add);
        var grid = UiFactory.CreateGrid("Planets", canvas.transform, new Rect(200, 10, 400, 400), columns: 3, new Vector2(100, 100), new Vector2(10, 10));
        var cells = Enumerable.Range(0, 4).Select(i => UiFactory.CreateImage("P" + i, grid.transform, default, Color.blue)).ToArray();
        ui.Frame();

        var label = Assert.Single(ui.painter.Texts);
        Assert.Equal(("Pause", 40, TextAnchor.MiddleCenter), (label.text, label.fontSize, label.alignment));
        LayoutTests.AssertRect(new Rect(20, 20, 200, 80), label.rect);
        // With three columns the fourth cell starts the second row: x = 200 and y = 10 + 100 + 10
        // = 120, doubled to (400, 240).
        LayoutTests.AssertRect(new Rect(400, 240, 200, 200), cells[3].rectLayout!.screenRect);

        ui.Tap(UiFixture.ScreenPoint(100, 50));
        ui.Tap(UiFixture.ScreenPoint(60, 160));
        Assert.Equal(1, clicks);
        Assert.Equal([false], seen);
        Assert.False(mute.isOn);
        Assert.Equal("P0", EventSystem.RaycastAll(UiFixture.ScreenPoint(450, 50))[0].sceneObject.name);
    }

    [Fact]
    public void Grid_WithoutColumns_IsRefused()
    {
        using var ui = new UiFixture();
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => UiFactory.CreateGrid("g", ui.canvas.transform, default, 0, Vector2.One));
        Assert.Contains("'g'", e.Message);
    }
}
