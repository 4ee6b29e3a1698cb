namespace Engine.Rendering;

/// <summary>One draw the headless back end would have made.</summary>
public sealed record RecordedDraw(
    RecordedDrawKind kind,
    string objectName,
    Mesh? mesh,
    Material? material,
    Matrix4x4 model,
    int instanceCount,
    QuadVertex[] quadCorners)
{
    /// <summary>Number of quads of a Quads draw (particles or line segments).</summary>
    public int quadCount => quadCorners.Length / 4;
}
