namespace Engine.Tests.Behavior;

public class MainThreadReplayTests
{
    /// <summary>
    /// A background check finished at a frame that depended on the machine's load, so two replays of one run could
    /// differ (the analytics check came in time in one and not in the other).
    /// </summary>
    [Fact]
    public void WorkPostedWhenATaskEnds_RunsAtTheNextFrame_OfAReplayedRun_HoweverLongTheTaskTakes()
    {
        using var world = new TestWorld(1f / 60);
        int ranAtFrame = -1;
        MainThread.PostWhenDone(Task.Delay(300), () => ranAtFrame = Time.frameCount);
        world.Step(1);
        Assert.Equal(1, ranAtFrame);
    }

    [Fact]
    public void WorkPostedWhenATaskEnds_WithoutReplay_WaitsForNothing()
    {
        using var world = new TestWorld(1f / 60);
        world.Runner.ReplaysExactly = false;
        var gate = new TaskCompletionSource();
        bool ran = false;
        MainThread.PostWhenDone(gate.Task, () => ran = true);
        world.Step(2);
        Assert.False(ran);
        gate.SetResult();
        Assert.True(SpinWait.SpinUntil(() => MainThread.PendingCount > 0, 2000), "the task's continuation was not posted within 2 s");
        world.Step(1);
        Assert.True(ran);
    }
}
