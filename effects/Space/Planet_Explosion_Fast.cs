using System.Collections;
using Engine;

/// <summary>The planet bursts at once: explosion and break-up animation, atmosphere gone; the explosion clears after 6 s.</summary>
public class Planet_Explosion_Fast : PlanetExplosionSequence
{
    public override IEnumerator ExplodePlanet()
    {
        Show(planetExplodeFX, nameof(planetExplodeFX), true);
        Animate(planetExplodeAnim, nameof(planetExplodeAnim));
        Show(planetAtmos, nameof(planetAtmos), false);
        yield return Wait.Seconds(6);
        Show(planetExplodeFX, nameof(planetExplodeFX), false);
    }
}
