/*
 * Checks when particles appear, move and disappear, mainly by counting them after a known stretch
 * of game time. AddSystem puts a configured but idle system into the harness's scene; tests then
 * start it with Play or Emit and step fixed frames. Times are therefore rounded to whole frames,
 * and tests of steady emission allow a small margin.
 */
using Engine.Rendering;

namespace Engine.Tests.Rendering.Behavior;

public class ParticleEmissionTests
{
    /// <summary>
    /// Nothing emits until the test says so, and a lifetime of 100 s outlasts these runs, so a
    /// count equals what was emitted. The setup runs after these defaults and can override them,
    /// and before the object joins the scene, so the system starts with its final settings.
    /// </summary>
    static ParticleSystem AddSystem(RenderHarness h, Action<ParticleSystem> setup, string name = "Fx")
    {
        var o = new SceneObject(name);
        var ps = o.AddComponent<ParticleSystem>();
        ps.playOnAwake = false;
        ps.startLifetime = 100;
        ps.randomSeed = 1;
        setup(ps);
        h.Add(o);
        return ps;
    }

    [Theory]
    [InlineData(10f, 1f, 10)]
    [InlineData(25f, 2f, 50)]
    [InlineData(60f, 0.5f, 30)]
    [InlineData(0f, 1f, 0)]
    public void Rate_EmitsRateTimesTime(float rate, float seconds, int expected)
    {
        using var h = new RenderHarness();
        // The 10 s cycle is longer than the longest run, so no case wraps into a second cycle.
        var ps = AddSystem(h, p => { p.emissionRate = rate; p.duration = 10; });
        ps.Play();
        h.Seconds(seconds);
        // One particle either way covers the fraction still being built up when the last frame
        // ends.
        Assert.InRange(ps.particleCount, expected - 1, expected + 1);
    }

    [Fact]
    public void Bursts_FireOncePerCycle_AtTheirTimes()
    {
        using var h = new RenderHarness();
        var ps = AddSystem(h, p =>
        {
            p.emissionRate = 0;
            p.duration = 1;
            p.bursts.Add(new ParticleBurst(0, 5));
            p.bursts.Add(new ParticleBurst(0.5f, 7));
        });
        ps.Play();
        // Play itself fires the burst at time 0; no frame has run yet.
        Assert.Equal(5, ps.particleCount);
        h.Seconds(0.4f);
        Assert.Equal(5, ps.particleCount);
        // This reaches 0.6 s and passes the burst at 0.5: 5 + 7 = 12.
        h.Seconds(0.2f);
        Assert.Equal(12, ps.particleCount);
        // A looping system starts the next cycle with its bursts again.
        h.Seconds(1f);
        // At 1.6 s the second cycle has fired both bursts, at 1.0 and 1.5, so 12 + 12 = 24.
        Assert.Equal(24, ps.particleCount);
    }

    [Fact]
    public void NonLooping_StopsEmittingAfterDuration_AndEndsWhenParticlesDie()
    {
        using var h = new RenderHarness();
        var ps = AddSystem(h, p => { p.looping = false; p.duration = 1; p.emissionRate = 20; p.startLifetime = 0.5f; });
        ps.Play();
        h.Seconds(1f);
        Assert.True(ps.isPlaying);
        // 20 per second, each living 0.5 s, keeps about 10 alive at a time.
        Assert.InRange(ps.particleCount, 8, 11);
        // Emission ended at 1 s and the last particles live 0.5 s more, so 0.6 s outlasts them.
        // Only then does isPlaying turn false.
        h.Seconds(0.6f);
        Assert.Equal(0, ps.particleCount);
        Assert.False(ps.isPlaying);
        Assert.True(ps.isStopped);
    }

    [Fact]
    public void PauseStopAndClear_ActOnEmissionAndParticles()
    {
        using var h = new RenderHarness();
        var ps = AddSystem(h, p => { p.emissionRate = 10; p.startSpeed = 1; });
        ps.Play();
        h.Seconds(1f);
        int count = ps.particleCount;
        // Particles have a speed of 1, so an unchanged position shows that the pause froze
        // movement as well as emission.
        var first = ps.GetParticles()[0].position;
        ps.Pause();
        h.Seconds(1f);
        Assert.Equal(count, ps.particleCount);
        Assert.Equal(first, ps.GetParticles()[0].position);
        ps.Play();
        Assert.True(ps.isPlaying);
        // Stop ends emission but leaves living particles alone, so the count holds for another
        // second; Clear is what removes them.
        ps.Stop();
        h.Seconds(1f);
        Assert.Equal(count, ps.particleCount);
        Assert.False(ps.isPlaying);
        ps.Clear();
        Assert.Equal(0, ps.particleCount);
    }

    [Fact]
    public void Play_ReachesTheSystemsOfChildren()
    {
        using var h = new RenderHarness();
        var parent = AddSystem(h, p => p.emissionRate = 10, "Parent");
        var childObj = new SceneObject("Child");
        var child = childObj.AddComponent<ParticleSystem>();
        child.playOnAwake = false;
        childObj.transform.SetParent(parent.transform);
        parent.Play();
        Assert.True(child.isPlaying);
        // Without its children, Stop ends the parent only. StopAll, given the object, then reaches
        // the child as well.
        parent.Stop(withChildren: false);
        Assert.True(child.isPlaying);
        ParticleSystem.StopAll(parent.sceneObject);
        Assert.False(child.isPlaying);
    }

    [Fact]
    public void Cone_KeepsDirectionsWithinItsAngle_AndGravityPullsDown()
    {
        using var h = new RenderHarness();
        var ps = AddSystem(h, p => { p.emissionRate = 0; p.coneAngle = 20; p.startSpeed = 2; p.gravityModifier = 1; });
        // Emit works without Play, and the directions are read before gravity has had a frame to
        // bend them. The cone opens along +Z; a larger cosine means a smaller angle, and the extra
        // 0.01 degree absorbs rounding.
        ps.Emit(200);
        foreach (var p in ps.GetParticles())
            Assert.True(Vector3.Dot(Vector3.Normalize(p.velocity), Vector3.UnitZ) >= MathF.Cos(20.01f * Maths.Deg2Rad));
        ps.Play();
        h.Seconds(1f);
        // The start velocity rises by at most 2 × sin 20° ≈ 0.68, so a fall of about 9.8 in one
        // second still leaves Y below -9.
        Assert.All(ps.GetParticles().ToArray(), p => Assert.True(p.velocity.Y < -9));
    }

    [Fact]
    public void ReEnabling_RestartsAPlayOnAwakeSystem()
    {
        using var h = new RenderHarness();
        var ps = AddSystem(h, p => { p.playOnAwake = true; p.looping = false; p.duration = 0.2f; p.bursts.Add(new ParticleBurst(0, 4)); p.emissionRate = 0; });
        h.Frames(1);
        Assert.Equal(4, ps.particleCount);
        // No frame runs after the switch, so the system must already be emitting when SetActive
        // returns. A count of 4, not 8, means that the earlier particles are not kept beside a
        // second burst.
        ps.sceneObject.SetActive(false);
        ps.sceneObject.SetActive(true);
        Assert.Equal(4, ps.particleCount);
        Assert.True(ps.isEmitting);
    }
}
