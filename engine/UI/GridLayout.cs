/*
 * Sizes and places the group's children on a uniform grid: ApplyLayout aligns the whole block
 * inside the padding, then offsets each child by its sibling index.
 */
namespace Engine.UI;

/// <summary>
/// Places children in cells of one size, row by row from the top-left, with a fixed number of columns.
/// </summary>
public sealed class GridLayout : LayoutGroup
{
    public Vector2 cellSize = new(100, 100);
    public Vector2 spacing;
    /// <summary>The fixed column count.</summary>
    [AuthoredRange(1, 64)] public int constraintCount = 2;

    /// <summary>
    /// At least 1, since Rows and ApplyLayout divide by it.
    /// </summary>
    int columns => Math.Max(1, constraintCount);

    public override Vector2 preferredSize
    {
        get
        {
            int n = LaidOutChildren().Count;
            return new Vector2(padding.horizontal + Span(columns, cellSize.X, spacing.X),
                               padding.vertical + Span(Rows(n), cellSize.Y, spacing.Y));
        }
    }

    public override void ApplyLayout()
    {
        var children = LaidOutChildren();
        int n = children.Count;
        if (n == 0) return;
        // A single short row is only as wide as its children, so alignment shifts those;
        // preferredSize still counts every column.
        var block = new Vector2(Span(Math.Min(columns, n), cellSize.X, spacing.X), Span(Rows(n), cellSize.Y, spacing.Y));
        var origin = new Vector2(padding.left, padding.top) + (InnerSize() - block) * AlignmentFractions();
        for (int i = 0; i < n; i++)
        {
            var cell = new Vector2(i % columns * (cellSize.X + spacing.X), i / columns * (cellSize.Y + spacing.Y));
            children[i].SetTopLeftRect(origin + cell, cellSize);
        }
    }

    /// <summary>
    /// Rounds up: 5 children in 2 columns give 6 / 2 = 3 rows.
    /// </summary>
    int Rows(int n) => (n + columns - 1) / columns;

    /// <summary>
    /// Gaps lie only between cells: 3 of 100 with gap 10 span 320.
    /// </summary>
    static float Span(int count, float cell, float gap) => count <= 0 ? 0 : count * cell + (count - 1) * gap;
}
