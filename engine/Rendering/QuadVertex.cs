namespace Engine.Rendering;

/// <summary>A world-space corner of a camera-facing quad (lines and particles).</summary>
public struct QuadVertex
{
    public Vector3 position;
    public Vector2 uv;
    public Color color;

    public QuadVertex(Vector3 position, Vector2 uv, Color color)
    {
        this.position = position;
        this.uv = uv;
        this.color = color;
    }
}
