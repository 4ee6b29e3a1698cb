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
        Assert.Equal(1, GameManager.timer, 3);
        GameManager.SetPause(true);
        Assert.Equal(0, Time.timeScale);
        h.Frames(60);
        Assert.Equal(1, GameManager.timer, 3);
        GameManager.SetPause(false);
        h.Frames(30);
        Assert.Equal(1.5f, GameManager.timer, 3);
    }

    [Fact]
    public void Init_KeepsALiveManager_AndReplacesADestroyedOne()
    {
        using var h = new GameHarness();
        var m = new Catalogue().Manager();
        var first = h.AddClock();
        first.Init(null!, m);
        var second = h.Add("Other", typeof(GameManager)).GetComponent<GameManager>()!;
        second.Init(null!, m);
        Assert.Same(first, GameManager.gm);
        SceneObject.Destroy(first.sceneObject);
        h.Frames(1);
        second.Init(null!, m);
        Assert.Same(second, GameManager.gm);
    }
}
