/*
 * Checks the order of a component's callbacks over a whole life of two frames. Recorder notes the
 * name of each callback as it comes, and the test compares the full list, so an extra, missing or
 * swapped call fails it.
 */
using Engine;
using Tests.Shared;

namespace Engine.Tests.Behavior;

public class LifecycleSmokeTests
{
    sealed class Recorder : Component
    {
        public readonly List<string> calls = new();
        protected internal override void OnCreate() => calls.Add("create");
        protected internal override void OnEnable() => calls.Add("enable");
        protected internal override void OnStart() => calls.Add("start");
        protected internal override void OnFrame() => calls.Add("frame");
        protected internal override void OnPhysicsStep() => calls.Add("step");
        protected internal override void OnDisable() => calls.Add("disable");
        protected internal override void OnDestroy() => calls.Add("destroy");
    }

    [Fact]
    public void Component_LivesThroughCreateStartFramesAndDestroy()
    {
        using var played = SceneRunnerBuilder.Headless(0.02f).Build();
        var obj = new SceneObject("a");
        var rec = obj.AddComponent<Recorder>();
        played.Add(obj);
        played.Frames(1);
        SceneObject.Destroy(obj);
        played.Frames(1);
        // Frames of 0.02 s hold one physics step each, and it comes before the frame callback.
        // Destroy takes effect after the second frame's callbacks, so that frame still runs in
        // full.
        Assert.Equal(["create", "enable", "start", "step", "frame", "step", "frame", "disable", "destroy"], rec.calls);
    }
}
