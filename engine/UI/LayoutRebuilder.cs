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
        foreach (var f in obj.GetComponents<ContentSizeFitter>())
            if (f.enabled) f.Fit();
        foreach (var g in obj.GetComponents<LayoutGroup>())
            if (g.enabled) g.ApplyLayout();
        foreach (var child in obj.transform.children.ToArray())
            if (child.sceneObject.activeSelf) Rebuild(child.sceneObject);
    }
}
