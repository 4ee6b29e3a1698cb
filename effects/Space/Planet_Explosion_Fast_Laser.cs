using System.Collections;
using Engine;

/// <summary>A laser strikes the planet; 0.9 s later it bursts with a camera shake; 6 s on, explosion and laser clear.</summary>
public class Planet_Explosion_Fast_Laser : PlanetExplosionSequence
{
    public SceneObject? laserFX;
    public SceneObject? cameraShake;

    protected override void Prepare() => Show(laserFX, nameof(laserFX), false);

    public override IEnumerator ExplodePlanet()
    {
        Show(laserFX, nameof(laserFX), true);
        yield return Wait.Seconds(0.9f);
        Show(planetExplodeFX, nameof(planetExplodeFX), true);
        Animate(cameraShake, nameof(cameraShake));
        Animate(planetExplodeAnim, nameof(planetExplodeAnim));
        Show(planetAtmos, nameof(planetAtmos), false);
        yield return Wait.Seconds(6);
        Show(planetExplodeFX, nameof(planetExplodeFX), false);
        Show(laserFX, nameof(laserFX), false);
    }
}
