namespace OrbolithCom;

/// <summary>Density shapes of DemoShapes.GetDensity; None, Pyramid and unknown values sample as 0.</summary>
public enum Shape
{
    None = 0,
    Sphere = 1,
    Cube = 2,
    Capsule = 3,
    Torus = 4,
    Heart = 5,
    Pyramid = 6,
    Rubin = 7,
    GoursatsSurface = 8,
    Plane = 9,
    Planet = 10,
    Crater = 11,
    BigCrater = 12,
    Restore = 13,
}
