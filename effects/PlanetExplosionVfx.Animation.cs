using Engine;
using Engine.Rendering;

// The break-up plays from the animation component of its object.
public partial class PlanetExplosionVfx
{
    partial void PlayAnimation(SceneObject anim) => anim.GetComponent<Animation>()?.Play();
}
