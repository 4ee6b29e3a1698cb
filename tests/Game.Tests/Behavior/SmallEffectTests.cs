/*
 * Tests small scene effects in a headless harness: the planet explosion, the look-at and debris
 * rotation, and the scrolling wormhole texture. Each test builds its objects by hand, advances
 * game time by frames or seconds, and reads the resulting transforms, active flags or material
 * offset.
 */
using Engine;
using Engine.Rendering;

namespace Game.Tests.Behavior;

public class SmallEffectTests
{
    [Fact]
    public void PlanetExplosion_ShowsParticlesForSixSecondsOfGameTime_AndLeavesTheBreakUp()
    {
        using var h = new GameHarness();
        var fx = new SceneObject("Explosion particles");
        var anim = new SceneObject("Break-up");
        anim.SetActive(false);
        var animation = anim.AddComponent<Animation>();
        animation.clip = new AnimationClip { name = "break" }
            .Add(AnimationChannel.LocalPosition, "", new AnimationKeyframe(0, Vector3.Zero), new AnimationKeyframe(10, Vector3.One));
        var vfx = h.Add("PlanetExplosion", typeof(PlanetExplosionVfx)).GetComponent<PlanetExplosionVfx>()!;
        h.Scene.AddRoot(fx);
        h.Scene.AddRoot(anim);
        vfx.planetExplodeFX = fx;
        vfx.planetExplodeAnim = anim;
        // The component joined the scene before its two references were set. Switching it off and
        // on runs its activation again with them in place, after which the particles must be
        // hidden.
        vfx.sceneObject.SetActive(false);
        vfx.sceneObject.SetActive(true);
        Assert.False(fx.activeSelf);
        vfx.StartExplosionVFX();
        Assert.True(fx.activeSelf && anim.activeSelf && animation.isPlaying);
        // 5.9 s and then 0.2 s more bracket the six-second limit: still shown at 5.9 s, gone by
        // 6.1 s. The break-up object must outlast it.
        h.Seconds(5.9f);
        Assert.True(fx.activeSelf);
        h.Seconds(0.2f);
        Assert.False(fx.activeSelf);
        Assert.True(anim.activeSelf);
    }

    [Fact]
    public void LookAt_TurnsOnceBeforeTheFirstFrame_AndDebrisFacesAwayFromTheOrigin()
    {
        using var h = new GameHarness();
        var target = h.Add("Target");
        target.transform.position = new Vector3(10, 0, 0);
        var looker = new SceneObject("Looker");
        looker.AddComponent<LookAt>().aim = target.transform;
        var debris = new SceneObject("Debris");
        debris.transform.position = new Vector3(0, 5, 0);
        debris.AddComponent<DebrisVFX>();
        h.Scene.AddRoot(looker);
        h.Scene.AddRoot(debris);
        h.Frames(1);
        // From the origin, a target at (10, 0, 0) lies along the X axis, so that is the expected
        // forward direction.
        Assert.True(Vector3.Distance(Vector3.UnitX, looker.transform.forward) < 1e-4f);
        // Moving the target shows that the turn is not repeated: forward must still point along X,
        // not Z.
        target.transform.position = new Vector3(0, 0, 10);
        h.Frames(1);
        Assert.True(Vector3.Distance(Vector3.UnitX, looker.transform.forward) < 1e-4f);
        // Debris at (0, 5, 0) points along positive Y, which is the direction from the origin to
        // its own position.
        Assert.True(Vector3.Distance(Vector3.UnitY, debris.transform.forward) < 1e-4f);
    }

    [Fact]
    public void Wormhole_ScrollsItsTextureInGameTime_UntilToggled()
    {
        using var h = new GameHarness();
        var obj = new SceneObject("Wormhole");
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.material = new Material(new Shader("test", "", ""));
        var wormhole = obj.AddComponent<Wormhole>();
        h.Scene.AddRoot(obj);
        h.Frames(30);
        var offset = renderer.material!.mainTextureOffset;
        // The offset falls by 0.1 a second in X and by 1 in Y, so half a second gives about -0.05
        // and -0.5. The comparison rounds to one decimal place.
        Assert.Equal(Time.time * -0.1f, offset.X, 1);
        Assert.Equal(Time.time * -1f, offset.Y, 1);
        // The trigger stops the scroll, so 30 further frames must leave the offset exactly as it
        // was read before.
        wormhole.DoActivateTrigger();
        h.Frames(30);
        Assert.Equal(offset, renderer.material!.mainTextureOffset);
    }

    [Fact]
    public void Wormhole_WithoutARenderer_SwitchesItselfOff()
    {
        using var h = new GameHarness();
        var wormhole = h.Add("Wormhole", typeof(Wormhole)).GetComponent<Wormhole>()!;
        h.Frames(2);
        Assert.False(wormhole.enabled);
    }
}
