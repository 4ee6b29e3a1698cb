/*
 * Checks how the engine reaches components by method name, how it contains a component that
 * throws, and which objects its searches return. Each test builds a TestWorld, adds objects with
 * small private components, and reads back what those components recorded. The fault test also
 * reads the runner's exception count and the error lines captured by the world, so the three views
 * of one failure have to agree.
 */
using Engine;

namespace Engine.Tests.Behavior;

public class MessagesAndFaultsTests
{
    sealed class Receiver : Component
    {
        public readonly List<string> got = new();
        /// <summary>
        /// Private, and no code here calls it directly: SendMessage finds it by the string
        /// "WeaponEnable", so renaming it means changing that string too.
        /// </summary>
        void WeaponEnable() => got.Add("enable");
        void Hit(object? amount) => got.Add($"hit {amount}");
    }

    sealed class Thrower : Component
    {
        public int frames;
        protected internal override void OnFrame()
        {
            // Counted before the throw, so the field holds the number of calls made, not the
            // number that finished.
            frames++;
            throw new InvalidOperationException("broken on purpose");
        }
    }

    sealed class Counter : Component
    {
        public int frames;
        protected internal override void OnFrame() => frames++;
    }

    sealed class Silent : Component;

    [Fact]
    public void SendMessage_ReachesTheObjectAndAllDescendants_EvenInactive_AndSkipsNonReceivers()
    {
        using var world = new TestWorld();
        var root = world.Add("weapon", typeof(Receiver), typeof(Silent));
        var child = new SceneObject("barrel");
        child.AddComponent<Silent>();
        child.transform.SetParent(root.transform, false);
        var grandchild = new SceneObject("muzzle");
        var deep = grandchild.AddComponent<Receiver>();
        grandchild.transform.SetParent(child.transform, false);
        // Switched off before any message goes out, so the entries in deep.got prove that delivery
        // does not depend on the active state.
        grandchild.SetActive(false);

        root.SendMessage("WeaponEnable");
        root.SendMessage("Hit", 5);
        // No component has this method. The unchanged lists and the zero ExceptionCount below show
        // that an unmatched message is dropped without an error.
        root.SendMessage("NoSuchMethod");

        Assert.Equal(["enable", "hit 5"], root.GetComponent<Receiver>()!.got);
        Assert.Equal(["enable", "hit 5"], deep.got);
        Assert.Equal(0, world.Runner.ExceptionCount);
    }

    [Fact]
    public void AComponentThatThrowsEveryFrame_IsLoggedEachTime_WhileItsNeighboursKeepRunning()
    {
        using var world = new TestWorld();
        var before = world.Add("before", typeof(Counter));
        // The thrower sits between two counters, so a fault that cut short the object's remaining
        // components would show in the second one.
        var broken = world.Add("broken", typeof(Counter), typeof(Thrower), typeof(Counter));
        world.Step(5);
        Assert.Equal(5, before.GetComponent<Counter>()!.frames);
        Assert.All(broken.GetComponents<Counter>(), c => Assert.Equal(5, c.frames));
        Assert.Equal(5, broken.GetComponent<Thrower>()!.frames);
        // One thrower over five frames gives five exceptions and five error lines: repeats are not
        // merged, and the component is not switched off after its first failure.
        Assert.Equal(5, world.Runner.ExceptionCount);
        var errors = world.Logs.Lines(LogLevel.Error).ToArray();
        Assert.Equal(5, errors.Length);
        Assert.All(errors, e => Assert.Contains("InvalidOperationException in OnFrame of 'broken' (Thrower): broken on purpose", e));
    }

    [Fact]
    public void Find_ByNameTypeAndTag_SeesOnlyLiveActiveObjects()
    {
        using var world = new TestWorld();
        var a = world.Add("a", typeof(Counter));
        a.tag = "Ground";
        var b = world.Add("b", typeof(Silent));
        // Being inactive hides b from the search by name and by type alike. Only includeInactive
        // brings its Silent component back.
        b.SetActive(false);
        Assert.Same(a, SceneObject.Find("a"));
        Assert.Null(SceneObject.Find("b"));
        Assert.Same(a, SceneObject.FindWithTag("Ground"));
        Assert.Null(SceneObject.FindObjectOfType<Silent>());
        Assert.NotNull(SceneObject.FindObjectOfType<Silent>(includeInactive: true));
    }
}
