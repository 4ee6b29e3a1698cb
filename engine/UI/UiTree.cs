namespace Engine.UI;

/// <summary>The shown graphics of the live canvases in draw order: canvases by sorting order, then hierarchy.</summary>
static class UiTree
{
    public static List<(Graphic graphic, Canvas canvas)> GraphicsInDrawOrder(Scene? onlyScene = null)
    {
        var list = new List<(Graphic, Canvas)>();
        foreach (var canvas in Canvas.RootCanvasesInOrder())
            if (onlyScene is null || canvas.sceneObject.scene == onlyScene) Collect(canvas.sceneObject, canvas, list);
        return list;
    }

    static void Collect(SceneObject obj, Canvas canvas, List<(Graphic, Canvas)> list)
    {
        foreach (var c in obj.components)
        {
            if (c is not Graphic g || g.isDestroyed) continue;
            if (g.IsShown) list.Add((g, canvas));
            else if (g.rectLayout is null) g.WarnNoRect();
        }
        foreach (var child in obj.transform.children)
            if (child.sceneObject.activeSelf) Collect(child.sceneObject, canvas, list);
    }

    public static void RebuildLayouts(Scene? onlyScene = null)
    {
        foreach (var canvas in Canvas.RootCanvasesInOrder())
            if (onlyScene is null || canvas.sceneObject.scene == onlyScene) LayoutRebuilder.Rebuild(canvas.sceneObject);
    }
}
