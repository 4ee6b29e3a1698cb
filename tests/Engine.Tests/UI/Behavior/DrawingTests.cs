/*
 * Compares what a UI frame hands to the painter with expected calls. Each test builds widgets on a
 * UiFixture, runs frames and reads painter.calls, where the kind, rectangle, colour and position
 * in the list describe the drawing. Two tests also query EventSystem.RaycastAll, so drawing and
 * hit testing are held to the same order and visibility. Expected rectangles are in pixels from
 * the top left with y down. Where a test measures a later frame against a fresh record, it clears
 * the list first.
 */
using Engine.Rendering;
using Engine.UI;

namespace Engine.Tests.UI;

public class DrawingTests
{
    [Fact]
    public void Canvas_DrawsShownWidgetsInHierarchyOrder_WithScaledFonts()
    {
        // The screen is twice the 800×600 reference, so canvas units double: font size 12 must
        // arrive as 24 and the 200×20 label as 400×40 pixels.
        using var ui = new UiFixture(1600, 1200, new Vector2(800, 600));
        var sprite = Texture2D.Solid(Color.blue);
        var panel = ui.Add("panel", size: new Vector2(200, 100));
        panel.sceneObject.AddComponent<Image>().color = Color.grey;
        var icon = ui.Add("icon", panel.transform, size: new Vector2(10, 10));
        icon.sceneObject.AddComponent<Image>().sprite = sprite;
        var label = ui.Add("label", panel.transform, size: new Vector2(200, 20));
        var text = label.sceneObject.AddComponent<Text>();
        text.text = "Earthtwo";
        text.fontSize = 12;
        text.alignment = TextAnchor.MiddleCenter;
        // Two ways of hiding are covered: an inactive object here and a disabled component below.
        // If either red image reached the painter, the list of three kinds would no longer match.
        var hidden = ui.Add("hidden", panel.transform);
        hidden.sceneObject.AddComponent<Image>().color = Color.red;
        hidden.sceneObject.SetActive(false);
        var disabled = ui.Add("disabled", panel.transform);
        var off = disabled.sceneObject.AddComponent<Image>();
        off.color = Color.red;
        off.enabled = false;

        ui.Frame();

        // The parent comes first, then its children in the order they were added. An image without
        // a sprite is recorded as a fill, one with a sprite as a texture.
        Assert.Equal(["fill", "texture", "text"], ui.painter.calls.Select(c => c.kind));
        Assert.Equal(Color.grey, ui.painter.calls[0].color);
        Assert.Same(sprite, ui.painter.calls[1].texture);
        var t = ui.painter.calls[2];
        Assert.Equal(("Earthtwo", 24, TextAnchor.MiddleCenter), (t.text, t.fontSize, t.alignment));
        LayoutTests.AssertRect(new Rect(0, 0, 400, 40), t.rect);
    }

    [Fact]
    public void Canvases_DrawBySortingOrder_AcrossTheActiveAndPersistentScenes()
    {
        using var ui = new UiFixture();
        var overlay = UiFactory.CreateCanvas("Overlay", new Vector2(800, 600), sortingOrder: 10);
        ui.runner.ActiveScene.AddRoot(overlay.sceneObject);
        // Moves the canvas out of the active scene, so its order of 10 has to be weighed against
        // canvases living in another scene.
        SceneObject.DontDestroyOnLoad(overlay.sceneObject);
        UiFactory.CreateImage("top", overlay.transform, new Rect(0, 0, 10, 10), Color.red);
        var under = UiFactory.CreateCanvas("Under", new Vector2(800, 600), sortingOrder: -1);
        ui.runner.ActiveScene.AddRoot(under.sceneObject);
        UiFactory.CreateImage("bottom", under.transform, new Rect(0, 0, 10, 10), Color.blue);
        // Images are created in the order red, blue, green, so drawing in creation order could not
        // pass for the expected blue, green, red.
        UiFactory.CreateImage("middle", ui.canvas.transform, new Rect(0, 0, 10, 10), Color.green);

        ui.Frame();

        Assert.Equal([Color.blue, Color.green, Color.red], ui.painter.calls.Select(c => c.color));
        // All three images cover this point. Hits are listed topmost first, the reverse of the
        // drawing order.
        Assert.Equal("top", EventSystem.RaycastAll(UiFixture.ScreenPoint(5, 5))[0].sceneObject.name);
        // The scene's own canvases leave with it; the persistent one stays.
        ui.runner.SwapTo(new Scene("Next"));
        // Drops the calls of the frame before the swap, which would otherwise be compared too. The
        // fixture's own canvas was a root of the old scene, so its green image must vanish as
        // well.
        ui.painter.calls.Clear();
        ui.Frame();
        Assert.Equal([Color.red], ui.painter.calls.Select(c => c.color));
        Assert.Equal("top", Assert.Single(EventSystem.RaycastAll(UiFixture.ScreenPoint(5, 5))).sceneObject.name);
    }

