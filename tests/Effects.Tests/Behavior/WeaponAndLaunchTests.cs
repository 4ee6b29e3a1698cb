/*
 * Tests the space weapons, the orbital beam laser, the rocket launch and the count of active
 * effects over simulated time. Arsenal, Body and OrbitalLaser build the objects an effect refers
 * to, and the tests start its routines by name through StartRoutine. A routine runs up to its
 * first wait inside that call, so some results are checked at once and others after a number of
 * 0.02 s frames. Waits are checked shortly after their end, and for the charge and the countdown
 * also shortly before it.
 */
using Engine;
using Engine.Input;
using Engine.Physics;
using Engine.Rendering;

namespace Effects.Tests;

public class WeaponAndLaunchTests
{
    /// <summary>
    /// Builds a main camera and a fully wired SpaceWeapons. The camera is left unturned at the
    /// origin, so things launched along the view move towards positive Z.
    /// </summary>
    static SpaceWeapons Arsenal(EffectScene scene)
    {
        var cam = scene.Root("Camera");
        cam.tag = Camera.MainCameraTag;
        cam.AddComponent<Camera>();
        var root = scene.Root("Arsenal");
        // The root stays off while the component is added and wired, so the weapons aren't enabled
        // before their fields are set. Switching it on comes last for that reason.
        root.SetActive(false);
        var weapons = root.AddComponent<SpaceWeapons>();
        weapons.laserFX = scene.Root("Laser", root);
        weapons.laserStartAudio = scene.Sound(root, "LaserStart");
        weapons.laserMidAudio = scene.Sound(root, "LaserMid");
        weapons.laserEndAudio = scene.Sound(root, "LaserEnd");
        weapons.photonTorpedo = scene.Root("Photon", root);
        weapons.photonFX = scene.Particles(root, "PhotonFX");
        weapons.photonAudio = scene.Sound(root, "PhotonSound");
        weapons.spaceMine = Body(scene, root, "Mine");
        weapons.mineExplosion = scene.Root("MineBoom", root);
        weapons.missile = Body(scene, root, "Missile");
        root.SetActive(true);
        return weapons;
    }

    /// <summary>
    /// A template for mines and missiles. Gravity is off, so a clone doesn't drop and its motion
    /// comes from the launch.
    /// </summary>
    static SceneObject Body(EffectScene scene, SceneObject parent, string name)
    {
        var obj = scene.Root(name, parent);
        obj.AddComponent<SphereCollider>().radius = 0.3f;
        obj.AddComponent<Rigidbody>().useGravity = false;
        return obj;
    }

    [Fact]
    public void SpaceWeapons_StartHidesEverything_AndMakesRoomFor100ClonesOfEachKind()
    {
        using var scene = new EffectScene();
        var w = Arsenal(scene);
        scene.Frames(1);
        Assert.All(new[] { w.laserFX, w.photonTorpedo, w.spaceMine, w.mineExplosion, w.missile }, o => Assert.False(o!.activeSelf));
        // Slot 0 stays unused, so an array of 100 holds up to 99 live clones, in slots 1 to 99.
        Assert.Equal((100, 100, 100), (w.spaceMineClone.Length, w.mineExplosionClone.Length, w.missileClone.Length));
        Assert.False(Cursor.visible);
    }

    [Fact]
    public void LaunchMine_UsesSlot1First_FliesAlongTheView_AndExplodeMineBlowsUpThatMine()
    {
        using var scene = new EffectScene();
        var w = Arsenal(scene);
        scene.Frames(1);
        w.StartRoutine(nameof(SpaceWeapons.LaunchMine));
        // No frame has run since StartRoutine, so the clone and the flag must be in place before
        // the routine's first wait.
        Assert.True(w.mineLaunchActive);
        Assert.Null(w.spaceMineClone[0]);
        var mine = w.spaceMineClone[1]!;
        Assert.True(mine.activeSelf);
        var e = mine.transform.eulerAngles;
        // Any turn given to the mine must read back as angles from 0 to 360 degrees.
        Assert.All(new[] { e.X, e.Y, e.Z }, a => Assert.InRange(a, 0, 360));
        // 55 frames, enough for the launch to end and release its flag, while the mine drifts on.
        scene.Seconds(1.1f);
        Assert.False(w.mineLaunchActive);
        Assert.True(mine.transform.position.Z > 1, $"the mine is at {mine.transform.position}");

        w.StartRoutine(nameof(SpaceWeapons.ExplodeMine));
        // The explosion takes the same slot number as the mine it destroys, which is how the two
        // are paired.
        var boom = w.mineExplosionClone[1]!;
        Assert.Equal(mine.transform.position, boom.transform.position);
        Assert.True(boom.activeSelf);
        Assert.False(mine.activeSelf);
        // The explosion object is switched off again after about 3 s; the extra 0.1 s allows for
        // the frame steps.
        scene.Seconds(3.1f);
        Assert.False(boom.activeSelf);
    }

