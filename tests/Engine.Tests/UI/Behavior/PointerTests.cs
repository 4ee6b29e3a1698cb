/*
 * Covers the path from a fed pointer to a widget's reaction: hit testing, button clicks and tints,
 * toggles and toggle groups. Tests place widgets through a fixture, feed pointer positions and,
 * where a press or release matters, run a frame so that the event system sees the change. Hit
 * queries are asked straight after feeding, with no frame in between. Rectangles are given from
 * the top left, while pointers are fed from the bottom left, and `UiFixture.ScreenPoint` turns the
 * first into the second.
 */
using Engine.UI;

namespace Engine.Tests.UI;

public class PointerTests
{
    /// <summary>
    /// Runs once for a touch id and once for the mouse, as both must answer alike.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(UiPointer.Mouse)]
    public void PointerOverUI_IsTrueOverButton_FalseOverEmptySpace_AndFalseWhenButtonInactive(int pointerId)
    {
        using var ui = new UiFixture();
        var button = ui.AddButton("fire", new Rect(100, 100, 200, 50));
        ui.Frame();

        UiPointer.Feed(pointerId, UiFixture.ScreenPoint(150, 120), pressed: false);
        Assert.True(EventSystem.IsPointerOverUI(pointerId));

        UiPointer.Feed(pointerId, UiFixture.ScreenPoint(150, 300), pressed: false);
        Assert.False(EventSystem.IsPointerOverUI(pointerId));

        // Moving back over the button first makes sure the false below comes from deactivating it
        // and not from the position. No frame runs, so the query must notice the change at once.
        UiPointer.Feed(pointerId, UiFixture.ScreenPoint(150, 120), pressed: false);
        button.sceneObject.SetActive(false);
        Assert.False(EventSystem.IsPointerOverUI(pointerId));
    }

    [Fact]
    public void PointerOverUI_UsesBottomLeftScreenPositions_AndNeedsAFedPointer()
    {
        using var ui = new UiFixture(800, 600);
        ui.AddButton("top", new Rect(0, 0, 100, 50));
        // (10, 590) from the bottom-left is 10 pixels below the top edge.
        UiPointer.Feed(UiPointer.Mouse, new Vector2(10, 590), false);
        Assert.True(EventSystem.IsPointerOverUI());
        // Ten pixels above the bottom edge. If y were read from the top, this point would hit the
        // button and the one before would miss.
        UiPointer.Feed(UiPointer.Mouse, new Vector2(10, 10), false);
        Assert.False(EventSystem.IsPointerOverUI());
        // Touch 0 was not fed here, so it has no position and counts as over nothing.
        Assert.False(EventSystem.IsPointerOverUI(0));
    }

    /// <summary>
    /// Order is by canvas first, then by drawing order within it: later siblings lie above earlier
    /// ones, and children above their parent.
    /// </summary>
    [Fact]
    public void Raycast_ListsHitsTopMostFirst_SkippingNonTargetsAndHiddenObjects()
    {
        using var ui = new UiFixture();
        var panel = ui.Add("panel", size: new Vector2(300, 300));
        panel.sceneObject.AddComponent<Image>();
        var back = ui.Add("back", panel.transform, size: new Vector2(200, 200));
        back.sceneObject.AddComponent<Image>();
        var label = ui.Add("label", back.transform, size: new Vector2(50, 50));
        // The label covers the first tested point and lies above `back`; it would be listed
        // between `front` and `back` if it were a target.
        label.sceneObject.AddComponent<Text>().raycastTarget = false;
        var front = ui.Add("front", panel.transform, size: new Vector2(150, 150));
        front.sceneObject.AddComponent<Image>();
        var hidden = ui.Add("hidden", panel.transform, size: new Vector2(150, 150));
        hidden.sceneObject.AddComponent<Image>();
        hidden.sceneObject.SetActive(false);

        var overlayRoot = new SceneObject("Overlay");
        // The higher sorting order lifts this canvas over the fixture's, which is why `popup`
        // leads the list.
        overlayRoot.AddComponent<Canvas>().sortingOrder = 5;
        overlayRoot.AddComponent<RectLayout>();
        ui.runner.ActiveScene.AddRoot(overlayRoot);
        var popup = ui.Add("popup", overlayRoot.transform, size: new Vector2(20, 20));
        popup.sceneObject.AddComponent<Image>();

        var names = EventSystem.RaycastAll(UiFixture.ScreenPoint(10, 10)).Select(h => h.sceneObject.name);
        Assert.Equal(["popup", "front", "back", "panel"], names);
        // At 180 the point is outside `front` (150) and `popup` (20) but still inside `back` (200)
        // and `panel` (300).
        Assert.Equal(["back", "panel"], EventSystem.RaycastAll(UiFixture.ScreenPoint(180, 180)).Select(h => h.sceneObject.name));
        Assert.Empty(EventSystem.RaycastAll(UiFixture.ScreenPoint(400, 400)));
    }

