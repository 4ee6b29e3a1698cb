/*
 * Checks the order of one component's callbacks from creation to destruction, by having each
 * callback add a word to a list that is compared once at the end.
 */
using Engine;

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
        using var runner = new SceneRunner(fixedFrameTime: 0.02f);
        var obj = new SceneObject("a");
        var rec = obj.AddComponent<Recorder>();
        runner.ActiveScene.AddRoot(obj);
        runner.RunFrame(0.02f);
        // Destroy only marks the object here. The second RunFrame still gives it a full "step" and
        // "frame" before "disable" and "destroy", which is why that pair occurs twice in the
        // expected list.
        SceneObject.Destroy(obj);
        runner.RunFrame(0.02f);
        Assert.Equal(["create", "enable", "start", "step", "frame", "step", "frame", "disable", "destroy"], rec.calls);
    }
}
