/*
 * Adds an orbital beam to the planet explosion run by its base class. The base's OnStart calls
 * Prepare to hide and silence the beam's parts, and its OnFrame starts ExplodePlanet on "Fire1".
 * The routine's waits add up: charging starts at 0 s, the beam fires at 1.4 s, the planet bursts
 * at 5.9 s and the effects clear at 11.9 s.
 */
using System.Collections;
using Engine;
using Engine.Audio;
using Engine.Rendering;

/// <summary>
/// An orbital beam charges for 1.4 s, fires with sparks and smoke and cracks the planet; 4.5 s later the camera
/// shakes and the planet bursts as the beam goes out; 6 s on, all clears.
/// </summary>
public class Planet_Explosion_Slow_Beam : PlanetExplosionSequence
{
    public SceneObject? cameraShake;
    public SceneObject? planetSeparateFX;
    public SceneObject? glowSphere;
    public SceneObject? orbitalBeamLaser;
    public SceneObject? laserEffects;
    public SceneObject? laserChargeBeam;
    public SceneObject? smokeAndSparks;
    public ParticleSystem? laserSparks;
    public AudioSource? laserChargeAudio;
    public AudioSource? laserAudio;
    public AudioSource? laserStopAudio;

    /// <summary>
    /// Runs after the base has hidden the explosion and shown the atmosphere, so only what this
    /// member adds is set here.
    /// </summary>
    protected override void Prepare()
    {
        Show(planetSeparateFX, nameof(planetSeparateFX), false);
        Show(orbitalBeamLaser, nameof(orbitalBeamLaser), false);
        Show(laserEffects, nameof(laserEffects), false);
        Show(laserChargeBeam, nameof(laserChargeBeam), false);
        Show(smokeAndSparks, nameof(smokeAndSparks), false);
        SpaceFx.Stop(this, laserChargeAudio, nameof(laserChargeAudio));
        SpaceFx.Stop(this, laserAudio, nameof(laserAudio));
        SpaceFx.Stop(this, laserStopAudio, nameof(laserStopAudio));
    }

    public override IEnumerator ExplodePlanet()
    {
        Show(orbitalBeamLaser, nameof(orbitalBeamLaser), true);
        SpaceFx.Play(this, laserChargeAudio, nameof(laserChargeAudio));
        Show(laserChargeBeam, nameof(laserChargeBeam), true);
        yield return Wait.Seconds(1.4f);
        Show(laserEffects, nameof(laserEffects), true);
        Show(smokeAndSparks, nameof(smokeAndSparks), true);
        SpaceFx.Play(this, laserSparks, nameof(laserSparks));
        SpaceFx.Play(this, laserAudio, nameof(laserAudio));
        // The cracking starts with the beam, not with the burst, so the break-up animation is
        // already 4.5 s in when the explosion appears.
        Show(planetSeparateFX, nameof(planetSeparateFX), true);
        Animate(planetExplodeAnim, nameof(planetExplodeAnim));
        yield return Wait.Seconds(4.5f);
        Animate(cameraShake, nameof(cameraShake));
        // No later step switches the atmosphere or the glow back on, so both stay gone after the
        // run.
        Show(planetAtmos, nameof(planetAtmos), false);
        Show(glowSphere, nameof(glowSphere), false);
        Show(planetExplodeFX, nameof(planetExplodeFX), true);
        Show(orbitalBeamLaser, nameof(orbitalBeamLaser), false);
        yield return Wait.Seconds(6);
        Show(planetExplodeFX, nameof(planetExplodeFX), false);
        Show(planetSeparateFX, nameof(planetSeparateFX), false);
        // The beam has been off since the burst 6 s earlier, unless an overlapping run has
        // switched it on again meanwhile.
        Show(orbitalBeamLaser, nameof(orbitalBeamLaser), false);
    }
}
