/*
 * Switches the laser's objects off and silences its sounds before the first frame, then leaves the
 * firing to whoever starts LaserChargeWait as a routine. That routine only waits and fires:
 * switching on the charge beam and playing the charge sound are left to its caller. Nothing here
 * ends the shot, so the beam, smoke and scorch mark stay on until other code switches them off.
 */
using System.Collections;
using Engine;
using Engine.Audio;
using Engine.Rendering;

/// <summary>
/// An orbital laser: <see cref="LaserChargeWait"/> lets the charge beam build for 1.4 s, then, unless
/// <see cref="LaserChargeFlag"/> was raised meanwhile, fires the beam with sparks, smoke, its sound and a scorch mark.
/// </summary>
public class OrbitalBeamLaser : SpaceEffect
{
    public SceneObject? LaserEffects;
    public SceneObject? LaserChargeBeam;
    public SceneObject? SmokeAndSparks;
    public SceneObject? ScorchMark;
    public ParticleSystem? LaserSparks;
    public ParticleSystem? LaserSmoke;
    public AudioSource? LaserChargeAudio;
    public AudioSource? LaserAudio;
    public AudioSource? LaserStopAudio;
    /// <summary>
    /// Zero lets the charge go on to fire; any other value cancels it.
    /// </summary>
    public int LaserChargeFlag;

    protected override void OnStart()
    {
        SpaceFx.SetActive(this, LaserEffects, nameof(LaserEffects), false);
        SpaceFx.SetActive(this, LaserChargeBeam, nameof(LaserChargeBeam), false);
        SpaceFx.SetActive(this, SmokeAndSparks, nameof(SmokeAndSparks), false);
        SpaceFx.Stop(this, LaserChargeAudio, nameof(LaserChargeAudio));
        SpaceFx.Stop(this, LaserAudio, nameof(LaserAudio));
        SpaceFx.Stop(this, LaserStopAudio, nameof(LaserStopAudio));
    }

    public IEnumerator LaserChargeWait()
    {
        yield return Wait.Seconds(1.4f);
        // The flag is read once, when the wait ends, so it must still be raised at 1.4 s to
        // cancel. Leaving here skips the beam and the scorch mark alike.
        if (LaserChargeFlag != 0) yield break;
        SpaceFx.SetActive(this, LaserEffects, nameof(LaserEffects), true);
        SpaceFx.SetActive(this, SmokeAndSparks, nameof(SmokeAndSparks), true);
        SpaceFx.Play(this, LaserSparks, nameof(LaserSparks));
        SpaceFx.Play(this, LaserSmoke, nameof(LaserSmoke));
        SpaceFx.Play(this, LaserAudio, nameof(LaserAudio));
        SpaceFx.SetActive(this, ScorchMark, nameof(ScorchMark), true);
        LaserChargeFlag = 0;
    }
}
