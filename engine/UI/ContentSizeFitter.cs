namespace Engine.UI;

/// <summary>
/// Sizes its object to what the object's layout group (or text) needs, on the chosen axes, whenever layouts
/// are rebuilt: the content of a scrolling list grows with its items.
/// </summary>
public sealed class ContentSizeFitter : Component
{
    public bool horizontalFit;
    public bool verticalFit = true;

    internal void Fit()
    {
        var r = GetComponent<RectLayout>();
        if (r is null || (!horizontalFit && !verticalFit)) return;
        var preferred = LayoutSizes.Preferred(r);
        var current = r.size;
        r.SetSize(new Vector2(horizontalFit ? preferred.X : current.X, verticalFit ? preferred.Y : current.Y));
    }
}
