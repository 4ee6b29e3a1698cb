/*
 * Checks the order in which components get their callbacks as objects are enabled, disabled,
 * parented and destroyed. Recorder appends each callback to a shared list as "object.callback",
 * and the tests step the world and compare the whole list, so an extra or missing call fails as
 * surely as a swapped one. The delayed destroy test looks at isDestroyed instead.
 */
using Engine;

namespace Engine.Tests.Behavior;

public class LifecycleOrderTests
{
    /// <summary>
    /// Static, so entries outlive a test; a test that reads the list has to clear it first.
    /// </summary>
    static readonly List<string> Events = new();

    sealed class Recorder : Component
    {
        void Note(string what) => Events.Add($"{name}.{what}");
        protected internal override void OnCreate() => Note("create");
        protected internal override void OnEnable() => Note("enable");
        protected internal override void OnStart() => Note("start");
        protected internal override void OnFrame() => Note("frame");
        protected internal override void OnDisable() => Note("disable");
        protected internal override void OnDestroy() => Note("destroy");
    }

    /// <summary>
    /// Adds the recorder before parenting, and returns the child so that calls can be nested into a
    /// deeper tree.
    /// </summary>
    static SceneObject Child(SceneObject parent, string name)
    {
        var child = new SceneObject(name);
        child.AddComponent<Recorder>();
        child.transform.SetParent(parent.transform, worldPositionStays: false);
        return child;
    }

    [Fact]
    public void EnableDisableAndDestroy_RunInOrder_AndDestroyWaitsForTheEndOfTheFrame()
    {
        Events.Clear();
        using var world = new TestWorld();
        var a = world.Add("a", typeof(Recorder));
        world.Step();
        a.GetComponent<Recorder>()!.enabled = false;
        world.Step();
        a.GetComponent<Recorder>()!.enabled = true;
        SceneObject.Destroy(a);
        // Destroy only marks the object; it lives on until the coming step ends.
        Assert.False(a.isDestroyed);
        world.Step();
        Assert.True(a.isDestroyed);
        // Create and start come once, so enabling again adds just a.enable. The step spent
        // disabled records no frame, while the step after Destroy still runs a.frame before
        // disable and destroy.
        Assert.Equal(["a.create", "a.enable", "a.start", "a.frame", "a.disable", "a.enable", "a.frame", "a.disable", "a.destroy"], Events);
    }

    [Fact]
    public void ComponentUnderInactiveParent_IsNotCreatedUntilTheParentTurnsActive()
    {
        Events.Clear();
        using var world = new TestWorld();
        var parent = world.Add("p");
        parent.SetActive(false);
        var child = Child(parent, "c");
        world.Step(2);
        Assert.Empty(Events);
        Assert.False(child.activeInHierarchy);
        // The child's own flag is untouched by the parent; only activeInHierarchy takes the
        // ancestors into account.
        Assert.True(child.activeSelf);

        parent.SetActive(true);
        world.Step();
        parent.SetActive(false);
        world.Step();
        // The step after the parent is switched off adds no frame, and the two steps before it was
        // switched on left nothing to catch up on.
        Assert.Equal(["c.create", "c.enable", "c.start", "c.frame", "c.disable"], Events);
    }

    [Fact]
    public void DestroyingAParent_DisablesEveryDescendantBeforeAnyDestroyCallback()
    {
        Events.Clear();
        using var world = new TestWorld();
        var parent = world.Add("p", typeof(Recorder));
        Child(Child(parent, "c"), "g");
        world.Step();
        // Drops the creation and first-frame entries, leaving just the frame in which the tree is
        // destroyed.
        Events.Clear();
        SceneObject.Destroy(parent);
        world.Step();
        // Parents come before children in each phase, and the disable phase covers the whole tree
        // first, so an OnDisable can still reach relatives that are not yet destroyed.
        Assert.Equal(["p.frame", "c.frame", "g.frame", "p.disable", "c.disable", "g.disable", "p.destroy", "c.destroy", "g.destroy"], Events);
        Assert.Empty(world.Runner.ActiveScene.Roots);
    }

    [Fact]
    public void DelayedDestroy_HappensAtTheFirstFrameEndAfterTheDelay()
    {
        using var world = new TestWorld(frameTime: 0.1f);
        var a = world.Add("a", typeof(Recorder));
        // With 0.1 s frames, two steps reach 0.2 s, short of the delay; the third ends at 0.3 s
        // and is the first past 0.25.
        SceneObject.Destroy(a, 0.25f);
        world.Step(2);
        Assert.False(a.isDestroyed);
        world.Step();
        Assert.True(a.isDestroyed);
    }
}
