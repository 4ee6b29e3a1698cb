/*
 * Drives weapon shots with touch and release signals and checks the craters, impact effects and
 * belt asteroids they leave. A test builds a GameHarness first, then a WeaponRig on it with a
 * lambda that edits weapon settings. Shots are then driven either directly through OnFire,
 * OnFireStop and Use, or by signals fired on the rig's bus. Tests with disableSwipe set cover the
 * continuous beam, which carves while signals keep coming; without it a Fire shot carves on
 * release.
 */
using Kestrune;

namespace Game.Tests.Behavior;

public class WeaponSignalTests
{
    static readonly Vector3 A = new(1, 2, 3), B = new(4, 5, 6);

    [Theory]
    [InlineData(WeaponActionType.Collision, 0)]
    [InlineData(WeaponActionType.Disable, 0)]
    [InlineData(WeaponActionType.Custom, 0)]
    [InlineData(WeaponActionType.Fire, 1)]
    public void NonContinuousShot_CarvesOnceAtTheLastTouch_OnRelease_OnlyWhenOfTypeFire(WeaponActionType type, int craters)
    {
        using var h = new GameHarness();
        var rig = new WeaponRig(h, s => { s.weaponActionType = type; s.addAsteroids = 3; });
        h.Frames(3);
        var shot = rig.ShootAt(A);
        shot.OnFire(new PlayerFireSignal(A));
        shot.OnFire(new PlayerFireSignal(B));
        // Counted after both touches, so the assertion measures what the release adds: 3 asteroids
        // for the Fire type (3 * 1), none for the others (3 * 0).
        int beltBefore = rig.Belt.asteroidCount;
        shot.OnFireStop();
        // The second release must change nothing: two touches and two releases still total one
        // crater.
        shot.OnFireStop();
        Assert.Equal(craters, rig.Craters);
        Assert.Equal(beltBefore + 3 * craters, rig.Belt.asteroidCount);
    }

    [Fact]
    public void ReleaseWithoutAnyTouch_CarvesNothing()
    {
        using var h = new GameHarness();
        var rig = new WeaponRig(h, s => s.weaponActionType = WeaponActionType.Fire);
        rig.ShootAt(A).OnFireStop();
        Assert.Equal(0, rig.Craters);
    }

    [Fact]
    public void InactiveFireShot_IgnoresTouches()
    {
        using var h = new GameHarness();
        var rig = new WeaponRig(h, s => s.weaponActionType = WeaponActionType.Fire);
        var shot = rig.ShootAt(A);
        // Switched off before the touch arrives, so the touch is not taken up and the release has
        // nothing to carve.
        shot.sceneObject.SetActive(false);
        shot.OnFire(new PlayerFireSignal(B));
        shot.OnFireStop();
        Assert.Equal(0, rig.Craters);
    }

    [Fact]
    public void ContinuousBeam_CarvesAtMostOncePerFireFrequencyOfGameTime()
    {
        using var h = new GameHarness();
        var rig = new WeaponRig(h, s => { s.weaponActionType = WeaponActionType.Fire; s.disableSwipe = true; s.fireFrequency = 0.25f; });
        h.Frames(3);
        rig.ShootAt(A);
        // 60 frames of 1/60 s make one second. With a gap of 16 frames (just over 0.25 s), signals
        // 0, 16, 32 and 48 carve, which gives four craters; the range also admits three.
        int frames = 60;
        for (int i = 0; i < frames; i++)
        {
            rig.Bus.Fire(new PlayerFireSignal(A));
            h.Frames(1);
        }
        // One second of signals every frame: a crater at the first signal, then each time more than 0.25 s went by.
        Assert.InRange(rig.Craters, 3, 4);
        rig.Bus.Fire(new PlayerFireStopSignal());
        Assert.False(rig.Manager.pool[0].Items[0].sceneObject.activeSelf);
    }

    [Fact]
    public void ContinuousBeam_WithoutFireFrequency_CarvesAtEverySignal()
    {
        using var h = new GameHarness();
        var rig = new WeaponRig(h, s => { s.weaponActionType = WeaponActionType.Fire; s.disableSwipe = true; });
        rig.ShootAt(A);
        // No frame runs between the signals, so no game time passes and a time limit would let a
        // single crater through. The exact total of five also shows that ShootAt carves none
        // itself.
        for (int i = 0; i < 5; i++) rig.Bus.Fire(new PlayerFireSignal(A));
        Assert.Equal(5, rig.Craters);
    }

    [Fact]
    public void Use_MakesOneCraterOneEffectAndOneAsteroidAddition()
    {
        using var h = new GameHarness();
        var rig = new WeaponRig(h, s =>
        {
            s.weaponActionType = WeaponActionType.Disable;
            s.collisionFx = Catalogue.ImpactTemplate("Blast");
            s.addAsteroids = 7;
        });
        var shot = rig.ShootAt(A);
        int before = rig.Belt.asteroidCount;
        shot.Use();
        // A repeated Use on the same shot must have no effect: one crater, one impact and 7 more
        // asteroids, not 14.
        shot.Use();
        Assert.Equal(1, rig.Craters);
        Assert.Equal(1, rig.ActiveImpacts(0));
        Assert.Equal(before + 7, rig.Belt.asteroidCount);
    }

    [Fact]
    public void ContinuousBeam_SwitchesTheCameraDragOffWhileFiring()
    {
        using var h = new GameHarness();
        var drag = h.Add("Drag", typeof(Kits.Gestures.MultiFingerDrag)).GetComponent<Kits.Gestures.MultiFingerDrag>()!;
        var rig = new WeaponRig(h, s => { s.weaponActionType = WeaponActionType.Fire; s.disableSwipe = true; });
        rig.Bus.Fire(new PlayerFireSignal(A));
        // Two signals come before a single stop, so the drag must be enabled again by one stop
        // however many signals kept it off.
        rig.Bus.Fire(new PlayerFireSignal(A));
        Assert.False(drag.enabled);
        rig.Bus.Fire(new PlayerFireStopSignal());
        Assert.True(drag.enabled);
    }
}