    /// <summary>
    /// A quarter of the 200×40 bar is 50 wide or 10 high. Filling from the end starts at 200 - 50 =
    /// 150, with u at 0.75. The vertical fill grows from the bottom, so it starts at y = 40 - 10 =
    /// 30, with v at 0.75.
    /// </summary>
    [Theory]
    [InlineData(ImageFill.Horizontal, false, 0, 0, 50, 40, 0, 0, 0.25f, 1)]
    [InlineData(ImageFill.Horizontal, true, 150, 0, 50, 40, 0.75f, 0, 0.25f, 1)]
    [InlineData(ImageFill.Vertical, false, 0, 30, 200, 10, 0, 0.75f, 1, 0.25f)]
    public void FilledImage_DrawsOnlyItsFilledPart(ImageFill fill, bool fromEnd, float x, float y, float w, float h,
                                                  float u, float v, float uw, float vh)
    {
        using var ui = new UiFixture();
        var bar = ui.Add("bar", size: new Vector2(200, 40));
        var image = bar.sceneObject.AddComponent<Image>();
        image.sprite = Texture2D.Solid(Color.green);
        image.fill = fill;
        image.fillFromEnd = fromEnd;
        image.fillAmount = 0.25f;
        ui.Frame();
        var call = Assert.Single(ui.painter.calls);
        Assert.Equal(("region", new Rect(x, y, w, h), new Rect(u, v, uw, vh)), (call.kind, call.rect, call.uv));
    }

