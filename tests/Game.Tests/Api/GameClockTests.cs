/*
 * Tests the game's static pause, mute and timer state, and which GameManager instance holds the
 * static gm reference. A harness supplies the frames, and a clock object added to it makes the
 * timer advance.
 */
using Engine;
using Kestrune;

namespace Game.Tests.Api;

public class GameClockTests
{
    [Fact]
    public void FreshProcess_IsNotPausedNorMuted_TimerAtZero()
    {
        using var h = new GameHarness();
        Assert.False(GameManager.IsPause());
        Assert.False(GameManager.IsMuted());
        Assert.Equal(0, GameManager.timer);
    }

    [Fact]
    public void Timer_SumsScaledFrames_AndStandsStillWhilePaused()
    {
        using var h = new GameHarness();
        h.AddClock();
        h.Frames(60);
        // Sixty frames make one second, so a frame is 1/60 s; the 30 frames after the pause add
        // the last 0.5.
        Assert.Equal(1, GameManager.timer, 3);
        GameManager.SetPause(true);
        Assert.Equal(0, Time.timeScale);
        // These frames still run, but with a time scale of 0 each adds nothing to the timer.
        h.Frames(60);
        Assert.Equal(1, GameManager.timer, 3);
        GameManager.SetPause(false);
        h.Frames(30);
        Assert.Equal(1.5f, GameManager.timer, 3);
    }

    /// <summary>A float sum of the frame times was 21 s behind after these frames.</summary>
    [Fact]
    public void Timer_After500000FramesOfASixtiethOfASecond_IsTheExactSumRoundedToAFloat()
    {
        using var h = new GameHarness();
        h.AddClock();
        const int frames = 500_000;
        h.Frames(frames);
        // The frame time is rounded to a float first and only then widened, because that rounded
        // value is what gets summed. The total is about 8333.33 s.
        double exact = frames * (double)(1f / 60);
        Assert.Equal((float)exact, GameManager.timer);
        Assert.Equal((float)exact, Time.time);
        Assert.Equal(exact, Time.timeAsDouble, 6);
    }

    [Fact]
    public void Init_KeepsALiveManager_AndReplacesADestroyedOne()
    {
        using var h = new GameHarness();
        var m = new Catalogue().Manager();
        var first = h.AddClock();
        first.Init(null!, m);
        var second = h.Add("Other", typeof(GameManager)).GetComponent<GameManager>()!;
        // The first manager is still alive, so this call must not take its place.
        second.Init(null!, m);
        Assert.Same(first, GameManager.gm);
        SceneObject.Destroy(first.sceneObject);
        h.Frames(1);
        second.Init(null!, m);
        Assert.Same(second, GameManager.gm);
    }
}
