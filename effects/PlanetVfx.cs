using Engine;

/// <summary>Shows an effect object once the weapon it sits on begins to end its shot, and hides it at the next shot.</summary>
public class PlanetVfx : Component
{
    public SceneObject? vfx;

    protected override void OnEnable()
    {
        if (vfx is not null) vfx.SetActive(false);
    }

    public void WeaponDisable()
    {
        if (vfx is not null) vfx.SetActive(true);
    }
}
