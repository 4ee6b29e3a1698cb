/*
 * Checks where anchors, canvas scaling and the grid and vertical layouts place widgets on screen.
 * Anchored widgets can be read straight after they are built, but the children of a layout
 * component get their places only when LayoutRebuilder or a UI frame runs. The origin is at the
 * top left with y growing downwards, so anchor (1, 1) is the bottom right corner. AssertRect does
 * the comparing here and in other test classes.
 */
using Engine.UI;

namespace Engine.Tests.UI;

public class LayoutTests
{
    // Reference 800×600 matched half way between width and height: 1600×1200 doubles everything, and a
    // portrait 600×800 window keeps scale 1 with a canvas 600 units wide and 800 high.
    public static TheoryData<int, int, Rect, Rect> Orientations => new()
    {
        { 1600, 1200, new Rect(1380, 1080, 200, 100), new Rect(20, 20, 1560, 100) },
        { 600, 800, new Rect(490, 740, 100, 50), new Rect(10, 10, 580, 50) },
    };

    [Theory]
    [MemberData(nameof(Orientations))]
    public void Anchors_InLandscapeAndPortrait_PlaceCornerAndStretchedBar(int w, int h, Rect corner, Rect bar)
    {
        // Matching half way is a geometric mean: in portrait the ratios 600 / 800 and 800 / 600
        // multiply to 1, where a plain average would give about 1.04.
        using var ui = new UiFixture(w, h, new Vector2(800, 600), match: 0.5f);
        var c = ui.Add("corner", anchorMin: Vector2.One, pivot: Vector2.One, position: new Vector2(-10, -10), size: new Vector2(100, 50));
        var b = ui.Add("bar", anchorMin: Vector2.Zero, anchorMax: new Vector2(1, 0), pivot: new Vector2(0.5f, 0),
                       position: new Vector2(0, 10), size: new Vector2(-20, 50));
        // In landscape the pivot lies 10 units, or 20 pixels, in from (1600, 1200), at (1580,
        // 1180). Taking off the 200×100 size gives (1380, 1080).
        AssertRect(corner, c.screenRect);
        AssertRect(bar, b.screenRect);
    }

    /// <summary>
    /// For 1600×600 the width ratio is 2 and the height ratio 1; match 0 takes the width and match
    /// 1 the height.
    /// </summary>
    [Theory]
    [InlineData(400, 300, 0f, 0.5f)]
    [InlineData(1600, 600, 0f, 2f)]
    [InlineData(1600, 600, 1f, 1f)]
    public void ScaleFactor_FollowsMatchedAxis(int w, int h, float match, float expected)
    {
        using var ui = new UiFixture(w, h, new Vector2(800, 600), match);
        Assert.Equal(expected, ui.canvas.scaleFactor, 4);
    }

    [Fact]
    public void Children_LayOutInsideParent_AndScaleAboutPivot()
    {
        using var ui = new UiFixture();
        var panel = ui.Add("panel", position: new Vector2(100, 50), size: new Vector2(200, 100));
        var child = ui.Add("child", panel.transform, anchorMin: new Vector2(0.5f, 0.5f), pivot: new Vector2(0.5f, 0.5f), size: new Vector2(20, 10));
        AssertRect(new Rect(190, 95, 20, 10), child.screenRect);

        panel.transform.localScale = new Vector3(2, 2, 1);
        AssertRect(new Rect(100, 50, 400, 200), panel.screenRect);
        // The panel scales about its pivot at (100, 50). The child's centre was (100, 50) away
        // from it and is now (200, 100) away, at (300, 150), and half of 40×20 comes off that.
        AssertRect(new Rect(280, 140, 40, 20), child.screenRect);
    }

