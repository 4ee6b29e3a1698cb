namespace Engine.UI;

/// <summary>
/// Places the active children of its object (those with a <see cref="RectLayout"/>) in the object's rectangle.
/// Layouts are rebuilt every frame before the UI draws, and at once by
/// <see cref="LayoutRebuilder.ForceRebuildLayoutImmediate"/>. A disabled group leaves its children as they are.
/// </summary>
public abstract class LayoutGroup : Component
{
    public RectPadding padding;
    /// <summary>Where the block of children sits when it is smaller than the rectangle.</summary>
    public TextAnchor childAlignment = TextAnchor.UpperLeft;

    /// <summary>The size this group needs for its children, padding included.</summary>
    public abstract Vector2 preferredSize { get; }

    /// <summary>Places the children now.</summary>
    public abstract void ApplyLayout();

    readonly List<RectLayout> _laidOut = new();

    /// <summary>
    /// The children this group lays out, in sibling order. Layouts run every frame, so the list is this group's
    /// own and is refilled by the next call: read it before asking this group again.
    /// </summary>
    protected List<RectLayout> LaidOutChildren()
    {
        var list = _laidOut;
        list.Clear();
        var children = transform.children;
        for (int i = 0; i < children.Count; i++)
        {
            var o = children[i].sceneObject;
            if (!o.activeSelf || o.GetComponent<LayoutElement>() is { ignoreLayout: true }) continue;
            if (o.GetComponent<RectLayout>() is { } r) list.Add(r);
        }
        return list;
    }

    protected Vector2 InnerSize()
    {
        var own = GetComponent<RectLayout>()?.size ?? Vector2.Zero;
        return new Vector2(own.X - padding.horizontal, own.Y - padding.vertical);
    }

    /// <summary>Fractions (0, ½, 1) of the free space before the block, from <see cref="childAlignment"/>.</summary>
    protected Vector2 AlignmentFractions()
    {
        int i = (int)childAlignment;
        return new Vector2(i % 3 * 0.5f, i / 3 * 0.5f);
    }
}