    [Fact]
    public void Button_ClicksOnlyWhenPressedAndReleasedOnIt()
    {
        using var ui = new UiFixture();
        var button = ui.AddButton("b", new Rect(100, 100, 100, 100));
        var label = ui.Add("label", button.transform, size: new Vector2(100, 20));
        label.sceneObject.AddComponent<Text>().text = "Go";
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        var on = UiFixture.ScreenPoint(150, 150);
        // The label fills the top 20 pixels of the button, so this point hits the child, and the
        // click has to find its way up to the button.
        var onLabel = UiFixture.ScreenPoint(110, 110);
        var off = UiFixture.ScreenPoint(500, 500);

        ui.Tap(on);
        ui.Tap(onLabel, UiPointer.Mouse);
        Assert.Equal(2, clicks);

        // One drag starts on the button and ends off it, the other the reverse; neither may add to
        // the two clicks.
        Drag(ui, on, off);
        Drag(ui, off, on);
        Assert.Equal(2, clicks);

        button.interactable = false;
        ui.Tap(on);
        Assert.Equal(2, clicks);
    }

    /// <summary>
    /// Mouse and touch 0 press and release at the same spot in the same frames, as when a mouse
    /// also feeds a touch. The two together must count as one click.
    /// </summary>
    [Fact]
    public void Button_MouseThatAlsoDrivesTouchZero_ClicksOnce()
    {
        using var ui = new UiFixture();
        var button = ui.AddButton("b", new Rect(0, 0, 100, 100));
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        var p = UiFixture.ScreenPoint(50, 50);
        UiPointer.Feed(UiPointer.Mouse, p, true);
        UiPointer.Feed(0, p, true);
        ui.Frame();
        UiPointer.Feed(UiPointer.Mouse, p, false);
        // A touch ends by being removed, while the mouse is released but keeps its position.
        UiPointer.Remove(0);
        ui.Frame();
        Assert.Equal(1, clicks);
        Assert.False(UiPointer.TryGetPosition(0, out _));
    }

    /// <summary>
    /// The cases are: image present before the button, image added after it, and image added after
    /// and named as the target. The button must find its image in all three.
    /// </summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, false)]
    [InlineData(false, true)]
    public void Button_PressedState_TintsItsImage_WhateverOrderTheyWereAddedIn(bool imageFirst, bool namedTarget)
    {
        using var ui = new UiFixture();
        var r = ui.Add("b", size: new Vector2(100, 100));
        var image = imageFirst ? r.sceneObject.AddComponent<Image>() : null;
        var button = r.sceneObject.AddComponent<Button>();
        image ??= r.sceneObject.AddComponent<Image>();
        if (namedTarget) button.targetGraphic = image;
        // Red rather than white shows that the state colour is multiplied into the image's own
        // colour instead of replacing it.
        image.color = new Color(1, 0, 0, 1);
        UiPointer.Feed(0, UiFixture.ScreenPoint(50, 50), true);
        ui.Frame();
        Assert.True(button.isPressed);
        Assert.Equal(new Color(1, 0, 0, 1) * button.pressedColor, image.drawColor);
        UiPointer.Remove(0);
        ui.Frame();
        Assert.Equal(new Color(1, 0, 0, 1), image.drawColor);

        // The touch is gone by now, so hovering can come from the unpressed mouse alone.
        UiPointer.Feed(UiPointer.Mouse, UiFixture.ScreenPoint(50, 50), false);
        ui.Frame();
        Assert.True(button.isHovered);
        Assert.Equal(new Color(1, 0, 0, 1) * button.highlightedColor, image.drawColor);
    }

