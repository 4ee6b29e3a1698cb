namespace Engine.UI;

/// <summary>
/// The rectangle of a UI object, laid out against its parent's rectangle (or the canvas at the root).
/// Canvas units, origin at the top-left, y down: anchor (0, 0) is the parent's top-left corner, (1, 1) its
/// bottom-right; a positive <see cref="anchoredPosition"/>.Y moves the object down. The transform's local scale
/// (x, y) scales the object and its children about its pivot; position and rotation of the transform are not used.
/// Main thread.
/// </summary>
public sealed class RectLayout : Component
{
    public Vector2 anchorMin = new(0.5f, 0.5f);
    public Vector2 anchorMax = new(0.5f, 0.5f);
    /// <summary>The point of the rectangle that sits at the anchored position, in fractions of its size.</summary>
    public Vector2 pivot = new(0.5f, 0.5f);
    /// <summary>Offset of the pivot from the anchors' reference point.</summary>
    public Vector2 anchoredPosition;
    /// <summary>Size added to the span of the anchors (the whole size when both anchors coincide).</summary>
    public Vector2 sizeDelta = new(100, 100);

    /// <summary>Width and height in canvas units, before scaling.</summary>
    public Vector2 size => Resolve().layout.size;

    /// <summary>Where the object lies on the canvas, in canvas units, scaling included.</summary>
    public Rect canvasRect
    {
        get
        {
            var (layout, toCanvas) = Resolve();
            return toCanvas.Apply(layout);
        }
    }

    /// <summary>Where the object lies on the screen in pixels (origin top-left, y down).</summary>
    public Rect screenRect
    {
        get
        {
            var r = canvasRect;
            float s = canvas?.scaleFactor ?? 1f;
            return new Rect(r.x * s, r.y * s, r.width * s, r.height * s);
        }
    }

    /// <summary>The root canvas this object lays out on; null when it is under none.</summary>
    public Canvas? canvas
    {
        get
        {
            Canvas? found = null;
            for (var t = transform; t is not null; t = t.parent)
                if (t.sceneObject.GetComponent<Canvas>() is { } c) found = c;
            return found;
        }
    }

    /// <summary>Sets <see cref="sizeDelta"/> so that the object gets this size inside its current parent.</summary>
    public void SetSize(Vector2 newSize)
    {
        var parent = ParentLayoutRect();
        sizeDelta = newSize - (anchorMax - anchorMin) * parent.size;
    }

    /// <summary>Fills the parent: anchors at its corners, no offset, no extra size.</summary>
    public void Stretch()
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        anchoredPosition = Vector2.Zero;
        sizeDelta = Vector2.Zero;
    }

    /// <summary>Places a top-left anchored, top-left pivoted rectangle: what layout groups do to their children.</summary>
    public void SetTopLeftRect(Vector2 position, Vector2 newSize)
    {
        anchorMin = anchorMax = Vector2.Zero;
        pivot = Vector2.Zero;
        anchoredPosition = position;
        sizeDelta = newSize;
    }

    // A pressed button grows about its centre whatever its pivot (set by PressScale while it holds the scale).
    internal bool ScaleAboutCentre;

    internal RectLayout? ParentLayout => transform.parent?.sceneObject.GetComponent<RectLayout>();

    Rect ParentLayoutRect()
    {
        var parent = ParentLayout;
        if (parent is not null) return parent.Resolve().layout;
        return canvas?.canvasRect ?? new Rect(0, 0, Screen.width, Screen.height);
    }

    // The layout rectangle in the parent's unscaled space, and the map from that space to the canvas.
    internal (Rect layout, Affine2 toCanvas) Resolve()
    {
        var parent = ParentLayout;
        if (parent is null && GetComponent<Canvas>() is { } own) return (own.canvasRect, Affine2.Identity);
        Rect parentRect;
        Affine2 parentToCanvas;
        if (parent is not null) (parentRect, parentToCanvas) = parent.Resolve();
        else (parentRect, parentToCanvas) = (canvas?.canvasRect ?? new Rect(0, 0, Screen.width, Screen.height), Affine2.Identity);
        var layout = LayOut(parentRect);
        var scale = transform.localScale;
        var about = ScaleAboutCentre ? new Vector2(0.5f, 0.5f) : pivot;
        var pivotPoint = new Vector2(layout.x + about.X * layout.width, layout.y + about.Y * layout.height);
        return (layout, parentToCanvas.After(Affine2.ScaleAbout(pivotPoint, scale.X, scale.Y)));
    }

    Rect LayOut(Rect parent)
    {
        var min = new Vector2(parent.x + anchorMin.X * parent.width, parent.y + anchorMin.Y * parent.height);
        var max = new Vector2(parent.x + anchorMax.X * parent.width, parent.y + anchorMax.Y * parent.height);
        var sz = max - min + sizeDelta;
        var reference = min + (max - min) * pivot;
        var pivotAt = reference + anchoredPosition;
        return new Rect(pivotAt.X - pivot.X * sz.X, pivotAt.Y - pivot.Y * sz.Y, sz.X, sz.Y);
    }
}
