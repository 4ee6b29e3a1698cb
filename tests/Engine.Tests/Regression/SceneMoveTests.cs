namespace Engine.Tests.Regression;

// Moving a live object to another scene used to leave its callbacks registered with the old scene: a
// don't-destroy object stopped getting frames after the next load, and one parented under a template kept running.
public class SceneMoveTests
{
    sealed class Counter : Component
    {
        public int frames, disables;
        protected internal override void OnFrame() => frames++;
        protected internal override void OnDisable() => disables++;
    }

    [Fact]
    public void ParentingALiveObjectUnderADetachedOne_PutsItToSleep()
    {
        using var world = new TestWorld();
        var obj = world.Add("live", typeof(Counter));
        var counter = obj.GetComponent<Counter>()!;
        world.Step();
        var template = new SceneObject("template");
        obj.transform.SetParent(template.transform);
        world.Step(2);
        Assert.Equal((1, 1), (counter.frames, counter.disables));
        Assert.Null(obj.scene);
    }

    [Fact]
    public void AddingARootOfOneSceneToAnother_CarriesItsCallbacks()
    {
        using var world = new TestWorld();
        var obj = world.Add("live", typeof(Counter));
        var counter = obj.GetComponent<Counter>()!;
        world.Step();
        world.Runner.PersistentScene.AddRoot(obj);
        world.Runner.SwapTo(new Scene("Next"));
        world.Step(2);
        Assert.Equal((3, 0), (counter.frames, counter.disables));
        Assert.Same(world.Runner.PersistentScene, obj.scene);
    }
}
