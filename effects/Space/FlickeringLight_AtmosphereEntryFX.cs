using Engine.Rendering;

/// <summary>Flickers its light each frame with a whole intensity in [lightMin, lightMax).</summary>
public class FlickeringLight_AtmosphereEntryFX : FlickeringLightEffect
{
    public Light? light;
    public int lightMin;
    [Engine.AuthoredRange(0, 1000)] public int lightMax;
    public int lightIntensity = 10;

    protected override Light? FlickeredLight => light;

    protected override float Draw(Random random) => WholeIn(random, lightMin, lightMax);

    protected override void Store(float intensity) => lightIntensity = (int)intensity;
}
