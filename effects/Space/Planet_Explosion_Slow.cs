using System.Collections;
using Engine;

/// <summary>The planet cracks apart for 4.5 s, then its atmosphere and glow go out and it bursts; 6 s on, all clears.</summary>
public class Planet_Explosion_Slow : PlanetExplosionSequence
{
    public SceneObject? planetSeparateFX;
    public SceneObject? glowSphere;

    protected override void Prepare() => Show(planetSeparateFX, nameof(planetSeparateFX), false);

    public override IEnumerator ExplodePlanet()
    {
        Show(planetSeparateFX, nameof(planetSeparateFX), true);
        Animate(planetExplodeAnim, nameof(planetExplodeAnim));
        yield return Wait.Seconds(4.5f);
        Show(planetAtmos, nameof(planetAtmos), false);
        Show(glowSphere, nameof(glowSphere), false);
        Show(planetExplodeFX, nameof(planetExplodeFX), true);
        yield return Wait.Seconds(6);
        Show(planetExplodeFX, nameof(planetExplodeFX), false);
        Show(planetSeparateFX, nameof(planetSeparateFX), false);
    }
}