    [Fact]
    public void Toggle_ClickFlipsStateRaisesEventAndShowsCheckMarkOnlyWhenOn()
    {
        using var ui = new UiFixture();
        var r = ui.Add("mute", size: new Vector2(50, 50));
        r.sceneObject.AddComponent<Image>();
        var check = ui.Add("check", r.transform, size: new Vector2(20, 20));
        var mark = check.sceneObject.AddComponent<Image>();
        // Green serves as a marker: finding it among the painted calls means that the check mark
        // was drawn.
        mark.color = Color.green;
        var toggle = r.sceneObject.AddComponent<Toggle>();
        toggle.graphic = mark;
        var seen = new List<bool>();
        toggle.onValueChanged.AddListener(seen.Add);
        ui.Frame();
        Assert.True(toggle.isOn);

        // At (40, 40) the tap misses the 20-wide check mark and lands on the toggle's own 50-wide
        // image.
        ui.Tap(UiFixture.ScreenPoint(40, 40));
        Assert.False(toggle.isOn);
        // Clearing first drops the frames in which the mark was still shown.
        ui.painter.calls.Clear();
        ui.Frame();
        Assert.DoesNotContain(ui.painter.calls, c => c.color == Color.green);

        toggle.SetIsOnWithoutNotify(true);
        ui.Tap(UiFixture.ScreenPoint(40, 40));
        ui.Tap(UiFixture.ScreenPoint(40, 40));
        // Three taps give three entries; the silent switch back on in between must not add a
        // fourth.
        Assert.Equal([false, false, true], seen);
        Assert.Contains(ui.painter.calls, c => c.color == Color.green);
    }

    [Fact]
    public void ToggleGroup_TurningOneOn_TurnsTheOthersOff()
    {
        using var ui = new UiFixture();
        var group = ui.canvas.sceneObject.AddComponent<ToggleGroup>();
        var toggles = Enumerable.Range(0, 3).Select(i =>
        {
            var r = ui.Add("t" + i, position: new Vector2(i * 100, 0), size: new Vector2(50, 50));
            r.sceneObject.AddComponent<Image>();
            var t = r.sceneObject.AddComponent<Toggle>();
            // A new toggle starts on, so the state is set before joining, and the group receives
            // one toggle that is on and two that are off.
            t.SetIsOnWithoutNotify(i == 0);
            t.group = group;
            return t;
        }).ToArray();
        ui.Frame();

        ui.Tap(UiFixture.ScreenPoint(220, 20));
        Assert.Equal([false, false, true], toggles.Select(t => t.isOn));
        // Tapping the toggle that is already on must not leave the group with none on.
        ui.Tap(UiFixture.ScreenPoint(220, 20));
        Assert.True(toggles[2].isOn);
    }

    /// <summary>
    /// Presses, moves and lifts touch 0 with a frame after each step, so that the event system
    /// meets the three states one by one. Removing the pointer is the release, at the last fed
    /// position.
    /// </summary>
    static void Drag(UiFixture ui, Vector2 from, Vector2 to)
    {
        UiPointer.Feed(0, from, true);
        ui.Frame();
        UiPointer.Feed(0, to, true);
        ui.Frame();
        UiPointer.Remove(0);
        ui.Frame();
    }
}
