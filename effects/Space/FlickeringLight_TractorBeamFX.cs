using Engine.Rendering;

/// <summary>Flickers its light each frame with a real intensity in [lightMin, lightMax].</summary>
public class FlickeringLight_TractorBeamFX : FlickeringLightEffect
{
    public Light? light;
    public float lightMin;
    [Engine.AuthoredRange(0, 1000)] public float lightMax;
    public float lightIntensity = 10;

    protected override Light? FlickeredLight => light;

    protected override float Draw(Random random) => RealIn(random, lightMin, lightMax);

    protected override void Store(float intensity) => lightIntensity = intensity;
}
