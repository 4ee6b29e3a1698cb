/*
 * Plays the tractor beam and the warp drive in an EffectScene and checks their motion, sound and
 * looks at chosen moments. Beam and Warp each build a fully wired effect; the tests then switch
 * fields or start routines and step the scene by frames or seconds. Time moves only through those
 * steps, at 60 frames a second, so the expected values follow from frame counts. The warp tests
 * build on one another's timing: the starfield setup must be over before GoToWarp starts, and
 * EndWarp needs the full warp speed first.
 */
using Engine;
using Engine.Physics;
using Engine.Rendering;

namespace Effects.Tests;

public class BeamAndWarpTests
{
    /// <summary>
    /// Builds a beam with its source on the ship and its cargo 20 units below, and hands out both
    /// ends for the tests to move or compare.
    /// </summary>
    static Tractor_Beam Beam(EffectScene scene, out SceneObject cargo, out SceneObject source)
    {
        var ship = scene.Root("Ship");
        // The ship stays inactive until its fields are filled, so the component does not start up
        // with its source, target or sounds missing.
        ship.SetActive(false);
        var beam = ship.AddComponent<Tractor_Beam>();
        beam.beamSource = source = scene.Root("Hold", ship);
        cargo = scene.Root("Cargo");
        cargo.transform.position = new Vector3(0, -20, 0);
        beam.beamTarget = cargo;
        beam.tractor_Beams = scene.Particles(ship, "Beams");
        beam.tractor_Beam_Particles = scene.Particles(ship, "Motes");
        beam.tractor_Beam_Rings = scene.Particles(ship, "Rings");
        beam.tractorBeamAudio = scene.Sound(ship, "Hum");
        beam.tractorBeamLockedAudio = scene.Sound(ship, "Locked");
        beam.beamAngle = 12;
        ship.SetActive(true);
        return beam;
    }

    [Fact]
    public void TractorBeam_WithPower5_PullsItsTarget5UnitsASecond_OnlyWhileInside()
    {
        using var scene = new EffectScene();
        var beam = Beam(scene, out var cargo, out _);
        // A second outside the beam first: the cargo must not move, while the cone angle of 12 has
        // already reached the particles.
        scene.Seconds(1);
        Assert.Equal(-20, cargo.transform.position.Y, 4);
        Assert.Equal(12, beam.tractor_Beams!.coneAngle);
        Assert.True(beam.tractorBeamAudio!.isPlaying);

        // This cargo has no collider, so the flag is set by hand; the trigger test below lets the
        // physics set it.
        beam.insideTractorBeam = true;
        scene.Seconds(2);
        // Two seconds at 5 units a second lift the cargo 10 units, from -20 to -10.
        Assert.Equal(-10, cargo.transform.position.Y, 2);
        beam.insideTractorBeam = false;
        scene.Seconds(1);
        Assert.Equal(-10, cargo.transform.position.Y, 2);
    }

    [Fact]
    public void TractorBeam_EnteringItsTriggerVolume_LocksOn_AndPullsTheTargetToTheSourceWithoutOvershooting()
    {
        using var scene = new EffectScene();
        var beam = Beam(scene, out var cargo, out var source);
        var volume = beam.sceneObject.AddComponent<BoxCollider>();
        // The box is 60 tall and centred on the ship, so it reaches 30 units down and the cargo at
        // -5 starts inside it.
        volume.size = new Vector3(4, 60, 4);
        volume.isTrigger = true;
        cargo.transform.position = new Vector3(0, -5, 0);
        cargo.AddComponent<SphereCollider>().radius = 0.5f;
        var body = cargo.AddComponent<Rigidbody>();
        // Without gravity and kinematic, the body is moved by the beam alone, which makes its
        // final position exact.
        body.useGravity = false;
        body.isKinematic = true;
        scene.Frames(5);
        Assert.True(beam.insideTractorBeam);
        Assert.True(beam.tractorBeamLockedAudio!.isPlaying);
        Assert.False(beam.tractorBeamAudio!.isPlaying);
        // The 5 units take one second at 5 a second; the second one would show the cargo
        // overshooting or trembling about the source.
        scene.Seconds(2);
        Assert.Equal(source.transform.position, cargo.transform.position, new Vector3Comparer(1e-4f));
    }

