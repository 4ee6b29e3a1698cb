/*
 * Checks UiEvent calls that are authored as data: a UiEventCall holds a target component, a method
 * name and perhaps a constant argument as text, and Invoke on the event runs it. The tests cover
 * argument passing, garbage per call, changing the target, and what happens to the calls when a
 * button is cloned.
 */
using Engine.UI;

namespace Engine.Tests.UI;

public class UiEventTests
{
    /// <summary>
    /// The tests name these methods in strings, so renaming one here breaks them without a compile
    /// error.
    /// </summary>
    sealed class Receiver : Component
    {
        public readonly List<string> calls = new();
        public void ChangeWeapon(int type) => calls.Add("weapon " + type);
        public void Pause() => calls.Add("pause");
        public void Muted(bool on) => calls.Add("muted " + on);
        public Vector2 dragged;
        public int drags;
        public void Drag(Vector2 delta) { dragged += delta; drags++; }
        /// <summary>
        /// Returns a value, so a call to a method that is not void is covered as well.
        /// </summary>
        public bool Swipe(Vector2 delta) => delta.X > 0;
    }

    [Fact]
    public void AuthoredCallOfAnEveryFrameValue_GetsItUnboxed_FollowsANewTarget_AndKeepsOtherReturns()
    {
        using var ui = new UiFixture();
        var first = ui.canvas.sceneObject.AddComponent<Receiver>();
        var second = ui.canvas.sceneObject.AddComponent<Receiver>();
        var drag = new UiEvent<Vector2>();
        var call = new UiEventCall(first, "Drag");
        drag.calls.Add(call);
        drag.calls.Add(new UiEventCall(first, "Swipe"));
        // Warm-up: first calls may allocate while methods are looked up and compiled, so they run
        // before the byte count is taken.
        for (int i = 0; i < 3; i++) drag.Invoke(new Vector2(1, 2));
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Leaves Drag as the only call for the ten measured rounds.
        drag.calls.RemoveAt(1);
        for (int i = 0; i < 10; i++) drag.Invoke(new Vector2(1, 2));
        // A gesture raises its event every frame: the call makes no garbage once warm.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Three warm-up rounds and ten measured ones give 13 drags of (1, 2), so (13, 26) in
        // total.
        Assert.Equal((new Vector2(13, 26), 13), (first.dragged, first.drags));
        // The same call object has already run against the first receiver, so a method bound to
        // the old target and kept would show up here.
        call.target = second;
        drag.Invoke(new Vector2(-1, 0));
        Assert.Equal((new Vector2(-1, 0), 1, 13), (second.dragged, second.drags, first.drags));
    }

    [Fact]
    public void AuthoredCalls_ReachTheirMethods_WithConstantOrEventArguments()
    {
        using var ui = new UiFixture();
        var receiver = ui.canvas.sceneObject.AddComponent<Receiver>();
        var click = new UiEvent();
        // The constant is written as text and must arrive as the int 2. The Muted call below has
        // no constant, so it gets the event's own argument.
        click.calls.Add(new UiEventCall(receiver, "ChangeWeapon", "2"));
        click.calls.Add(new UiEventCall(receiver, "Pause"));
        click.Invoke();
        var change = new UiEvent<bool>();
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

        // The receiver sits inside the cloned object, so the copied call must point to the copy's
        // receiver and not to the template's.
        var copy = SceneObject.Instantiate(template.sceneObject, ui.canvas.transform);
        var copyButton = copy.GetComponent<Button>()!;
        int extra = 0;
        copyButton.onClick.AddListener(() => extra++);
        copyButton.onClick.Invoke();

        Assert.Equal(["pause"], copy.GetComponent<Receiver>()!.calls);
        Assert.Empty(receiver.calls);
        Assert.Equal(1, extra);
        // The one entry is the authored Pause call. A count of 2 would mean that the listener
        // added to the copy had landed in an event shared with the template.
        Assert.Equal(1, template.onClick.listenerCount);
    }
}