    [Fact]
    public void ExplodeMine_WithNoMineLaunched_SaysSo_AndCountsNothing()
    {
        using var scene = new EffectScene();
        var w = Arsenal(scene);
        scene.Frames(1);
        // With nothing launched, slot 1 is empty. The routine has to warn and leave the count at
        // 0; otherwise the first real mine, in slot 1, would no longer match the next explosion.
        w.StartRoutine(nameof(SpaceWeapons.ExplodeMine));
        Assert.Equal(0, w.explosionCount);
        Assert.Contains(scene.Logs.Lines(LogLevel.Warning), l => l.Contains("no mine 1"));
    }

    [Fact]
    public void LaunchMissile_The100thLaunch_StartsAgainAtSlot1_ReplacingTheOldestMissile()
    {
        using var scene = new EffectScene();
        var w = Arsenal(scene);
        scene.Frames(1);
        // The launches follow one another without a frame between them and fill slots 1 to 99. The
        // next index would be 100, one past the end of the array, so the count has to return to 1.
        for (int i = 0; i < 99; i++) w.StartRoutine(nameof(SpaceWeapons.LaunchMissile));
        Assert.Equal(99, w.missileCount);
        var first = w.missileClone[1]!;
        w.StartRoutine(nameof(SpaceWeapons.LaunchMissile));
        // The replaced missile is checked after a frame, so a destroy that is carried out at the
        // end of a frame counts too.
        scene.Frames(1);
        Assert.Equal(1, w.missileCount);
        Assert.True(first.isDestroyed);
        Assert.NotSame(first, w.missileClone[1]);
        Assert.Equal(0, scene.Runner.ExceptionCount);
    }

    [Fact]
    public void Missile_FliesForwardAndIsPutAwayAfter10Seconds()
    {
        using var scene = new EffectScene();
        var w = Arsenal(scene);
        scene.Frames(1);
        w.StartRoutine(nameof(SpaceWeapons.LaunchMissile));
        var missile = w.missileClone[1]!;
        scene.Seconds(1.1f);
        Assert.False(w.missileLaunchActive);
        Assert.InRange(missile.GetComponent<Rigidbody>()!.velocity.Z, 1, 1000);
        // Together with the 1.1 s above this makes 10.1 s since the launch, just past the 10 s
        // lifetime.
        scene.Seconds(9);
        Assert.False(missile.activeSelf);
    }

    [Fact]
    public void Laser_StartsWithItsSoundsInSequence_AndStopsAfterItsEndSound()
    {
        using var scene = new EffectScene();
        var w = Arsenal(scene);
        scene.Frames(1);
        w.StartRoutine(nameof(SpaceWeapons.StartLaser));
        Assert.True(w.laserFX!.activeSelf);
        // The middle sound is queued together with the start sound, so it can follow without
        // waiting for a later frame to start it.
        Assert.True(w.laserStartAudio!.isScheduled && w.laserMidAudio!.isScheduled);
        scene.Seconds(0.5f);
        w.StartRoutine(nameof(SpaceWeapons.StopLaser));
        Assert.True(w.laserEndAudio!.isPlaying);
        Assert.False(w.laserMidAudio.isPlaying);
        // The test clip has 4410 samples at 44100 per second, so it lasts 0.1 s. Six frames, 0.12
        // s, go just beyond it, and the beam must be off by then.
        scene.Seconds(0.12f);
        Assert.False(w.laserFX.activeSelf);
    }

