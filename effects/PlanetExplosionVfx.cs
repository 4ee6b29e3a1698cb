/*
 * Hides the particles each time the component is enabled. StartExplosionVFX then runs
 * ExplodePlanet, which switches both objects on, starts the animation through the other half of
 * the class, and hides only the particles once the wait ends.
 */
using System.Collections;
using Engine;

/// <summary>The planet's break-up: explosion particles for six seconds of game time and an animated break-up that stays.</summary>
public partial class PlanetExplosionVfx : Component
{
    const float ParticleSeconds = 6;

    public SceneObject? planetExplodeFX;
    public SceneObject? planetExplodeAnim;

    protected override void OnEnable() => Required(planetExplodeFX, nameof(planetExplodeFX)).SetActive(false);

    public void StartExplosionVFX() => StartRoutine(ExplodePlanet());

    public IEnumerator ExplodePlanet()
    {
        // Both references are checked before either object is switched on, so a missing one throws
        // without leaving the break-up half shown.
        var fx = Required(planetExplodeFX, nameof(planetExplodeFX));
        var anim = Required(planetExplodeAnim, nameof(planetExplodeAnim));
        fx.SetActive(true);
        anim.SetActive(true);
        PlayAnimation(anim);
        yield return Wait.Seconds(ParticleSeconds);
        fx.SetActive(false);
    }

    SceneObject Required(SceneObject? obj, string field) =>
        obj ?? throw new InvalidOperationException($"PlanetExplosionVfx on '{name}' needs its {field}");

    partial void PlayAnimation(SceneObject anim);
}
