using System.Collections;
using Engine;
using Engine.Audio;
using Engine.Rendering;

/// <summary>
/// A warp-drive starfield on the object's star particles. Before the first frame the stars are laid out unseen
/// for 3 s (<see cref="SetUpStars"/>), then shown still. <see cref="GoToWarp"/> stretches and speeds them up a step
/// each frame to the end length and speed, with a screen flash, warp particles, a lens flare and a camera shake once
/// the speed passes 10; <see cref="EndWarp"/> slows them down again and lets the starfield settle. The sounds follow
/// each other on the audio clock.
/// </summary>
public partial class WarpDrive : SpaceEffect
{
    // Speed at which the flash, warp particles and shake go off, and how long the routine holds for them.
    const float FlashSpeed = 10;
    const float FlashSeconds = 5;

    public ParticleSystem? starParticles;
    public Material? starsMaterial;
    [AuthoredRange(0, 10000)] public float starStartLength = 1;
    [AuthoredRange(0, 10000)] public float starEndLength = 35;
    public float starStartSpeed = 3;
    public float starEndSpeed = 16;
    public float starEndLifetime = 1;
    public ParticleSystem? warpFX;
    public ParticleSystem? lensFlare;
    public SceneObject? cameraShake;
    public Animation? cameraShakeAnimator;
    public AudioSource? warpDriveStartAudio;
    public AudioSource? warpDriveMiddleAudio;
    public AudioSource? warpDriveEndAudio;
    public bool finishedWarping = true;
    public bool atWarp;
    public bool endingWarp;
    public bool screenFlashed;
    public bool creatingStarfield;
    public float fadeSpeed = 0.2f;
    public float alpha = 1;
    public float fadeDir = -1;
    public float flashbangflash;
    public float newflash;
    public int screenFlash;
    /// <summary>Drawn over the screen during the flash; plain white when not set.</summary>
    public Texture2D? FlashTexture;

    ParticleSystem Stars => SpaceFx.Required(this, starParticles, nameof(starParticles));

    protected override void OnStart()
    {
        starParticles ??= GetComponent<ParticleSystem>();
        starsMaterial ??= Stars.material;
        SpaceFx.Required(this, starsMaterial, nameof(starsMaterial)).SetColor("_TintColor", new Color(0, 0, 0, 1));
        StartRoutine(nameof(SetUpStars));
        cameraShakeAnimator ??= cameraShake?.GetComponent<Animation>();
        FlashTexture ??= Texture2D.Solid(Color.white);
    }

    public IEnumerator SetUpStars()
    {
        creatingStarfield = true;
        Stars.startSpeed = 3;
        yield return Wait.Seconds(3);
        starsMaterial!.SetColor("_TintColor", new Color(1, 1, 1, 1));
        Stars.Pause();
        creatingStarfield = false;
    }

    public IEnumerator GoToWarp()
    {
        atWarp = true;
        // The flash goes off once per warp.
        screenFlashed = false;
        ScheduleStartThenMiddle();
        yield return Wait.Seconds(0.2f);
        var stars = Stars;
        stars.lengthScale = starStartLength;
        stars.startSpeed = starStartSpeed;
        stars.startLifetime = 6;
        stars.emissionRate = 1000;
        stars.Play();
        finishedWarping = false;
        while (true)
        {
            if (finishedWarping)
            {
                ResetFlash();
                Log.Info("Warp Speed!");
                yield break;
            }
            Accelerate(stars);
            if (stars.startSpeed >= FlashSpeed && !screenFlashed)
            {
                screenFlashed = true;
                screenFlash = 1;
                SpaceFx.Play(this, warpFX, nameof(warpFX));
                SpaceFx.PlayAnimationIfAny(cameraShake);
                SpaceFx.Play(this, lensFlare, nameof(lensFlare));
                yield return Wait.Seconds(FlashSeconds);
                screenFlash = 0;
            }
            yield return null;
        }
    }

    void Accelerate(ParticleSystem stars)
    {
        if (stars.lengthScale < starEndLength) stars.lengthScale += 0.6f;
        if (stars.startSpeed < starEndSpeed) stars.startSpeed += 0.05f;
        if (stars.startLifetime > starEndLifetime) stars.startLifetime -= 0.06f;
        if (stars.startSpeed >= starEndSpeed && stars.lengthScale >= starEndLength) finishedWarping = true;
    }

    void ResetFlash()
    {
        finishedWarping = false;
        fadeSpeed = 0.2f;
        alpha = 1;
        fadeDir = -1;
        flashbangflash = 0;
        newflash = 0;
        screenFlash = 0;
    }

    void ScheduleStartThenMiddle()
    {
        var start = SpaceFx.Required(this, warpDriveStartAudio, nameof(warpDriveStartAudio));
        double at = AudioSettings.dspTime + 0.1;
        start.PlayScheduled(at);
        SpaceFx.Required(this, warpDriveMiddleAudio, nameof(warpDriveMiddleAudio)).PlayScheduled(at + (start.clip?.length ?? 0));
    }
}