    /// <summary>
    /// The pie spans 0.25 × 360 = 90 degrees. From the end it starts at 360 - 90 = 270, so that it
    /// still closes the circle.
    /// </summary>
    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 270)]
    public void RadialImage_FillsAPieOfItsFillAmount(bool fromEnd, float from)
    {
        using var ui = new UiFixture();
        var ring = UiFactory.CreateImage("ring", ui.canvas.transform, new Rect(10, 10, 50, 50), Color.green);
        ring.fill = ImageFill.Radial;
        ring.fillAmount = 0.25f;
        ring.fillFromEnd = fromEnd;
        ui.Frame();
        var call = Assert.Single(ui.painter.calls);
        Assert.Equal(("sector", new Rect(10, 10, 50, 50), from, 90f), (call.kind, call.rect, call.fromDegrees, call.degrees));
    }

    [Fact]
    public void TurnedImage_IsDrawnTurnedClockwiseAboutItsPivot()
    {
        using var ui = new UiFixture();
        var spinner = UiFactory.CreateImage("spinner", ui.canvas.transform, new Rect(100, 100, 40, 20), Color.white);
        spinner.transform.localEulerAngles = new Vector3(0, 0, 30);
        // With the pivot in the middle, the anchored position must be the centre, (100 + 20, 100 +
        // 10) = (120, 110), for the rectangle to stay at (100, 100).
        spinner.rectLayout!.pivot = new Vector2(0.5f, 0.5f);
        spinner.rectLayout.anchoredPosition = new Vector2(120, 110);
        ui.Frame();
        var call = Assert.Single(ui.painter.calls);
        Assert.Equal(("rotated", new Rect(100, 100, 40, 20), new Vector2(120, 110)), (call.kind, call.rect, call.pivot));
        // The local angle of +30 reaches the painter with its sign turned. It is compared to three
        // decimals because the angle is a floating-point result.
        Assert.Equal(-30, call.degrees, 3);
    }

    [Fact]
    public void UiUnderAnInactiveCanvasOrParent_IsNeitherDrawnNorHit()
    {
        using var ui = new UiFixture();
        var menu = ui.Add("menu", size: new Vector2(300, 300));
        // AddButton also adds an Image, so a visible button would leave both a painter call and a
        // raycast hit.
        var button = ui.AddButton("resume", new Rect(0, 0, 100, 100), menu.transform);
        menu.sceneObject.SetActive(false);
        ui.Frame();
        Assert.Empty(ui.painter.calls);
        Assert.Empty(EventSystem.RaycastAll(UiFixture.ScreenPoint(50, 50)));

        menu.sceneObject.SetActive(true);
        // The objects are all active again here; the Canvas component alone must be enough to stop
        // drawing and hits.
        ui.canvas.enabled = false;
        ui.Frame();
        Assert.Empty(ui.painter.calls);
        Assert.Empty(EventSystem.RaycastAll(UiFixture.ScreenPoint(50, 50)));
        Assert.NotNull(button);
    }

    [Fact]
    public void OnGui_LabelsAndTexturesAreDrawnWithStyleAndTint_AndLayoutStacksFromTopLeftEachFrame()
    {
        using var ui = new UiFixture();
        var bar = Texture2D.Solid(Color.green);
        var style = new GuiStyle { fontSize = 18, alignment = TextAnchor.UpperLeft };
        style.normal.textColor = new Color(0, 0, 0.5f, 1);
        var overlay = new SceneObject("overlay");
        overlay.AddComponent(new GuiProbe(gui =>
        {
            Gui.Label(new Rect(10, 560, 200, 30), "Health: 100", style);
            Gui.color = new Color(1, 1, 1, 0.5f);
            Gui.DrawTexture(new Rect(210, 560, 100, 20), bar);
            // Puts the tint back to white, so that the half-transparent colour covers the texture
            // and not the labels after it.
            Gui.color = Color.white;
            GuiLayout.Label("first", style);
            GuiLayout.Label("second", style);
        }));
        ui.runner.ActiveScene.AddRoot(overlay);

        // The first frame is run and thrown away. If the layout position carried over between
        // frames, the first stacked label of the second frame would not be at (0, 0).
        ui.Frame();
        ui.painter.calls.Clear();
        ui.Frame();

        var c = ui.painter.calls;
        Assert.Equal(["text", "texture", "text", "text"], c.Select(x => x.kind));
        Assert.Equal(("Health: 100", 18, new Color(0, 0, 0.5f, 1)), (c[0].text, c[0].fontSize, c[0].color));
        Assert.Equal(new Rect(10, 560, 200, 30), c[0].rect);
        Assert.Equal((new Color(1, 1, 1, 0.5f), bar), (c[1].color, c[1].texture));
        Assert.Equal(new Vector2(0, 0), c[2].rect.position);
        // The second label starts below the first, whose height equals the font size of 18, plus
        // the spacing.
        Assert.Equal(18 + GuiLayout.spacing, c[3].rect.y);
    }

    /// <summary>
    /// Runs the delegate given by the test inside OnGui, where the Gui and GuiLayout calls under
    /// test are made.
    /// </summary>
    sealed class GuiProbe(Action<GuiProbe> draw) : Component
    {
        /// <summary>
        /// Supplies an empty delegate, so OnGui has something to call when none is given.
        /// </summary>
        public GuiProbe() : this(_ => { }) { }
        protected internal override void OnGui() => draw(this);
    }
}
