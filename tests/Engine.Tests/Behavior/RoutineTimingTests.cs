/*
 * Checks in which frame a routine resumes after each kind of wait, and when it stops for good. The
 * components write Time.frameCount to a list at each resume, and the tests step a TestWorld and
 * compare the list with the expected frame numbers. Waiter serves the tests of waits and stopping;
 * Fader starts its routine from a chosen callback to show that the starting point does not change
 * the rhythm.
 */
using System.Collections;
using Engine;

namespace Engine.Tests.Behavior;

public class RoutineTimingTests
{
    sealed class Waiter : Component
    {
        public readonly List<int> framesAtResume = new();

        public IEnumerator WaitScaled(float seconds)
        {
            yield return Wait.Seconds(seconds);
            framesAtResume.Add(Time.frameCount);
        }

        public IEnumerator WaitReal(float seconds)
        {
            yield return Wait.RealSeconds(seconds);
            framesAtResume.Add(Time.frameCount);
        }

        public IEnumerator WaitSteps()
        {
            yield return Wait.PhysicsStep;
            framesAtResume.Add(Time.frameCount);
            yield return Wait.PhysicsStep;
            framesAtResume.Add(Time.frameCount);
        }

        /// <summary>
        /// Never ends by itself, so its list stops growing only when the engine drops the routine.
        /// It yields before it records, so the start itself leaves no entry.
        /// </summary>
        public IEnumerator CountFrames()
        {
            while (true)
            {
                yield return null;
                framesAtResume.Add(Time.frameCount);
            }
        }
    }

    // Frames last 0.1 s; a 0.92 s wait started before frame 1 resumes at the first frame whose game time reaches it.
    [Theory]
    [InlineData(1f, 10, 10)]
    [InlineData(0.5f, 19, 10)]
    [InlineData(0f, -1, 10)]
    public void Waits_FollowTheTimeScale_RealSecondsDoNot(float timeScale, int scaledFrame, int realFrame)
    {
        using var world = new TestWorld(frameTime: 0.1f);
        var scaled = world.Add("scaled", typeof(Waiter)).GetComponent<Waiter>()!;
        var real = world.Add("real", typeof(Waiter)).GetComponent<Waiter>()!;
        Time.timeScale = timeScale;
        scaled.StartRoutine(scaled.WaitScaled(0.92f));
        real.StartRoutine(real.WaitReal(0.92f));
        // At full speed 0.92 s is reached in frame 10, at 1.0 s. At half speed a frame adds 0.05
        // s, and 0.92 / 0.05 = 18.4 makes it frame 19. At zero it is never reached, which the case
        // writes as -1.
        world.Step(30);
        Assert.Equal(scaledFrame < 0 ? [] : [scaledFrame], scaled.framesAtResume);
        Assert.Equal([realFrame], real.framesAtResume);
    }

    [Fact]
    public void PhysicsStepWait_StandsStillWhileTimeScaleIsZero()
    {
        using var world = new TestWorld(frameTime: 0.02f);
        var w = world.Add("w", typeof(Waiter)).GetComponent<Waiter>()!;
        Time.timeScale = 0;
        w.StartRoutine(w.WaitSteps());
        world.Step(5);
        Assert.Empty(w.framesAtResume);
        Time.timeScale = 1;
        world.Step(2);
        // Frames 1 to 5 had no physics step. Frames 6 and 7 have one each, and each step ends one
        // wait.
        Assert.Equal([6, 7], w.framesAtResume);
    }

    [Fact]
    public void Routine_ByMethodName_RunsEveryFrame_AndStopsWithItsComponent()
    {
        using var world = new TestWorld();
        var obj = world.Add("w", typeof(Waiter));
        var w = obj.GetComponent<Waiter>()!;
        w.StartRoutine(nameof(Waiter.CountFrames));
        world.Step(3);
        // The destroy lands at the end of frame 4, after that frame's routine pass.
        SceneObject.Destroy(w);
        world.Step(3);
        Assert.Equal([1, 2, 3, 4], w.framesAtResume);
    }

    [Fact]
    public void Routine_StopsWhenItsObjectIsDeactivated()
    {
        using var world = new TestWorld();
        var obj = world.Add("w", typeof(Waiter));
        var w = obj.GetComponent<Waiter>()!;
        w.StartRoutine(w.CountFrames());
        world.Step(2);
        obj.SetActive(false);
        // Switching the object on again does not bring the routine back, so frames 3 and 4 leave
        // no entry.
        obj.SetActive(true);
        world.Step(2);
        Assert.Equal([1, 2], w.framesAtResume);
    }

    public enum StartedFrom { Start, PhysicsStep, Frame, LateFrame }

    // Starts a three-frame fade once, from the callback the case names, at frame 5.
    sealed class Fader : Component
    {
        public StartedFrom from;
        public readonly List<int> steps = new();
        /// <summary>
        /// The per-frame callbacks come again after frame 5; this keeps them from starting a second
        /// fade.
        /// </summary>
        bool _started;

        protected internal override void OnStart() => StartHere(StartedFrom.Start);
        protected internal override void OnPhysicsStep() => StartHere(StartedFrom.PhysicsStep);
        protected internal override void OnFrame() => StartHere(StartedFrom.Frame);
        protected internal override void OnLateFrame() => StartHere(StartedFrom.LateFrame);

        void StartHere(StartedFrom here)
        {
            // OnStart is exempt from the wait for frame 5: it comes once, early on, and would
            // otherwise never start the fade.
            if (here != from || _started || (here != StartedFrom.Start && Time.frameCount < 5)) return;
            _started = true;
            StartRoutine(Fade());
        }

        /// <summary>
        /// Records four frames, three in the loop and one after the last yield: started in frame 5
        /// it gives 5, 6, 7, 8.
        /// </summary>
        IEnumerator Fade()
        {
            for (int i = 0; i < 3; i++)
            {
                steps.Add(Time.frameCount);
                yield return null;
            }
            steps.Add(Time.frameCount);
        }
    }

    [Theory]
    [InlineData(StartedFrom.Start)]
    [InlineData(StartedFrom.PhysicsStep)]
    [InlineData(StartedFrom.Frame)]
    [InlineData(StartedFrom.LateFrame)]
    public void RoutineStartedFromAnyCallback_ResumesOncePerFrame_FromTheNextFrameOn(StartedFrom from)
    {
        using var world = new TestWorld();
        var fader = world.Add("Fader").AddComponent<Fader>();
        // Set before the first step, so it is in place when OnStart runs.
        fader.from = from;
        world.Step(12);
        int first = fader.steps[0];
        // A second resume within one frame would repeat a number and a missed one would leave a
        // gap; either breaks the run of four.
        Assert.Equal([first, first + 1, first + 2, first + 3], fader.steps);
    }
}
