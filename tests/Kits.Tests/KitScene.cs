/*
 * Runs a headless 1280 × 720 scene for the kit tests, feeds it mouse input and records what its UI
 * paints. A test sets the mouse, advances by frames or seconds, then reads the painter's lists,
 * which keep growing until Clear is called. Ad and analytics state is reset before the scene is
 * built and again after it ends, so no setting carries over to the next test.
 */
using Engine;
using Engine.UI;
using Kits.Ads;
using Kits.Analytics;
using System.Numerics;
using Tests.Shared;

namespace Kits.Tests;

/// <summary>A headless runner at 50 frames a second with the kits' process-wide state reset, and a painter that records.</summary>
public sealed class KitScene : IDisposable
{
    public const float FrameTime = 0.02f;
    public readonly RecordingPainter Painter = new();
    readonly PlayedScene _played;

    public KitScene()
    {
        AdSdk.Reset();
        AnalyticsSdk.Reset();
        _played = SceneRunnerBuilder.Headless(FrameTime).Screen(1280, 720).Ui(Painter).Build();
    }

    public SceneRunner Runner => _played.Runner;

    public void Frames(int n) => _played.Frames(n);

    /// <summary>Holds (or releases) the mouse at a GUI point (top-left origin) from the next frame on.</summary>
    public void Mouse(Vector2 guiPoint, bool pressed) =>
        UiPointer.Feed(UiPointer.Mouse, new Vector2(guiPoint.X, Screen.height - guiPoint.Y), pressed);

    /// <summary>
    /// Rounds up to whole frames, so at least the requested time passes: 0.03 s gives 2 frames, and
    /// 0 gives none.
    /// </summary>
    public void Seconds(float s) => Frames((int)MathF.Ceiling(s / FrameTime));

    public void Dispose()
    {
        _played.Dispose();
        AdSdk.Reset();
        AnalyticsSdk.Reset();
    }
}

public sealed class RecordingPainter : IUiPainter
{
    public readonly List<(Rect Rect, Color Color)> Fills = new();
    public readonly List<(Rect Rect, string Text)> Texts = new();

    public void FillRect(Rect rect, Color color) => Fills.Add((rect, color));
    public void DrawTexture(Rect rect, Engine.Rendering.Texture2D texture, Color tint) { }
    public void DrawText(Rect rect, string text, int fontSize, Color color, TextAnchor alignment, bool wrap = false) => Texts.Add((rect, text));
    /// <summary>
    /// Uses a fixed width of half the font size per character, so layout needs no real font: 8
    /// characters at size 20 measure 80 × 20.
    /// </summary>
    public System.Numerics.Vector2 MeasureText(string text, int fontSize) => new(text.Length * fontSize * 0.5f, fontSize);

    public void Clear()
    {
        Fills.Clear();
        Texts.Clear();
    }
}
