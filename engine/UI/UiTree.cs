namespace Engine.UI;

/// <summary>A shown graphic with its canvas and the clip of the masks above it (screen pixels), if any.</summary>
readonly record struct ShownGraphic(Graphic graphic, Canvas canvas, Rect? clip);

/// <summary>The shown graphics of the live canvases in draw order: canvases by sorting order, then hierarchy.</summary>
static class UiTree
{
    /// <summary>Fills the list with the shown graphics in draw order (main thread; callers keep their own list).</summary>
    public static void GraphicsInDrawOrder(List<ShownGraphic> list)
    {
        list.Clear();
        var canvases = RootCanvases();
        foreach (var canvas in canvases) Collect(canvas.sceneObject, canvas, null, list);
        Scratch<Canvas>.Return(canvases);
    }

    // The root canvases in draw order, in a borrowed list that the caller hands back.
    static List<Canvas> RootCanvases()
    {
        var canvases = Scratch<Canvas>.Rent();
        Canvas.RootCanvasesInOrder(canvases);
        return canvases;
    }

    static void Collect(SceneObject obj, Canvas canvas, Rect? clip, List<ShownGraphic> list)
    {
        if (obj.GetComponent<RectMask>() is { enabled: true } && obj.GetComponent<RectLayout>() is { } maskRect)
            clip = Intersect(clip, maskRect.screenRect);
        // Runs several times a frame: indexed walks, since enumerating the read-only lists would allocate.
        var components = obj.components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not Graphic g || g.isDestroyed) continue;
            if (g.IsShown) list.Add(new ShownGraphic(g, canvas, clip));
            else if (g.rectLayout is null) g.WarnNoRect();
        }
        var children = obj.transform.children;
        for (int i = 0; i < children.Count; i++)
            if (children[i].sceneObject.activeSelf) Collect(children[i].sceneObject, canvas, clip, list);
    }

    static Rect Intersect(Rect? a, Rect b)
    {
        if (a is not { } r) return b;
        float x0 = MathF.Max(r.x, b.x), y0 = MathF.Max(r.y, b.y);
        float x1 = MathF.Min(r.xMax, b.xMax), y1 = MathF.Min(r.yMax, b.yMax);
        return new Rect(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }

    /// <summary>
    /// The rectangle of the first active object of that name under a live root canvas that shows a graphic
    /// catching the pointer (a widget a player can press), in hierarchy order; null when there is none.
    /// </summary>
    public static RectLayout? FindActiveElement(string name)
    {
        var canvases = RootCanvases();
        try
        {
            for (int i = canvases.Count - 1; i >= 0; i--)
                foreach (var o in canvases[i].sceneObject.SelfAndDescendants())
                    if (o.name == name && o.activeInHierarchy && o.GetComponent<Graphic>() is { raycastTarget: true } && o.GetComponent<RectLayout>() is { } r)
                        return r;
            return null;
        }
        finally { Scratch<Canvas>.Return(canvases); }
    }

    public static void RebuildLayouts()
    {
        var canvases = RootCanvases();
        foreach (var canvas in canvases) LayoutRebuilder.Rebuild(canvas.sceneObject);
        Scratch<Canvas>.Return(canvases);
    }
}
