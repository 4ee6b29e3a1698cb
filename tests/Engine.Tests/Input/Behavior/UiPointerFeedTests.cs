/*
 * Checks that scripted mouse and finger input reaches the interface. AddButton builds a canvas
 * with one button, the test presses and releases over it across frames, and the event system must
 * report the pointer over the UI while it is down and one click after it is up.
 */
namespace Engine.Tests.Input.Behavior;

using Engine.Input;
using Engine.UI;

public class UiPointerFeedTests
{
    static Button AddButton(SceneRunner runner)
    {
        var root = new SceneObject("Canvas");
        // Matching the reference resolution to the screen keeps one layout unit equal to one
        // pixel, which the press position relies on.
        root.AddComponent<Canvas>().referenceResolution = new Vector2(InputHarness.Width, InputHarness.Height);
        root.AddComponent<RectLayout>();
        runner.ActiveScene.AddRoot(root);
        var obj = new SceneObject("Button");
        var rect = obj.AddComponent<RectLayout>();
        rect.anchorMin = rect.anchorMax = rect.pivot = Vector2.Zero;
        rect.sizeDelta = new Vector2(100, 100);
        obj.AddComponent<Image>();
        obj.transform.SetParent(root.transform, worldPositionStays: false);
        return obj.AddComponent<Button>();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ScriptedPointerOrFinger_ClicksAButton_AndIsReportedOverTheUi(bool finger)
    {
        using var input = new InputHarness();
        input.Runner.AddModule(new UiModule());
        int clicks = 0;
        AddButton(input.Runner).onClick.AddListener(() => clicks++);
        // Top-left 100×100 of the screen, in the bottom-left input convention.
        var onButton = new Vector2(50, InputHarness.Height - 50);
        if (finger) input.Script.TouchDown(0, onButton);
        else input.Script.PressPointer(onButton);
        input.Step();
        Assert.True(EventSystem.IsPointerOverUI(finger ? 0 : UiPointer.Mouse));
        if (finger) input.Script.TouchUp(0);
        else input.Script.ReleasePointer();
        input.Step(2);
        Assert.Equal(1, clicks);
        // Finger 0 must have no position left after the release, in the mouse case as well.
        Assert.False(UiPointer.TryGetPosition(0, out _));
    }
}
