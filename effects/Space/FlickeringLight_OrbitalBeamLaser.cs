using Engine.Rendering;

/// <summary>Flickers an orbital laser's fuse light each frame with a whole intensity from 5 to 13.</summary>
public class FlickeringLight_OrbitalBeamLaser : FlickeringLightEffect
{
    public Light? fuseLight;
    public int fuseLightIntensity = 10;

    protected override Light? FlickeredLight => fuseLight;

    protected override string LightField => nameof(fuseLight);

    protected override float Draw(Random random) => WholeIn(random, 5, 14);

    protected override void Store(float intensity) => fuseLightIntensity = (int)intensity;
}
