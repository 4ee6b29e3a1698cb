using Engine.Compute;
using Engine.Rendering;

/// <summary>Hands a density volume to a material: the atlas texture NAME and its layout NAME + "_Layout".</summary>
public static class MaterialVolumes
{
    public static void SetVolume(this Material material, string name, RenderTexture volume)
    {
        material.SetTexture(name, volume.AsTexture());
        material.SetVector(name + "_Layout", VolumeAtlas.Layout(volume));
        material.SetFloat(name + "_Range", VolumeAtlas.Range);
    }
}
