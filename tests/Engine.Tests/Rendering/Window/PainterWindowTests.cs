/*
 * Paints a rectangle, a text and a texture with UiPainter in a real window and checks them in a
 * screenshot. The window opens at 320×200 and is resized before the picture is taken, so the
 * painter must follow the new size. UI rows count down from the top while GetPixel counts up from
 * the bottom, hence the Height − 1 − y in the checks.
 */
using Tests.Shared;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Tests.Rendering.Window;

public class PainterWindowTests
{
    const int Width = 400, Height = 300;

    [WindowFact]
    public void Painter_DrawsTopLeftRects_TextAndTextures_AndFollowsWindowResize()
    {
        string path = Path.Combine(Path.GetTempPath(), "kestrune-tests", $"{Guid.NewGuid():N}-painter.png");
        Vector2 small, large;
        using (var played = SceneRunnerBuilder.Windowed(1f / 60, new WindowOptions { width = 320, height = 200, targetFps = 0 })
            .Build())
        {
            var runner = played.Runner;
            var module = played.Render!;
            var gui = new SceneObject("Gui");
            gui.AddComponent<Painting>();
            runner.ActiveScene.AddRoot(gui);
            runner.RunFrame(1f / 60);
            // The resize goes straight to raylib, past the engine, which has two frames to notice
            // it.
            Raylib_cs.Raylib.SetWindowSize(Width, Height);
            runner.RunFrame(1f / 60);
            runner.RunFrame(1f / 60);
            Assert.Equal((Width, Height), (Screen.width, Screen.height));
            // Measured while the window is still open, as the painter belongs to the running
            // scene.
            small = UiPainter.Current.MeasureText("Fire", 10);
            large = UiPainter.Current.MeasureText("Fire", 40);
            module.Backend.CaptureScreenshot(path);
            runner.RunFrame(1f / 60);
        }
        // Four times the font size should give about four times the width; three leaves room for
        // rounding.
        Assert.True(small.X > 0 && large.X > small.X * 3, $"measured {small} and {large}");
        var shot = Texture2D.LoadFromFile(path);
        File.Delete(path);
        // UI rects have the origin at the top-left: the red rect is in the top rows of the picture.
        Assert.Equal(Color.red, shot.GetPixel(20, Height - 1 - 20));
        // The mirrored row must not be red, or the picture could be upside down.
        Assert.NotEqual(Color.red, shot.GetPixel(20, 20));
        int textPixels = 0;
        // The text's rect covers UI rows 100 to 140, which are picture rows 159 to 199.
        for (int y = Height - 1 - 140; y < Height - 1 - 100; y++)
            for (int x = 100; x < 300; x++)
                if (shot.GetPixel(x, y).g > 0.9f) textPixels++;
        Assert.True(textPixels > 50, $"{textPixels} text pixels");
        // The texture is drawn the right way up: its top row (yellow) at the top of its rect.
        Assert.Equal(Color.yellow.ToBytes(), shot.GetPixel(250, Height - 1 - 205).ToBytes());
        Assert.Equal(Color.blue.ToBytes(), shot.GetPixel(250, Height - 1 - 235).ToBytes());
    }

    sealed class Painting : Component
    {
        readonly Texture2D _tex = MakeTexture();

        static Texture2D MakeTexture()
        {
            // Point filtering keeps the two rows from blending, so the colours can be compared
            // exactly.
            var t = new Texture2D(1, 2) { filterPoint = true };
            // Row 0 is the bottom one, so blue belongs below yellow.
            t.SetPixel(0, 0, Color.blue);
            t.SetPixel(0, 1, Color.yellow);
            t.Apply();
            return t;
        }

        protected internal override void OnGui()
        {
            var p = UiPainter.Current;
            p.FillRect(new Rect(0, 0, 50, 50), Color.red);
            p.DrawText(new Rect(100, 100, 200, 40), "Hello", 30, Color.green, TextAnchor.MiddleCenter);
            p.DrawTexture(new Rect(200, 200, 100, 40), _tex, Color.white);
        }
    }
}
