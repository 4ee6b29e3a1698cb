/*
 * Lets a test run the UI frame by frame without a window. The constructor builds a headless runner
 * that draws into painter and puts one canvas in the active scene; Add and AddButton hang widgets
 * under it, and Frame or Tap moves the run on. New widgets appear in the painter's record once a
 * frame has run. The fixture owns the played scene, so a test must dispose it.
 */
using Engine.UI;
using Tests.Shared;

namespace Engine.Tests.UI;

/// <summary>A headless runner with the UI module, a virtual screen, a recording painter and a canvas.</summary>
sealed class UiFixture : IDisposable
{
    readonly PlayedScene _played;

    public readonly RecordingPainter painter = new();
    public readonly Canvas canvas;

    /// <summary>
    /// Screen and reference are both 800×600 by default, which makes one canvas unit one pixel.
    /// </summary>
    public UiFixture(int screenWidth = 800, int screenHeight = 600, Vector2? reference = null, float match = 0)
    {
        _played = SceneRunnerBuilder.Headless(0.02f).Screen(screenWidth, screenHeight).Ui(painter).Build();
        var root = new SceneObject("Canvas");
        canvas = root.AddComponent<Canvas>();
        canvas.referenceResolution = reference ?? new Vector2(800, 600);
        canvas.matchWidthOrHeight = match;
        root.AddComponent<RectLayout>();
        runner.ActiveScene.AddRoot(root);
    }

    /// <summary>
    /// Without anchorMax the widget is pinned to the single point anchorMin, so sizeDelta is its
    /// full size. With zero anchors and pivot, position is its corner relative to the parent.
    /// </summary>
    public RectLayout Add(string name, Transform? parent = null, Vector2? anchorMin = null, Vector2? anchorMax = null,
                          Vector2? pivot = null, Vector2 position = default, Vector2? size = null)
    {
        var obj = new SceneObject(name);
        var r = obj.AddComponent<RectLayout>();
        r.anchorMin = anchorMin ?? Vector2.Zero;
        r.anchorMax = anchorMax ?? r.anchorMin;
        r.pivot = pivot ?? Vector2.Zero;
        r.anchoredPosition = position;
        r.sizeDelta = size ?? new Vector2(100, 100);
        // Keeps the layout values set above as they are, relative to the new parent.
        obj.transform.SetParent(parent ?? canvas.transform, worldPositionStays: false);
        return r;
    }

    public Button AddButton(string name, Rect canvasRect, Transform? parent = null)
    {
        var r = Add(name, parent, position: canvasRect.position, size: canvasRect.size);
        r.sceneObject.AddComponent<Image>();
        return r.sceneObject.AddComponent<Button>();
    }

    /// <summary>A screen point (origin bottom-left, y up) from a UI pixel point (origin top-left, y down).</summary>
    public static Vector2 ScreenPoint(float x, float yFromTop) => new(x, Engine.Screen.height - yFromTop);

    public SceneRunner runner => _played.Runner;

    public void Frame(int count = 1) => _played.Frames(count);

    /// <summary>
    /// Press, release and removal each get a frame of their own, so the UI handles them as separate
    /// steps. One tap therefore advances the run by three frames.
    /// </summary>
    public void Tap(Vector2 screenPoint, int pointerId = 0)
    {
        UiPointer.Feed(pointerId, screenPoint, true);
        Frame();
        UiPointer.Feed(pointerId, screenPoint, false);
        Frame();
        UiPointer.Remove(pointerId);
        Frame();
    }

    public void Dispose() => _played.Dispose();
}
