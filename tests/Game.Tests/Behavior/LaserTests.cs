/*
 * Checks a continuous beam weapon: what it draws, when its three sounds play and where it throws
 * debris. LaserRig equips the first weapon template with beam, light, sounds and a debris object,
 * and Fire returns the laser of a fresh shot. Sound timing is measured on the audio clock, which
 * moves as frames run; UntilClock advances frames up to a given time. The tests also call
 * WeaponEnable and WeaponDisable directly to cover switching on twice and switching off.
 */
using Engine;
using Engine.Audio;
using Engine.Rendering;
using Kestrune;

namespace Game.Tests.Behavior;

/// <summary>The laser's beam, its layered sounds on the audio clock and the debris where it burns.</summary>
public class LaserTests
{
    const int Rate = 22050;
    // The camera sits at (0, 0, -100); the laser starts 5 units below it.
    static readonly Vector3 WeaponStart = new(0, -5, -100);

    sealed class LaserRig
    {
        public readonly WeaponRig Rig;
        public readonly GameHarness H;

        public LaserRig(GameHarness h)
        {
            H = h;
            // The output is silent, but the module still has to be present, since the tests wait
            // on the audio clock.
            h.Runner.AddModule(new AudioModule(AudioOutput.Silent));
            Rig = new WeaponRig(h, s => { s.weaponActionType = WeaponActionType.Fire; s.disableSwipe = true; });
            var template = Rig.Catalogue.Settings.Weapons[0].sceneObject;
            var laser = template.AddComponent<LaserDraw>();
            // Beam and light begin switched off, so finding them active after a shot proves that
            // the laser turned them on.
            laser.laserFX = Child(template, "Beam", active: false);
            laser.laserFX.AddComponent<LineRenderer>();
            laser.laserLightFX = Child(template, "Light", active: false);
            laser.laserStartAudio = Sound(template, "Start", 0.25f);
            laser.laserMidAudio = Sound(template, "Loop", 0.5f);
            laser.laserMidAudio.loop = true;
            laser.laserEndAudio = Sound(template, "End", 0.3f);
            var debris = new SceneObject("Debris");
            debris.SetActive(false);
            debris.AddComponent<DestroyAfter>().seconds = 5;
            laser.debrisFX = debris;
        }

        static SceneObject Child(SceneObject parent, string name, bool active)
        {
            var c = new SceneObject(name);
            c.SetActive(active);
            c.transform.SetParent(parent.transform, worldPositionStays: false);
            return c;
        }

        static AudioSource Sound(SceneObject parent, string name, float seconds)
        {
            var source = Child(parent, name, active: true).AddComponent<AudioSource>();
            source.playOnAwake = false;
            // The clip is all silence; its length is what matters. The cast drops fractions: 0.25
            // s × 22050 = 5512.5 becomes 5512 samples.
            source.clip = new AudioClip(name, new float[(int)(seconds * Rate)], 1, Rate);
            return source;
        }

        public LaserDraw Fire(Vector3 aim)
        {
            var shot = Rig.ShootAt(aim);
            return shot.GetComponent<LaserDraw>()!;
        }

        /// <summary>
        /// Returns on the first frame at or past t, so the clock may overshoot by part of a step.
        /// The tiny margin keeps rounding from costing an extra frame.
        /// </summary>
        public void UntilClock(double t)
        {
            while (AudioSettings.dspTime < t - 1e-9) H.Frames(1);
        }

        /// <summary>
        /// Counts thrown pieces by their DestroyAfter component. The switched-off template carries
        /// one too, and the expected counts hold only while it is left out.
        /// </summary>
        public static int DebrisCount => Component.FindObjectsOfType<DestroyAfter>().Length;
    }

    [Fact]
    public void SwitchingOn_DrawsTheBeam_ThenPlaysTheStartAfterATenthAndTheLoopRightAfterIt()
    {
        using var h = new GameHarness();
        var l = new LaserRig(h);
        h.Frames(2);
        // Read just before firing with no frame in between, so the laser schedules its sounds from
        // this same time.
        double now = AudioSettings.dspTime;
        var aim = new Vector3(3, 2, -20);
        var laser = l.Fire(aim);
        Assert.True(laser.laserFX!.activeSelf && laser.laserLightFX!.activeSelf);
        Assert.Equal(WeaponStart, laser.laserLine!.GetPosition(0));
        Assert.Equal(aim, laser.laserLine.GetPosition(1));
        Assert.True(Vector3.Distance(aim, laser.laserLightFX.transform.position) < 1e-4f);
        Assert.True(laser.laserStartAudio!.isScheduled && laser.laserMidAudio!.isScheduled);
        // The start sound is due at 0.1 s and lasts 0.25 s, so the loop takes over at 0.35 s.
        l.UntilClock(now + 0.1);
        Assert.False(laser.laserStartAudio.isScheduled);
        Assert.True(laser.laserMidAudio.isScheduled);
        l.UntilClock(now + 0.1 + 0.25);
        Assert.False(laser.laserStartAudio.isPlaying);
        Assert.True(laser.laserMidAudio.isPlaying && !laser.laserMidAudio.isScheduled);
        // Compares the loop's position with the actual clock, so an overshoot in the wait does not
        // matter.
        Assert.Equal(AudioSettings.dspTime - (now + 0.35), laser.laserMidAudio.time, 3);
    }

    [Fact]
    public void EnablingWhileOn_OnlyRestartsAStoppedLoop_AndSwitchingOffPlaysTheEnd()
    {
        using var h = new GameHarness();
        var l = new LaserRig(h);
        h.Frames(2);
        var laser = l.Fire(new Vector3(0, 0, -20));
        // Half a second is past the handover at 0.35 s, so the start sound is over and the loop is
        // playing.
        l.UntilClock(AudioSettings.dspTime + 0.5);
        float playedFor = laser.laserMidAudio!.time;
        laser.WeaponEnable();
        // No frame has run since the time was read, so a restarted loop would show up as a
        // position back at zero.
        Assert.Equal(playedFor, laser.laserMidAudio.time, 4);
        Assert.False(laser.laserStartAudio!.isPlaying);
        laser.laserMidAudio.Stop();
        laser.WeaponEnable();
        Assert.True(laser.laserMidAudio.isPlaying && !laser.laserMidAudio.isScheduled);
        laser.WeaponDisable();
        Assert.False(laser.laserFX!.activeSelf || laser.laserLightFX!.activeSelf);
        Assert.False(laser.laserMidAudio.isPlaying);
        Assert.True(laser.laserEndAudio!.isPlaying);
    }

    /// <summary>
    /// The reach is 40 and exclusive: a beam of 39 throws debris, one of exactly 40 does not.
    /// </summary>
    [Theory]
    [InlineData(39f, 1)]
    [InlineData(40f, 0)]
    public void Debris_IsThrownOnlyWhereTheBeamIsShorterThanItsReach(float length, int debris)
    {
        using var h = new GameHarness();
        var l = new LaserRig(h);
        h.Frames(2);
        var laser = l.Fire(WeaponStart + new Vector3(0, 0, length));
        h.Frames(1);
        Assert.Equal(debris, LaserRig.DebrisCount);
        laser.WeaponEnable();
        h.Frames(1);
        // Each switch-on throws its own piece, and the 5 s lifetime keeps the first one alive for
        // this count.
        Assert.Equal(2 * debris, LaserRig.DebrisCount);
    }
}
