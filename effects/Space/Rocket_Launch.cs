using System.Collections;
using Engine;
using Engine.Audio;

/// <summary>A rocket launch: <see cref="LaunchRocket"/> plays the countdown sound and, 7.5 s later, lifts the
/// rocket off with its animation and restarts its exhaust effects.</summary>
public class Rocket_Launch : SpaceEffect
{
    public SceneObject? rocketLaunchFX;
    public SceneObject? rocketLaunchAnim;
    public AudioSource? rocketLaunchAudio;

    protected override void OnStart() => SpaceFx.SetActive(this, rocketLaunchFX, nameof(rocketLaunchFX), false);

    public IEnumerator LaunchRocket()
    {
        SpaceFx.Play(this, rocketLaunchAudio, nameof(rocketLaunchAudio));
        yield return Wait.Seconds(7.5f);
        SpaceFx.PlayAnimation(this, rocketLaunchAnim, nameof(rocketLaunchAnim));
        SpaceFx.SetActive(this, rocketLaunchFX, nameof(rocketLaunchFX), false);
        SpaceFx.SetActive(this, rocketLaunchFX, nameof(rocketLaunchFX), true);
    }
}
