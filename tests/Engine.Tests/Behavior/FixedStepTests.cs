using Engine;

namespace Engine.Tests.Behavior;

public class FixedStepTests
{
    sealed class StepCounter : Component
    {
        public int steps;
        public readonly List<float> deltas = new();
        protected internal override void OnPhysicsStep()
        {
            steps++;
            deltas.Add(Time.deltaTime);
        }
    }

    [Theory]
    [InlineData(0.02f, 1f, 10, 10)]     // one step per frame
    [InlineData(0.05f, 1f, 10, 25)]     // 2.5 steps per frame on average
    [InlineData(0.01f, 1f, 10, 5)]      // a step every other frame
    [InlineData(0.02f, 0.5f, 10, 5)]    // half speed
    [InlineData(0.02f, 0f, 10, 0)]      // paused: no steps at all
    [InlineData(0.3f, 1f, 1, 8)]        // a stall: capped at 8, the rest is dropped
    public void StepsPerFrame_FollowTheScaledAccumulator(float frameTime, float timeScale, int frames, int expectedSteps)
    {
        using var world = new TestWorld(frameTime);
        var c = world.Add("c", typeof(StepCounter)).GetComponent<StepCounter>()!;
        Time.timeScale = timeScale;
        world.Step(frames);
        Assert.Equal(expectedSteps, c.steps);
        Assert.All(c.deltas, d => Assert.Equal(0.02f, d));
    }

    /// <summary>Float sums of 1/60 s steps fell 21 s behind over these frames.</summary>
    [Fact]
    public void Clocks_After500000Frames_AreTheExactSumsRoundedToAFloat()
    {
        using var world = new TestWorld(1f / 60);
        const int frames = 500_000;
        world.Step(frames);
        double exact = frames * (double)(1f / 60);
        Assert.Equal((float)exact, Time.time);
        Assert.Equal((float)exact, Time.unscaledTime);
        Assert.Equal((float)exact, Time.timeSinceSceneLoad);
        Assert.Equal((float)exact, Time.realtimeSinceStartup);
        // Physics steps of 0.02 s: as many as fit, summed exactly.
        Assert.InRange(Time.fixedTimeAsDouble, exact - 0.02 - 1e-6, exact + 1e-6);
        Assert.Equal((float)Time.fixedTimeAsDouble, Time.fixedTime);
    }

    [Fact]
    public void AfterTheCap_TheDroppedTimeIsNotMadeUpLater()
    {
        using var world = new TestWorld(0.3f);
        var c = world.Add("c", typeof(StepCounter)).GetComponent<StepCounter>()!;
        world.Runner.MaxPhysicsStepsPerFrame = 3;
        world.Step();
        Assert.Equal(3, c.steps);
        Assert.Equal(0.06f, Time.fixedTime, 4);
    }
}
