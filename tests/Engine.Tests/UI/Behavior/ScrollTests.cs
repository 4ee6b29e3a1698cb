/*
 * Checks a scrolling list: clipping by its mask, dragging, telling a drag from a click, and the
 * mouse wheel. A shared helper builds the same list for the tests and runs a frame, so that sizes
 * are settled before they feed input. The content is 200 high in a viewport of 100, so the offset
 * runs from 0 to 100, and the expected numbers follow from that range.
 */
using Engine.UI;

namespace Engine.Tests.UI;

public class ScrollTests
{
    // A 200×100 viewport over five 40-high buttons stacked in a content that grows to 200.
    static (ScrollRect scroll, Button[] items, List<int> clicks) List(UiFixture ui)
    {
        var view = UiFactory.CreateImage("Viewport", ui.canvas.transform, new Rect(0, 0, 200, 100), Color.grey);
        view.sceneObject.AddComponent<RectMask>();
        var scroll = view.sceneObject.AddComponent<ScrollRect>();
        // The height of 0 is a start value; the fitter added next grows it to 5 × 40 = 200.
        var grid = UiFactory.CreateGrid("Content", view.transform, new Rect(0, 0, 200, 0), 1, new Vector2(200, 40));
        grid.sceneObject.AddComponent<ContentSizeFitter>();
        scroll.content = grid.GetComponent<RectLayout>();
        var clicks = new List<int>();
        var items = Enumerable.Range(0, 5)
            .Select(i => UiFactory.CreateButton("Item" + i, grid.transform, default, "", () => clicks.Add(i), Color.white))
            .ToArray();
        ui.Frame();
        return (scroll, items, clicks);
    }

    [Fact]
    public void Mask_ClipsDrawingAndHitsToTheViewport()
    {
        using var ui = new UiFixture();
        var (_, items, _) = List(ui);
        ui.painter.calls.Clear();
        ui.Frame();
        // The mask sets its clip before the items are drawn. The first fill is the viewport's own
        // background, so the check on clips starts after it.
        Assert.Equal(new Rect(0, 0, 200, 100), ui.painter.calls.First(c => c.kind == "clip").rect);
        Assert.All(ui.painter.calls.Where(c => c.kind == "fill").Skip(1), c => Assert.Equal(new Rect(0, 0, 200, 100), c.clip));
        // The mask has to lift its clip again, or whatever is drawn later would be cut to the
        // viewport.
        Assert.Null(ui.painter.clip);

        // Item2 spans 80 to 120 and shows down to 100. The point at 130 would be on Item3, but
        // lies below the viewport, so nothing is hit.
        Assert.Equal("Item2", EventSystem.RaycastAll(UiFixture.ScreenPoint(100, 90))[0].sceneObject.name);
        Assert.Empty(EventSystem.RaycastAll(UiFixture.ScreenPoint(100, 130)));
        LayoutTests.AssertRect(new Rect(0, 160, 200, 40), items[4].GetComponent<RectLayout>()!.screenRect);
    }

    [Fact]
    public void Drag_ScrollsTheContentWithTheFinger_ClampsAtItsEnd_AndIsNoClick()
    {
        using var ui = new UiFixture();
        var (scroll, items, clicks) = List(ui);

        UiPointer.Feed(0, UiFixture.ScreenPoint(100, 90), true);
        ui.Frame();
        UiPointer.Feed(0, UiFixture.ScreenPoint(100, 30), true);
        ui.Frame();
        // The finger moves up from 90 to 30, so the offset becomes 60 and Item2 moves from 80 to
        // 20.
        Assert.Equal(new Vector2(0, 60), scroll.scrollOffset);
        LayoutTests.AssertRect(new Rect(0, 20, 200, 40), items[2].GetComponent<RectLayout>()!.screenRect);

        // This asks for 330 more, far past the end, and the offset stops at 200 - 100 = 100.
        UiPointer.Feed(0, UiFixture.ScreenPoint(100, -300), true);
        ui.Frame();
        UiPointer.Remove(0);
        ui.Frame();
        Assert.Equal(new Vector2(0, 100), scroll.scrollOffset);
        Assert.Empty(clicks);

        // With the offset at 100 this is content position 150, on Item3 (120 to 160). A move of 5
        // pixels is too short to count as a drag, so the release still clicks.
        UiPointer.Feed(0, UiFixture.ScreenPoint(100, 50), true);
        ui.Frame();
        UiPointer.Feed(0, UiFixture.ScreenPoint(100, 55), true);
        ui.Frame();
        UiPointer.Remove(0);
        ui.Frame();
        Assert.Equal([3], clicks);
    }

    [Fact]
    public void Wheel_ScrollsByItsSensitivity_WithinTheContent()
    {
        using var ui = new UiFixture();
        var (scroll, _, _) = List(ui);
        // One notch is 40 pixels, and a negative delta moves towards the end. Five more would
        // reach 240 and stop at 100; ten back would reach -300 and stop at 0.
        EventSystem.Scroll(UiFixture.ScreenPoint(100, 50), -1);
        Assert.Equal(new Vector2(0, 40), scroll.scrollOffset);
        EventSystem.Scroll(UiFixture.ScreenPoint(100, 50), -5);
        Assert.Equal(new Vector2(0, 100), scroll.scrollOffset);
        EventSystem.Scroll(UiFixture.ScreenPoint(100, 50), 10);
        Assert.Equal(Vector2.Zero, scroll.scrollOffset);
    }
}