    [Fact]
    public void TractorBeam_TrackingATarget_TurnsTowardsIt()
    {
        using var scene = new EffectScene();
        var beam = Beam(scene, out var cargo, out _);
        cargo.transform.position = new Vector3(10, 0, 0);
        beam.trackTarget = true;
        beam.rotationSpeed = 5;
        scene.Seconds(3);
        // A dot product above 0.99 means the beam points within about 8 degrees of the target,
        // which lies along +X.
        Assert.True(Vector3.Dot(beam.transform.forward, Vector3.UnitX) > 0.99f, $"forward {beam.transform.forward}");
    }

    /// <summary>
    /// Builds a warp drive with its particles, shake and sounds attached while the root is
    /// inactive, for the same reason as in Beam.
    /// </summary>
    static WarpDrive Warp(EffectScene scene)
    {
        var root = scene.Root("Warp");
        root.SetActive(false);
        var stars = root.AddComponent<ParticleSystem>();
        // The stars need a material of their own here, because the starfield test reads the tint
        // from it.
        stars.sharedMaterial = new Material(EffectScene.TestShader);
        var warp = root.AddComponent<WarpDrive>();
        warp.starParticles = stars;
        warp.warpFX = scene.Particles(root, "WarpFX");
        warp.lensFlare = scene.Particles(root, "Flare");
        warp.cameraShake = scene.Animated(root, "Shake");
        warp.warpDriveStartAudio = scene.Sound(root, "Start");
        warp.warpDriveMiddleAudio = scene.Sound(root, "Middle");
        warp.warpDriveEndAudio = scene.Sound(root, "End");
        root.SetActive(true);
        return warp;
    }

    [Fact]
    public void WarpDrive_SetsUpItsStarfieldUnseenFor3Seconds_ThenShowsItStill()
    {
        using var scene = new EffectScene();
        var warp = Warp(scene);
        scene.Frames(1);
        Assert.True(warp.creatingStarfield);
        Assert.Equal(new Color(0, 0, 0, 1), warp.starsMaterial!.GetColor("_TintColor"));
        Assert.Equal(3, warp.starParticles!.startSpeed);
        // The extra 0.1 s carries the scene past the end of the 3 s setup without depending on the
        // exact frame.
        scene.Seconds(3.1f);
        Assert.False(warp.creatingStarfield);
        Assert.Equal(Color.white, warp.starsMaterial.GetColor("_TintColor"));
        Assert.True(warp.starParticles.isPaused);
    }

    [Fact]
    public void WarpDrive_GoToWarp_SpeedsUpStepByStep_FlashesOnceAtSpeed10_AndEndsAtWarpSpeed()
    {
        using var scene = new EffectScene();
        var warp = Warp(scene);
        // Past the 3 s setup, so the stars are paused at speed 3 when the warp begins.
        scene.Seconds(3.2f);
        var stars = warp.starParticles!;
        warp.StartRoutine(nameof(WarpDrive.GoToWarp));
        // The start sound may already have begun, so either state passes; the middle one must
        // still be waiting its turn.
        Assert.True(warp.warpDriveStartAudio!.isScheduled || warp.warpDriveStartAudio.isPlaying);
        Assert.True(warp.warpDriveMiddleAudio!.isScheduled);
        scene.Seconds(0.2f);
        scene.Frames(1);
        Assert.True(warp.atWarp);
        Assert.Equal((1000f, true), (stars.emissionRate, stars.isPlaying));
        // The 0.2 s wait ends on the twelfth frame (12 × 1/60 s), which speeds up once; the extra frame once more.
        Assert.Equal(3.1f, stars.startSpeed, 3);

        // From speed 3 to 10 at 0.05 a frame: 140 frames; then the flash holds the routine for 5 s.
        scene.Frames(139);
        Assert.Equal(1, warp.screenFlash);
        Assert.True(warp.warpFX!.isPlaying && warp.lensFlare!.isPlaying);
        Assert.True(warp.cameraShake!.GetComponent<Animation>()!.isPlaying);
        // The upper bound leaves room for one 0.05 step beyond 10, as adding 0.05 over and over
        // need not land on 10 exactly.
        Assert.InRange(stars.startSpeed, 10f, 10.05f);
        scene.Seconds(5);
        Assert.Equal(0, warp.screenFlash);
        // From 10 to 16 at 0.05 a frame takes 120 frames, so 200 are ample; the flash must still
        // be off, which proves it comes once.
        scene.Frames(200);
        Assert.Equal(0, warp.screenFlash);
        Assert.True(stars.startSpeed >= warp.starEndSpeed && stars.lengthScale >= warp.starEndLength);
        Assert.InRange(stars.startLifetime, 0.9f, 1f);
        Assert.Single(scene.Logs.Lines(LogLevel.Info), l => l == "Warp Speed!");
        Assert.False(warp.finishedWarping);
    }

