/*
 * Tests how long an impact effect stays active before it switches its own object off. The lifetime
 * runs in real time, but the switch-off happens in a physics step, so frame counts, pauses and
 * step length all shape the results. `Effect` makes a bare effect, while the last test builds one
 * with particle systems to check how its lifetime is chosen.
 */
using Engine;
using Kestrune;

namespace Game.Tests.Behavior;

public class VfxTests
{
    /// <summary>
    /// The fields are set before the caller runs a frame, so the effect's first frame already sees
    /// them.
    /// </summary>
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
        // Two frames make 0.033 s, which is past the first 0.02 s step.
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
        // 40 paused frames last 0.67 s, longer than the lifetime, yet the object stays active
        // because the switch-off waits for physics. Two frames after resuming are enough, which
        // shows that the paused time counted.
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
        // 20 frames are 0.33 s, short of 0.5 s, so the effect survives only if activation
        // restarted the clock. The next 20 bring it to 0.67 s.
        h.Frames(20);
        Assert.True(fx.sceneObject.activeSelf);
        h.Frames(20);
        Assert.False(fx.sceneObject.activeSelf);
    }

    /// <summary>
    /// The particle systems last 1.5 s on the child and 0.5 s on the object itself. With detection
    /// on, an authored 0 becomes 1.5 and an authored 3 stays; with detection off, 0 stays 0.
    /// </summary>
    [Theory]
    [InlineData(0f, true, 1.5f)]
    [InlineData(3f, true, 3f)]
    [InlineData(0f, false, 0f)]
    public void Lifetime_IsTheLongestOfAuthoredAndParticleDurations(float authored, bool auto, float expected)
    {
        using var h = new GameHarness();
        var obj = new SceneObject("Impact");
        var fx = obj.AddComponent<Vfx>();
        fx.expirationTime = authored;
        fx.autoDetectTime = auto;
        var sparks = new SceneObject("Sparks");
        sparks.transform.SetParent(obj.transform);
        sparks.AddComponent<Engine.Rendering.ParticleSystem>().duration = 1.5f;
        obj.AddComponent<Engine.Rendering.ParticleSystem>().duration = 0.5f;
        h.Scene.AddRoot(obj);
        h.Frames(1);
        Assert.Equal(expected, fx.expirationTime);
        // Counts from 1 because one frame has already run. The cap of 600 ends the loop if the
        // effect never switches off, and the range check then fails.
        int frames = 1;
        while (obj.activeSelf && frames < 600) { h.Frames(1); frames++; }
        Assert.InRange(frames / 60f, expected, expected + 0.05f);
    }
}
