using Engine;
using Engine.Rendering;
using Kits.Belt;
using OrbolithCom;

namespace Kestrune;

/// <summary>The player's scene references, authored in the scene and handed to the player by the game installer.</summary>
[Serializable]
public class PlayerSettings
{
    /// <summary>The pivot that orbiting turns.</summary>
    public Transform? transform;
    public Camera? camera;
    public BasicVoxelModifier? terraformer;
    public SceneObject? planet;
    public AsteroidBelt? asteroidBelt;
    /// <summary>The marker moved to each touched point.</summary>
    public Transform? aim;
}
