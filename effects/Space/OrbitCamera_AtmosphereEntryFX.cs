/// <summary>Orbits its target at 30 × <see cref="OrbitCameraEffect.speedMod"/> degrees per second.</summary>
public class OrbitCamera_AtmosphereEntryFX : OrbitCameraEffect
{
    protected override float DegreesPerSecond => 30;
}