    [Fact]
    public void WarpDrive_EndWarp_SlowsTo1Point5_StopsTheEffects_AndLetsTheStarsSettle()
    {
        using var scene = new EffectScene();
        var warp = Warp(scene);
        scene.Seconds(3.2f);
        var stars = warp.starParticles!;
        warp.StartRoutine(nameof(WarpDrive.GoToWarp));
        // Reaching full speed takes about 0.2 s of waiting, 2.3 s to speed 10, 5 s of flash and 2
        // s to speed 16, some 9.5 s, so 12 s is enough.
        scene.Seconds(12);
        warp.StartRoutine(nameof(WarpDrive.EndWarp));
        scene.Frames(1);
        Assert.True(warp.endingWarp);
        Assert.Equal((400f, 4f), (stars.emissionRate, stars.startLifetime));
        Assert.Contains("Ending Warp", scene.Logs.Lines(LogLevel.Info));
        Assert.True(warp.warpDriveEndAudio!.isPlaying);
        Assert.False(warp.warpDriveMiddleAudio!.isPlaying);
        // 16 down to 1.5 at 0.15 a frame: 97 frames.
        scene.Frames(97);
        Assert.True(warp.finishedWarping);
        // 97 steps of 0.15 take 14.55 off 16 and leave 1.45, the first value below 1.5.
        Assert.InRange(stars.startSpeed, 1.4f, 1.5f);
        scene.Seconds(1.1f);
        Assert.False(warp.warpFX!.isPlaying);
        // 3 s and then 70 steps of 0.02 s, 4.4 s in all, before the stars have settled and paused.
        scene.Seconds(3 + 70 * 0.02f);
        Assert.Equal((false, false, true), (warp.atWarp, warp.endingWarp, stars.isPaused));
        Assert.True(stars.lengthScale <= warp.starStartLength);
    }

    [Fact]
    public void WarpDrive_ScreenFlash_FadesOverTheScreenWhileOn()
    {
        using var scene = new EffectScene();
        var warp = Warp(scene);
        warp.screenFlash = 1;
        scene.Seconds(1);
        Assert.Equal(0.8f, warp.alpha, 2);
        warp.newflash = 1;
        // At 0.8 a second one frame would add only about 0.013, so an alpha of exactly 1 shows
        // that newflash jumps to full at once.
        scene.Frames(1);
        Assert.Equal(1f, warp.alpha);
    }

    // The flash is a picture on a canvas under every other one: the scene goes white, the interface stays readable.
    [Fact]
    public void WarpDrive_ScreenFlash_WhitesOutTheSceneUnderTheInterface_AndGoesWithTheFlash()
    {
        using var scene = new EffectScene();
        var warp = Warp(scene);
        var overlay = Engine.UI.UiFactory.CreateCanvas("Interface", new Vector2(1280, 720));
        scene.Runner.ActiveScene.AddRoot(overlay.sceneObject);
        warp.screenFlash = 1;
        scene.Seconds(1);
        // Read only after the flash has been on for a while, since the picture need not exist
        // before that.
        var flash = warp.flashImage!;
        Assert.True(flash.isActiveAndEnabled);
        Assert.Equal(warp.alpha, flash.color.a, 3);
        var canvas = flash.sceneObject.transform.parent!.sceneObject.GetComponent<Engine.UI.Canvas>()!;
        // A canvas with a lower sorting order is drawn first, so the interface lies over the
        // white.
        Assert.True(canvas.sortingOrder < overlay.sortingOrder);
        warp.screenFlash = 0;
        scene.Frames(1);
        Assert.False(flash.sceneObject.activeSelf);
    }
}
