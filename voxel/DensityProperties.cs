namespace OrbolithCom;

/// <summary>A planet's base density settings, handed to each chunk's isosurface. Main thread.</summary>
public sealed class DensityProperties
{
    public int borderSize;
    public Shape shape;
    /// <summary>Shape centre, planet frame.</summary>
    public Vector3 centerPoint;
    public Vector3 position;
    public float shapeRadius;
    public float scale;
    public SimulationType simulationType;
}