    [Fact]
    public void Grid_PlacesActiveChildrenRowByRow_AndFollowsColumnChangeOnForcedRebuild()
    {
        using var ui = new UiFixture();
        var list = ui.Add("list", size: new Vector2(500, 400));
        var grid = list.sceneObject.AddComponent<GridLayout>();
        grid.cellSize = new Vector2(100, 50);
        grid.spacing = new Vector2(10, 5);
        // The order is left, right, top, bottom, so the first cell starts at (5, 7).
        grid.padding = new RectPadding(5, 0, 7, 0);
        grid.constraintCount = 3;
        var items = Enumerable.Range(0, 6).Select(i => ui.Add("item" + i, list.transform)).ToArray();
        // A hidden child takes no cell. Item 3 moves up to the third column, at x = 5 + 2 × 110 =
        // 225, and item 5 becomes the fifth cell, in row two, column two.
        items[2].sceneObject.SetActive(false);

        LayoutRebuilder.ForceRebuildLayoutImmediate(list);
        AssertRect(new Rect(5, 7, 100, 50), items[0].screenRect);
        AssertRect(new Rect(225, 7, 100, 50), items[3].screenRect);
        AssertRect(new Rect(115, 62, 100, 50), items[5].screenRect);
        // Padding plus three columns with two gaps (3 × 100 + 2 × 10 = 320) and two rows with one
        // gap (2 × 50 + 5 = 105).
        Assert.Equal(new Vector2(5 + 320, 7 + 105), grid.preferredSize);

        grid.constraintCount = 4;
        LayoutRebuilder.ForceRebuildLayoutImmediate(list);
        // With four columns the fifth shown item wraps to the start of the second row.
        AssertRect(new Rect(5, 62, 100, 50), items[5].screenRect);
    }

    [Fact]
    public void Grid_CentredAlignment_CentresTheBlock()
    {
        using var ui = new UiFixture();
        var list = ui.Add("list", size: new Vector2(400, 200));
        var grid = list.sceneObject.AddComponent<GridLayout>();
        grid.constraintCount = 2;
        grid.childAlignment = TextAnchor.MiddleCenter;
        var item = ui.Add("item", list.transform);
        LayoutRebuilder.ForceRebuildLayoutImmediate(list);
        // Only the column in use counts towards the block: one 100×100 cell leaves (400 - 100) / 2
        // = 150 and (200 - 100) / 2 = 50. Counting both columns would give x = 100.
        AssertRect(new Rect(150, 50, 100, 100), item.screenRect);
    }

    [Fact]
    public void Vertical_StacksChildrenWithSpacing_UsingPreferredHeightsAndGridContent()
    {
        using var ui = new UiFixture();
        var frame = ui.Add("frame", size: new Vector2(300, 500));
        var v = frame.sceneObject.AddComponent<VerticalLayout>();
        v.spacing = 10;
        v.padding = new RectPadding(4, 6, 8, 0);
        var header = ui.Add("header", frame.transform);
        header.sceneObject.AddComponent<LayoutElement>().preferredHeight = 40;
        var content = ui.Add("content", frame.transform);
        var grid = content.sceneObject.AddComponent<GridLayout>();
        grid.cellSize = new Vector2(50, 30);
        grid.constraintCount = 2;
        for (int i = 0; i < 3; i++) ui.Add("cell" + i, content.transform);
        var footer = ui.Add("footer", frame.transform);
        footer.sceneObject.AddComponent<LayoutElement>().preferredHeight = 20;

        // Rebuilding the frame also lays out the nested grid, whose three cells in two columns
        // make two rows, 60 high. The tops follow as 8, then 8 + 40 + 10 = 58, then 58 + 60 + 10 =
        // 128.
        LayoutRebuilder.ForceRebuildLayoutImmediate(frame);
        AssertRect(new Rect(4, 8, 290, 40), header.screenRect);
        AssertRect(new Rect(4, 58, 290, 60), content.screenRect);
        AssertRect(new Rect(4, 128, 290, 20), footer.screenRect);
        AssertRect(new Rect(4, 88, 50, 30), content.transform.GetChild(2).sceneObject.GetComponent<RectLayout>()!.screenRect);
    }

    [Fact]
    public void Layouts_AreRebuiltByTheUiModuleEachFrame()
    {
        using var ui = new UiFixture();
        var list = ui.Add("list", size: new Vector2(400, 400));
        list.sceneObject.AddComponent<GridLayout>().constraintCount = 1;
        var a = ui.Add("a", list.transform);
        var b = ui.Add("b", list.transform);
        // No forced rebuild here: the frame alone must place the items, and close the gap once the
        // first one is hidden.
        ui.Frame();
        AssertRect(new Rect(0, 100, 100, 100), b.screenRect);
        a.sceneObject.SetActive(false);
        ui.Frame();
        AssertRect(new Rect(0, 0, 100, 100), b.screenRect);
    }

    internal static void AssertRect(Rect expected, Rect actual)
    {
        // Allows for float rounding in scaled positions. A NaN coordinate fails as well, since
        // comparing it gives false.
        const float eps = 0.01f;
        bool close = MathF.Abs(expected.x - actual.x) < eps && MathF.Abs(expected.y - actual.y) < eps
                     && MathF.Abs(expected.width - actual.width) < eps && MathF.Abs(expected.height - actual.height) < eps;
        Assert.True(close, $"expected {expected}, got {actual}");
    }
}
