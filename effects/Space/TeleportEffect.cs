using System.Collections;
using Engine;
using Engine.Audio;
using Engine.Rendering;

/// <summary>
/// Base of the teleports: <see cref="FadeLight"/> takes the teleport light from <see cref="fadeStart"/> to
/// <see cref="fadeEnd"/> over <see cref="fadeTime"/> seconds of game time, a step each frame, then rewinds
/// <see cref="t"/> to 0. Members that react to "Fire1" also play their particles and sound.
/// </summary>
public abstract class TeleportEffect : SpaceEffect
{
    public ParticleSystem? TeleportVideoParticles;
    public ParticleSystem? SmokeParticles;
    public ParticleSystem? SparkParticles;
    public Light? TeleportLight;
    public AudioSource? TeleportAudio;
    public float fadeStart;
    public float fadeEnd;
    public float fadeTime;
    public float t;

    /// <summary>Whether "Fire1" sets the teleport off; the others are started by scene wiring only.</summary>
    protected virtual bool FiresOnButton => false;

    protected override void OnFrame()
    {
        if (FiresOnButton && SpaceFx.FirePressed) SetOff();
    }

    /// <summary>What "Fire1" does to a teleport that answers it: particles, sound and the light's fade.</summary>
    public void SetOff()
    {
        SpaceFx.Play(this, TeleportVideoParticles, nameof(TeleportVideoParticles));
        SpaceFx.Play(this, SmokeParticles, nameof(SmokeParticles));
        SpaceFx.Play(this, SparkParticles, nameof(SparkParticles));
        SpaceFx.Play(this, TeleportAudio, nameof(TeleportAudio));
        StartRoutine(nameof(FadeLight));
    }

    public IEnumerator FadeLight()
    {
        var light = SpaceFx.Required(this, TeleportLight, nameof(TeleportLight));
        while (t < fadeTime)
        {
            t += Time.deltaTime;
            light.intensity = fadeStart + Maths.Clamp01(t / fadeTime) * (fadeEnd - fadeStart);
            yield return null;
        }
        t = 0;
    }
}
