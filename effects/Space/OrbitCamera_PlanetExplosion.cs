/// <summary>Orbits its target at 10 × <see cref="OrbitCameraEffect.speedMod"/> degrees per second.</summary>
public class OrbitCamera_PlanetExplosion : OrbitCameraEffect
{
    protected override float DegreesPerSecond => 10;
}
