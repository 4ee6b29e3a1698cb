/*
 * Checks how UI events deliver calls: authored ones, stored as target, method name and optional
 * argument text, and listeners added from code. The tests invoke events directly, without pointers
 * or frames, and read what a small receiver component has noted. They cover argument passing,
 * carrying on after a failure, and what becomes of an event when its button is cloned.
 */
using Engine.UI;

namespace Engine.Tests.UI;

public class UiEventTests
{
    /// <summary>
    /// Nested and private, so it does not clash with receivers of the same name in other test
    /// classes.
    /// </summary>
    sealed class Receiver : Component
    {
        public readonly List<string> calls = new();
        public void ChangeWeapon(int type) => calls.Add("weapon " + type);
        public void Pause() => calls.Add("pause");
        public void Muted(bool on) => calls.Add("muted " + on);
        public void Broken() => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void AuthoredCalls_ReachTheirMethods_WithConstantOrEventArguments()
    {
        using var ui = new UiFixture();
        var receiver = ui.canvas.sceneObject.AddComponent<Receiver>();
        var click = new UiEvent();
        // The argument is stored as text and converted to the method's parameter type, here from
        // "2" to the int 2.
        click.calls.Add(new UiEventCall(receiver, "ChangeWeapon", "2"));
        click.calls.Add(new UiEventCall(receiver, "Pause"));
        click.Invoke();
        var change = new UiEvent<bool>();
        // Without a stored argument the method gets the value the event is invoked with, here
        // true.
        change.calls.Add(new UiEventCall(receiver, "Muted"));
        change.Invoke(true);
        Assert.Equal(["weapon 2", "pause", "muted True"], receiver.calls);
    }

    [Fact]
    public void ThrowingOrMissingListener_IsLogged_AndTheOthersStillRun()
    {
        using var ui = new UiFixture();
        using var log = new MemoryLogSink();
        var receiver = ui.canvas.sceneObject.AddComponent<Receiver>();
        var click = new UiEvent();
        // The two broken authored calls stand before the good one, and the throwing lambda before
        // the counting one, so the good ones run just when failures are contained one by one.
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
        // The two failing calls and the lambda are reported separately, not merged into one error.
        Assert.Equal(3, errors.Length);
        Assert.Contains(errors, m => m.Contains("boom"));
        Assert.Contains(errors, m => m.Contains("NoSuchMethod"));
    }

    [Fact]
    public void ClonedButton_KeepsItsOwnEvent_AndRemapsCallsInsideTheCopy()
    {
        using var ui = new UiFixture();
        var template = ui.AddButton("template", new Rect(0, 0, 10, 10));
        // The receiver sits on the button that is cloned, so the copy gets a receiver of its own
        // for its call to point at.
        var receiver = template.sceneObject.AddComponent<Receiver>();
        template.onClick.calls.Add(new UiEventCall(receiver, "Pause"));

        var copy = SceneObject.Instantiate(template.sceneObject, ui.canvas.transform);
        var copyButton = copy.GetComponent<Button>()!;
        int extra = 0;
        // Added to the copy after cloning; if both buttons shared one event, the template's count
        // below would rise to 2.
        copyButton.onClick.AddListener(() => extra++);
        copyButton.onClick.Invoke();

        // The authored call now targets the copy's receiver, and the template's has noted nothing.
        Assert.Equal(["pause"], copy.GetComponent<Receiver>()!.calls);
        Assert.Empty(receiver.calls);
        Assert.Equal(1, extra);
        // The one listener counted is the authored `Pause` call.
        Assert.Equal(1, template.onClick.listenerCount);
    }
}