    [Fact]
    public void OrbitalBeamLaser_ChargesFor1Point4Seconds_ThenFires_UnlessItsFlagIsUp()
    {
        using var scene = new EffectScene();
        var (laser, _) = OrbitalLaser(scene);
        scene.Frames(1);
        Assert.False(laser.LaserEffects!.activeSelf);
        laser.StartRoutine(nameof(OrbitalBeamLaser.LaserChargeWait));
        // The checks close in on 1.4 s from both sides: 1.3 s is still charging, and 0.2 s more
        // makes 1.5 s, when the beam must be on.
        scene.Seconds(1.3f);
        Assert.False(laser.LaserEffects.activeSelf);
        scene.Seconds(0.2f);
        Assert.True(laser.LaserEffects.activeSelf && laser.SmokeAndSparks!.activeSelf && laser.ScorchMark!.activeSelf);
        Assert.True(laser.LaserSparks!.isPlaying && laser.LaserAudio!.isPlaying);

        var (held, _) = OrbitalLaser(scene);
        scene.Frames(1);
        // The flag is raised after the first frame and before the routine starts. Two seconds
        // exceed the charge time, so a beam that is still off was held back and not merely late.
        held.LaserChargeFlag = 1;
        held.StartRoutine(nameof(OrbitalBeamLaser.LaserChargeWait));
        scene.Seconds(2);
        Assert.False(held.LaserEffects!.activeSelf);
    }

    static (OrbitalBeamLaser, SceneObject) OrbitalLaser(EffectScene scene)
    {
        var root = scene.Root("Orbital");
        // Wired while switched off, as in Arsenal, and switched on once the fields are set.
        root.SetActive(false);
        var laser = root.AddComponent<OrbitalBeamLaser>();
        laser.LaserEffects = scene.Root("Effects", root);
        laser.LaserChargeBeam = scene.Root("Charge", root);
        laser.SmokeAndSparks = scene.Root("Smoke", root);
        laser.ScorchMark = scene.Root("Scorch", root);
        // Switched off by hand, so that finding it active after the charge proves the laser turned
        // it on.
        laser.ScorchMark.SetActive(false);
        laser.LaserSparks = scene.Particles(root, "Sparks");
        laser.LaserSmoke = scene.Particles(root, "SmokeFX");
        laser.LaserChargeAudio = scene.Sound(root, "Charge");
        laser.LaserAudio = scene.Sound(root, "Beam");
        laser.LaserStopAudio = scene.Sound(root, "Stop");
        root.SetActive(true);
        return (laser, root);
    }

    [Fact]
    public void RocketLaunch_CountsDown7Point5Seconds_ThenLiftsOffWithItsExhaust()
    {
        using var scene = new EffectScene();
        // This root is active from the start, so the rocket's fields must be set before the first
        // frame, which hides the exhaust.
        var root = scene.Root("Pad");
        var rocket = root.AddComponent<Rocket_Launch>();
        rocket.rocketLaunchFX = scene.Root("Exhaust", root);
        rocket.rocketLaunchAnim = scene.Animated(root, "Rocket");
        rocket.rocketLaunchAudio = scene.Sound(root, "Countdown");
        scene.Frames(1);
        Assert.False(rocket.rocketLaunchFX.activeSelf);
        rocket.StartRoutine(nameof(Rocket_Launch.LaunchRocket));
        Assert.True(rocket.rocketLaunchAudio.isPlaying);
        // 7.4 s lies just before the lift-off at 7.5 s and the following 0.2 s leads just past it,
        // to 7.6 s.
        scene.Seconds(7.4f);
        Assert.False(rocket.rocketLaunchFX.activeSelf);
        scene.Seconds(0.2f);
        Assert.True(rocket.rocketLaunchFX.activeSelf);
        Assert.True(rocket.rocketLaunchAnim.GetComponent<Animation>()!.isPlaying);
    }

    [Fact]
    public void EffectsActive_CountsEnabledSpaceEffects()
    {
        using var scene = new EffectScene();
        // The count is shared by the whole process, so the test compares with the value found at
        // the start instead of with zero.
        int before = SpaceEffect.ActiveCount;
        var obj = scene.Root("Scroll");
        obj.AddComponent<ScrollUVs>();
        obj.AddComponent<MouseLook_SpaceWeapons>();
        Assert.Equal(before + 2, Stats.Get("effects.active"));
        // Switching off the object disables both of its components, so the count falls by two at
        // once, without a frame.
        obj.SetActive(false);
        Assert.Equal(before, Stats.Get("effects.active"));
    }
}
