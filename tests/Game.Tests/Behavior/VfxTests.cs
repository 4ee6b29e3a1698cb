using Engine;
using Kestrune;

namespace Game.Tests.Behavior;

public class VfxTests
{
    static Vfx Effect(GameHarness h, float expiration, bool auto = true)
    {
        var obj = h.Add("Impact", typeof(Vfx));
        var fx = obj.GetComponent<Vfx>()!;
        fx.expirationTime = expiration;
        fx.autoDetectTime = auto;
        return fx;
    }

    [Fact]
    public void ZeroLifetime_DeactivatesAtFirstPhysicsStep()
    {
        using var h = new GameHarness();
        var fx = Effect(h, 0);
        // The first frame (1/60 s) is shorter than a physics step (0.02 s): no step runs yet.
        h.Frames(1);
        Assert.True(fx.sceneObject.activeSelf);
        h.Frames(1);
        Assert.False(fx.sceneObject.activeSelf);
    }

    [Fact]
    public void Lifetime_RunsInRealTime_EvenWhilePaused()
    {
        using var h = new GameHarness();
        var fx = Effect(h, 0.5f);
        h.Frames(1);
        GameManager.SetPause(true);
        h.Frames(40);
        Assert.True(fx.sceneObject.activeSelf);
        GameManager.SetPause(false);
        h.Frames(2);
        Assert.False(fx.sceneObject.activeSelf);
    }

    [Fact]
    public void Reactivation_RestartsTheClock()
    {
        using var h = new GameHarness();
        var fx = Effect(h, 0.5f);
        h.Frames(40);
        Assert.False(fx.sceneObject.activeSelf);
        fx.sceneObject.SetActive(true);
        h.Frames(20);
        Assert.True(fx.sceneObject.activeSelf);
        h.Frames(20);
        Assert.False(fx.sceneObject.activeSelf);
    }
}
