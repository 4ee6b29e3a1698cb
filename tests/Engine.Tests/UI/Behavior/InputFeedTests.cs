/*
 * Drives buttons through the whole input path: a ScriptedInputSource feeds the InputModule, whose
 * state the UI module reads. Setup adds the module and a button, then each test scripts a step,
 * runs frames and checks clicks or EventSystem.IsPointerOverUI. Because the UI sees input one
 * frame late, a step needs at least two frames before its effect is checked.
 */
using Engine.Input;
using Engine.UI;

namespace Engine.Tests.UI;

public class InputFeedTests
{
    /// <summary>
    /// The button covers (100, 100) to (300, 200) in UI pixels, so the points at 120 and 150 used
    /// by the tests lie inside it.
    /// </summary>
    static (SceneRunner runner, ScriptedInputSource script, Button button) Setup(UiFixture ui)
    {
        var script = new ScriptedInputSource();
        // Attached after the UI module, so the UI sees each input update one frame late; the steps below allow for it.
        ui.runner.AddModule(new InputModule(script));
        var button = ui.AddButton("fire", new Rect(100, 100, 200, 100));
        return (ui.runner, script, button);
    }

    [Fact]
    public void MouseClick_ThroughLegacyInput_ClicksOnce_ThoughTheMouseAlsoDrivesTouchZero()
    {
        using var ui = new UiFixture();
        var (_, script, button) = Setup(ui);
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);

        script.MovePointer(UiFixture.ScreenPoint(150, 150));
        ui.Frame(2);
        Assert.True(EventSystem.IsPointerOverUI());
        script.PressPointer(UiFixture.ScreenPoint(150, 150));
        ui.Frame(2);
        // While pressed, the mouse also counts as touch 0, so two pointers are now over the same
        // button.
        Assert.True(EventSystem.IsPointerOverUI(0));
        script.ReleasePointer();
        ui.Frame(3);

        // Had the mouse and touch 0 each clicked, the count would be 2. After the release touch 0
        // is gone, but the mouse still hovers.
        Assert.Equal(1, clicks);
        Assert.False(EventSystem.IsPointerOverUI(0));
        Assert.True(EventSystem.IsPointerOverUI());
    }

    [Fact]
    public void Finger_ThroughLegacyInput_IsOverUIWhileDown_AndClicksOnRelease()
    {
        using var ui = new UiFixture();
        var (_, script, button) = Setup(ui);
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);

        // Id 3 keeps this finger apart from touch 0, which the mouse drives.
        script.TouchDown(3, UiFixture.ScreenPoint(120, 120));
        ui.Frame(2);
        Assert.True(EventSystem.IsPointerOverUI(3));
        script.TouchUp(3);
        ui.Frame(2);

        Assert.Equal(1, clicks);
        Assert.False(EventSystem.IsPointerOverUI(3));
    }

    [Fact]
    public void ScriptedClick_ByName_PressesTheActiveElementOnce_AndSkipsAHiddenOne()
    {
        using var ui = new UiFixture();
        var (_, script, button) = Setup(ui);
        var hidden = ui.AddButton("fire", new Rect(400, 100, 100, 100));
        int clicks = 0, hiddenClicks = 0;
        button.onClick.AddListener(() => clicks++);
        hidden.onClick.AddListener(() => hiddenClicks++);
        ui.Frame(1);
        // Two objects share the name; the first in the hierarchy is hidden, so the click finds the shown one.
        button.sceneObject.transform.SetSiblingIndex(1);
        hidden.sceneObject.SetActive(false);

        script.Click("fire");
        ui.Frame(4);

        Assert.Equal((1, 0), (clicks, hiddenClicks));
        Assert.True(script.finished);
    }

    [Fact]
    public void ScriptedClick_OnNoSuchElement_IsAFailureNamingIt()
    {
        using var ui = new UiFixture();
        var (_, script, _) = Setup(ui);
        using var logs = new MemoryLogSink();
        script.Click("Nowhere");
        ui.Frame(2);
        Assert.Contains(logs.Lines(LogLevel.Error), l => l.EndsWith("no active interface element is named 'Nowhere'", StringComparison.Ordinal));
        // The failure must be counted once over the two frames, not once for each.
        Assert.Equal(1, ui.runner.ExceptionCount);
    }
}
