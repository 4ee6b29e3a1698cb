using Engine.Rendering;

/// <summary>Flickers an orbital beam's fuse light each frame with a whole intensity from 4 to 7.</summary>
public class FlickeringLight_OrbitalBeam : FlickeringLightEffect
{
    public Light? fuseLight;
    public int fuseLightIntensity = 10;

    protected override Light? FlickeredLight => fuseLight;

    protected override string LightField => nameof(fuseLight);

    protected override float Draw(Random random) => WholeIn(random, 4, 8);

    protected override void Store(float intensity) => fuseLightIntensity = (int)intensity;
}
