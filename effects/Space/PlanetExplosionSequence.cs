using System.Collections;
using Engine;

/// <summary>
/// Base of the planet explosions: before the first frame the explosion is hidden and the atmosphere shown; each
/// frame "Fire1" (left mouse or Ctrl) starts the member's <c>ExplodePlanet</c> routine, which may overlap a
/// running one. Times are seconds of game time.
/// </summary>
public abstract class PlanetExplosionSequence : SpaceEffect
{
    public SceneObject? planetExplodeFX;
    public SceneObject? planetExplodeAnim;
    public SceneObject? planetAtmos;

    protected override void OnStart()
    {
        Show(planetExplodeFX, nameof(planetExplodeFX), false);
        Show(planetAtmos, nameof(planetAtmos), true);
        Prepare();
    }

    /// <summary>What a member also switches before the first frame.</summary>
    protected virtual void Prepare() { }

    protected override void OnFrame()
    {
        if (SpaceFx.FirePressed) StartRoutine(nameof(ExplodePlanet));
    }

    public abstract IEnumerator ExplodePlanet();

    protected void Show(SceneObject? obj, string field, bool active) => SpaceFx.SetActive(this, obj, field, active);

    protected void Animate(SceneObject? obj, string field) => SpaceFx.PlayAnimation(this, obj, field);
}
