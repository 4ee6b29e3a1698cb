namespace Engine.UI;

/// <summary>
/// Stacks children from the top with a gap between them. With child control on an axis it sets the children's
/// size on that axis from what they prefer (their layout group, text or <see cref="LayoutElement"/>); force
/// expand stretches them to fill the free space.
/// </summary>
public sealed class VerticalLayout : LayoutGroup
{
    public float spacing;
    public bool childControlWidth = true;
    public bool childControlHeight = true;
    public bool childForceExpandWidth = true;
    public bool childForceExpandHeight;

    // Kept between frames: layouts run every frame.
    readonly List<float> _heights = new();

    public override Vector2 preferredSize
    {
        get
        {
            var children = LaidOutChildren();
            float width = 0, height = 0;
            for (int i = 0; i < children.Count; i++)
            {
                var want = Wanted(children[i]);
                width = MathF.Max(width, want.X);
                height += want.Y;
            }
            height += spacing * Math.Max(0, children.Count - 1);
            return new Vector2(padding.horizontal + width, padding.vertical + height);
        }
    }

    public override void ApplyLayout()
    {
        var children = LaidOutChildren();
        if (children.Count == 0) return;
        var inner = InnerSize();
        var heights = _heights;
        heights.Clear();
        float total = spacing * (children.Count - 1);
        for (int i = 0; i < children.Count; i++)
        {
            heights.Add(Wanted(children[i]).Y);
            total += heights[i];
        }
        float free = inner.Y - total;
        if (childControlHeight && childForceExpandHeight && free > 0)
        {
            for (int i = 0; i < heights.Count; i++) heights[i] += free / heights.Count;
            free = 0;
        }
        var align = AlignmentFractions();
        float y = padding.top + MathF.Max(0, free) * align.Y;
        for (int i = 0; i < children.Count; i++)
        {
            float w = Width(children[i], inner.X);
            float x = padding.left + (inner.X - w) * align.X;
            children[i].SetTopLeftRect(new Vector2(x, y), new Vector2(w, heights[i]));
            y += heights[i] + spacing;
        }
    }

    Vector2 Wanted(RectLayout child)
    {
        var preferred = LayoutSizes.Preferred(child);
        var current = child.size;
        return new Vector2(childControlWidth ? preferred.X : current.X, childControlHeight ? preferred.Y : current.Y);
    }

    float Width(RectLayout child, float innerWidth)
    {
        if (!childControlWidth) return child.size.X;
        return childForceExpandWidth ? innerWidth : MathF.Min(LayoutSizes.Preferred(child).X, innerWidth);
    }
}
