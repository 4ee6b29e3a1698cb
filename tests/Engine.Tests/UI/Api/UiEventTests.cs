/*
 * Checks calls stored on a UiEvent by receiver and method name, both when invoked directly and
 * after their owner is cloned. A Receiver component records each call as text, so order and
 * arguments compare as one list.
 */
using Engine.UI;

namespace Engine.Tests.UI;

public class UiEventTests
{
    sealed class Receiver : Component
    {
        public readonly List<string> calls = new();
        public void ChangeWeapon(int type) => calls.Add("weapon " + type);
        public void Pause() => calls.Add("pause");
        public void Muted(bool on) => calls.Add("muted " + on);
    }

    [Fact]
    public void AuthoredCalls_ReachTheirMethods_WithConstantOrEventArguments()
    {
        using var ui = new UiFixture();
        var receiver = ui.canvas.sceneObject.AddComponent<Receiver>();
        var click = new UiEvent();
        // The constant is stored as text and converted to the method's int parameter, which gives
        // "weapon 2".
        click.calls.Add(new UiEventCall(receiver, "ChangeWeapon", "2"));
        click.calls.Add(new UiEventCall(receiver, "Pause"));
        click.Invoke();
        var change = new UiEvent<bool>();
        // With no constant given, the event's own argument is passed on.
        change.calls.Add(new UiEventCall(receiver, "Muted"));
        change.Invoke(true);
        Assert.Equal(["weapon 2", "pause", "muted True"], receiver.calls);
    }

    [Fact]
    public void ClonedButton_KeepsItsOwnEvent_AndRemapsCallsInsideTheCopy()
    {
        using var ui = new UiFixture();
        var template = ui.AddButton("template", new Rect(0, 0, 10, 10));
        var receiver = template.sceneObject.AddComponent<Receiver>();
        template.onClick.calls.Add(new UiEventCall(receiver, "Pause"));

        var copy = SceneObject.Instantiate(template.sceneObject, ui.canvas.transform);
        var copyButton = copy.GetComponent<Button>()!;
        int extra = 0;
        copyButton.onClick.AddListener(() => extra++);
        copyButton.onClick.Invoke();

        // The Receiver was cloned with the button, and the stored call now points at the clone's
        // Receiver.
        Assert.Equal(["pause"], copy.GetComponent<Receiver>()!.calls);
        Assert.Empty(receiver.calls);
        Assert.Equal(1, extra);
        // The one counted here is the authored call; the listener added to the copy must not show
        // up.
        Assert.Equal(1, template.onClick.listenerCount);
    }
}
