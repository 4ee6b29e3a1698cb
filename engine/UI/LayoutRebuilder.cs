namespace Engine.UI;

/// <summary>Runs the layout groups of a UI subtree, parents before children, so their rectangles are current.</summary>
public static class LayoutRebuilder
{
    /// <summary>Lays out <paramref name="root"/> and everything under it now.</summary>
    public static void ForceRebuildLayoutImmediate(RectLayout root)
    {
        ArgumentNullException.ThrowIfNull(root);
        if (root.sceneObject.activeInHierarchy) Rebuild(root.sceneObject);
    }

    internal static void Rebuild(SceneObject obj)
    {
        // Runs every frame: indexed walks, no copies. A child added by a layout is laid out from the next pass.
        var components = obj.components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is ContentSizeFitter { enabled: true, isDestroyed: false } f) f.Fit();
        for (int i = 0; i < components.Count; i++)
            if (components[i] is LayoutGroup { enabled: true, isDestroyed: false } g) g.ApplyLayout();
        var children = obj.transform.children;
        for (int i = 0, count = children.Count; i < count && i < children.Count; i++)
            if (children[i].sceneObject.activeSelf) Rebuild(children[i].sceneObject);
    }
}
