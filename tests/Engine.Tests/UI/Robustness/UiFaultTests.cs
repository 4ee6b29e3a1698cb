/*
 * Checks that one faulty part of the UI does not take the rest down: a failing listener, a bad
 * argument or a broken widget ends up in the log, and the others carry on. Tests set up the fault
 * next to something that works, then look at both the log and the working part. A direct drawing
 * call with a missing texture is the exception and throws to its caller.
 */
using Engine.UI;

namespace Engine.Tests.UI;

public class UiFaultTests
{
    /// <summary>
    /// Its methods are reached by name from the authored calls, so the strings in the tests must
    /// match them.
    /// </summary>
    sealed class Receiver : Component
    {
        public readonly List<string> calls = new();
        public void Pause() => calls.Add("pause");
        public void ChangeWeapon(int type) => calls.Add("weapon " + type);
        public void Broken() => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void ThrowingOrMissingListener_IsLogged_AndTheOthersStillRun()
    {
        using var ui = new UiFixture();
        using var log = new MemoryLogSink();
        var receiver = ui.canvas.sceneObject.AddComponent<Receiver>();
        var click = new UiEvent();
        // Authored calls and code listeners are added separately, and both kinds have a failing
        // entry ahead of a working one. An event that stopped at the first failure would therefore
        // miss `Pause` or the counter.
        click.calls.Add(new UiEventCall(receiver, "Broken"));
        click.calls.Add(new UiEventCall(receiver, "NoSuchMethod"));
        click.AddListener(() => throw new InvalidOperationException("listener"));
        click.calls.Add(new UiEventCall(receiver, "Pause"));
        int after = 0;
        click.AddListener(() => after++);

        click.Invoke();

        Assert.Equal(["pause"], receiver.calls);
        Assert.Equal(1, after);
        var errors = log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message).ToArray();
        // One error per fault: the throwing method, the missing method and the throwing lambda.
        Assert.Equal(3, errors.Length);
        Assert.Contains(errors, m => m.Contains("boom"));
        Assert.Contains(errors, m => m.Contains("NoSuchMethod"));
    }

    [Fact]
    public void AuthoredCall_WithAnArgumentOfTheWrongType_IsLoggedWithTheMethod()
    {
        using var ui = new UiFixture();
        using var log = new MemoryLogSink();
        var receiver = ui.canvas.sceneObject.AddComponent<Receiver>();
        var click = new UiEvent();
        // "two" cannot become the int the method takes, so the method is not entered and the log
        // has to name it.
        click.calls.Add(new UiEventCall(receiver, "ChangeWeapon", "two"));
        click.Invoke();
        Assert.Empty(receiver.calls);
        Assert.Contains(log.Lines(LogLevel.Error), l => l.Contains("ChangeWeapon"));
    }

    [Fact]
    public void WidgetWhoseDrawingFails_IsLogged_AndTheOthersStillDraw()
    {
        using var ui = new UiFixture();
        using var log = new MemoryLogSink();
        // Added first so that it is drawn first, and its failure comes before the good widget's
        // turn.
        var bad = ui.Add("bad");
        bad.sceneObject.AddComponent<FailingGraphic>();
        var good = ui.Add("good");
        good.sceneObject.AddComponent<Image>();
        ui.Frame();
        // The one recorded call is the good image; the failing graphic throws before it paints
        // anything.
        Assert.Single(ui.painter.calls);
        Assert.Contains(log.Lines(LogLevel.Error), l => l.Contains("'bad'") && l.Contains("FailingGraphic"));
    }

    [Fact]
    public void GraphicWithoutRectLayout_IsSkippedWithOneWarning()
    {
        using var ui = new UiFixture();
        using var log = new MemoryLogSink();
        var loose = new SceneObject("loose");
        loose.AddComponent<Image>();
        loose.transform.SetParent(ui.canvas.transform);
        // Several frames show that the warning is given once per graphic and not once per frame.
        ui.Frame(3);
        Assert.Empty(ui.painter.calls);
        Assert.Single(log.Lines(LogLevel.Warning), l => l.Contains("'loose'") && l.Contains("RectLayout"));
    }

    [Fact]
    public void Gui_DrawTextureWithoutTexture_IsAClearError()
    {
        var e = Assert.Throws<ArgumentNullException>(() => Gui.DrawTexture(new Rect(0, 0, 1, 1), null!));
        // Ties the error to the parameter's name, so renaming that parameter breaks this test.
        Assert.Equal("texture", e.ParamName);
    }

    /// <summary>
    /// Fails in the middle of painting. The method it overrides is internal, so this class needs
    /// access to the engine's internals.
    /// </summary>
    sealed class FailingGraphic : Graphic
    {
        internal override void Draw(IUiPainter painter, Rect screenRect, float scale) => throw new InvalidOperationException("broken brush");
    }
}
