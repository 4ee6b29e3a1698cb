using Engine.Rendering;

/// <summary>Flickers an explosion's light each frame with a whole intensity from 27 to 31.</summary>
public class FlickeringLight_Explosion : FlickeringLightEffect
{
    public Light? light;
    public int lightIntensity = 32;

    protected override Light? FlickeredLight => light;

    protected override float Draw(Random random) => WholeIn(random, 27, 32);

    protected override void Store(float intensity) => lightIntensity = (int)intensity;
}
