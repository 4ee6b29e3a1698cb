/*
 * Tests the life of a single weapon shot: where it starts, how it is switched off with or without
 * a delay, and that it is used only once. Each test builds a `WeaponRig`, with a lambda that edits
 * a weapon's settings, and takes a shot with `ShootAt`. Delays run in game time and end on physics
 * steps, so tests count frames instead of expecting an exact moment. Shots come from a pool, so a
 * later `ShootAt` can return the same object, which must then behave like a new one.
 */
using Engine;
using Kestrune;

namespace Game.Tests.Behavior;

public class WeaponShotTests
{
    [Fact]
    public void Activation_PlacesShotAtWeaponStart_FacingTheAim()
    {
        using var h = new GameHarness();
        var rig = new WeaponRig(h);
        var shot = rig.ShootAt(new Vector3(0, 0, 0));
        Assert.Equal(new Vector3(0, -5, -100), shot.transform.position);
        // The aim at the origin minus the start gives (0, 5, 100), which is normalized before
        // comparing because only the direction counts.
        Assert.True(Vector3.Distance(Vector3.Normalize(new Vector3(0, 5, 100)), shot.transform.forward) < 1e-4f);
    }

    [Fact]
    public void Direction_IsZero_WhenAimSitsOnTheWeaponStart()
    {
        using var h = new GameHarness();
        var rig = new WeaponRig(h);
        var shot = rig.ShootAt(new Vector3(1, 1, 1));
        // The position passed in is the aim's own, so there is no distance to turn into a
        // direction. The answer must be zero, whereas normalizing a zero vector would give NaN.
        Assert.Equal(Vector3.Zero, shot.GetDirection(rig.Aim.transform.position));
    }

    [Theory]
    [InlineData(0f, 0f, 0)]
    [InlineData(0.0005f, 0f, 2)]
    // Shot at 5/60 s: the first physics step past 2 s later is the one at 2.10 s, 121 frames on.
    [InlineData(2f, 0.5f, 2 * 60 + 1)]
    public void Disable_DeactivatesAtOnceOrAtTheFirstStepPastTheDelay(float delay, float hide, int framesActive)
    {
        using var h = new GameHarness();
        var rig = new WeaponRig(h, s => { s.disableDelay = delay; s.hideMeshDelay = hide; });
        h.Frames(5);
        var shot = rig.ShootAt(Vector3.Zero);
        shot.Disable();
        int frames = 0;
        while (shot.sceneObject.activeSelf && frames < 1000)
        {
            h.Frames(1);
            frames++;
        }
        // The shot must not end early, and may end up to two frames late: for the 2 s delay that
        // means 121 to 123 frames.
        Assert.InRange(frames, framesActive, framesActive + 2);
    }

    [Fact]
    public void DelayedDeactivation_WaitsWhileTheGameIsPaused()
    {
        using var h = new GameHarness();
        var rig = new WeaponRig(h, s => s.disableDelay = 0.5f);
        h.Frames(5);
        var shot = rig.ShootAt(Vector3.Zero);
        shot.Disable();
        GameManager.SetPause(true);
        // Two paused seconds are four times the delay, yet the shot must stay active. The 40
        // frames after resuming, 0.67 s, are enough to end it.
        h.Frames(120);
        Assert.True(shot.sceneObject.activeSelf);
        GameManager.SetPause(false);
        h.Frames(40);
        Assert.False(shot.sceneObject.activeSelf);
    }

    [Fact]
    public void Disable_SendsWeaponDisable_ThatShowsThePlanetEffectUntilTheNextShot()
    {
        using var h = new GameHarness();
        var rig = new WeaponRig(h, s => s.disableDelay = 1);
        h.Frames(5);
        var template = rig.Catalogue.Settings.Weapons[0].sceneObject;
        var glow = new SceneObject("Glow");
        // The glow hangs under the template so that the shot gets its own copy of it, which the
        // test then finds by name below the shot.
        glow.transform.SetParent(template.transform);
        template.AddComponent<PlanetVfx>().vfx = glow;
        var shot = rig.ShootAt(Vector3.Zero);
        var shown = shot.sceneObject.transform.Find("Glow")!.sceneObject;
        Assert.False(shown.activeSelf);
        shot.Disable();
        Assert.True(shown.activeSelf);
        // 90 frames are 1.5 s, past the 1 s delay, so the glow must keep its active flag even
        // after the shot's time is up. Only the next shot clears it.
        h.Frames(90);
        Assert.True(shown.activeSelf);
        rig.ShootAt(Vector3.Zero);
        Assert.False(shown.activeSelf);
    }

    [Fact]
    public void Use_OnDisableTypeShot_ActsOnce()
    {
        using var h = new GameHarness();
        // The lambdas apply to weapons by position, so the fourth configures index 3 and the nulls
        // leave the first three as they are. `Change(3)` must come before the shot so that it is
        // taken with that weapon.
        var rig = new WeaponRig(h, null!, null!, null!, s =>
        {
            s.weaponActionType = WeaponActionType.Disable;
            s.collisionFx = Catalogue.ImpactTemplate("Mine blast");
        });
        rig.Manager.Change(3);
        var shot = rig.ShootAt(Vector3.Zero);
        shot.Use();
        // The second call must do nothing, so only one impact is active.
        shot.Use();
        Assert.False(shot.sceneObject.activeSelf);
        Assert.True(shot.IsUsed);
        Assert.Equal(1, rig.ActiveImpacts(3));
    }

    [Fact]
    public void Deactivating_ADisableTypeShot_UsesIt()
    {
        using var h = new GameHarness();
        var rig = new WeaponRig(h, null!, null!, null!, s =>
        {
            s.weaponActionType = WeaponActionType.Disable;
            s.collisionFx = Catalogue.ImpactTemplate("Mine blast");
        });
        rig.Manager.Change(3);
        var shot = rig.ShootAt(Vector3.Zero);
        // Switching the object off from outside, without calling `Use`, must still mark the shot
        // as used and show its impact.
        shot.sceneObject.SetActive(false);
        Assert.True(shot.IsUsed);
        Assert.Equal(1, rig.ActiveImpacts(3));
        var again = rig.ShootAt(Vector3.Zero);
        Assert.Same(shot, again);
        // Reuse from the pool must clear the used mark, or the second life of the shot could not
        // act.
        Assert.False(again.IsUsed);
    }
}
