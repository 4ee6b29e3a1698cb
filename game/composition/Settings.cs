using Engine;

namespace Kestrune;

/// <summary>
/// The game settings record, authored in the scene: the weapon catalogue and the selected weapon, and two effect
/// objects. The catalogue position of a weapon is its weapon index everywhere.
/// </summary>
[Serializable]
public class Settings
{
    /// <summary>Carried for the scene author; nothing reads it.</summary>
    public SceneObject? PlayerFacadePrefab;
    public int weaponIndex;
    public List<Weapon> Weapons = new();
    public PlanetExplosionVfx? planetExplosionVfx;
    public BlackHoleVfx? blackHoleVFXPrefab;
}
