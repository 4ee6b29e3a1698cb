namespace Engine.UI;

/// <summary>
/// Root of a retained UI tree drawn over the 3D view. Every UI object under it lays itself out in canvas units;
/// the canvas covers the whole window, so its size in units is the window size divided by the scale factor.
/// Main thread.
/// </summary>
[ListedInScene]
public sealed class Canvas : Component
{
    public CanvasScaleMode scaleMode = CanvasScaleMode.ScaleWithScreenSize;

    /// <summary>Canvas size in units the layout was authored for.</summary>
    public Vector2 referenceResolution = new(800, 600);

    /// <summary>0 scales with the window width, 1 with its height, between blends the two (logarithmically).</summary>
    [AuthoredRange(0, 1)] public float matchWidthOrHeight;

    public float constantScale = 1f;

    /// <summary>Higher draws later, on top, and catches the pointer first.</summary>
    public int sortingOrder;

    /// <summary>Pixels per canvas unit for the current window size.</summary>
    public float scaleFactor => ComputeScale(Screen.width, Screen.height);

    /// <summary>The canvas in its own units: origin top-left, y down.</summary>
    public Rect canvasRect
    {
        get
        {
            float s = scaleFactor;
            return new Rect(0, 0, Screen.width / s, Screen.height / s);
        }
    }

    /// <summary>True when no canvas sits above this one: only root canvases draw and catch the pointer.</summary>
    public bool isRootCanvas => transform.parent?.sceneObject.GetComponentInParent<Canvas>() is null;

    /// <summary>
    /// Fills the list with the live root canvases of the running scenes (the active one, then the persistent one),
    /// bottom-most first: they sort together, so sorting orders hold across scenes.
    /// </summary>
    internal static void RootCanvasesInOrder(List<Canvas> list)
    {
        list.Clear();
        if (SceneRunner.Current is not { } runner) return;
        foreach (var scene in runner.Loaded)
            foreach (var c in scene.Enabled<Canvas>())
            {
                if (!c.isActiveAndEnabled || !c.isRootCanvas) continue;
                // Insertion keeps registration order among equal sorting orders; there are only a few canvases.
                int i = list.Count;
                while (i > 0 && list[i - 1].sortingOrder > c.sortingOrder) i--;
                list.Insert(i, c);
            }
    }

    public float ComputeScale(int screenWidth, int screenHeight)
    {
        if (scaleMode == CanvasScaleMode.ConstantPixelSize)
            return constantScale > 0 ? constantScale : 1f;
        if (referenceResolution.X <= 0 || referenceResolution.Y <= 0 || screenWidth <= 0 || screenHeight <= 0) return 1f;
        float logW = MathF.Log2(screenWidth / referenceResolution.X);
        float logH = MathF.Log2(screenHeight / referenceResolution.Y);
        float t = Maths.Clamp01(matchWidthOrHeight);
        return MathF.Pow(2, logW + (logH - logW) * t);
    }

}
