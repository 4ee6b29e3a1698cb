using Engine;
using Engine.Rendering;

/// <summary>A debug view of one slice of the generator's raw density: its material gets "sliceDepth" and "DisplayTexture".</summary>
public sealed class TextureViewer3D : Component
{
    public float sliceDepth;
    public Material? material;

    protected override void OnStart() => material ??= GetComponentInChildren<MeshRenderer>()?.sharedMaterial;

    protected override void OnFrame()
    {
        if (material is null) return;
        material.SetFloat("sliceDepth", sliceDepth);
        if (FindObjectOfType<GenTest>()?.rawDensityTexture is { } raw && raw.IsValid()) material.SetVolume("DisplayTexture", raw);
    }
}
