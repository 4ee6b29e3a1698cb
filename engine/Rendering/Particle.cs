namespace Engine.Rendering;

/// <summary>One live particle. Position and velocity are in world space, or local to the system's object.</summary>
public struct Particle
{
    public Vector3 position;
    public Vector3 velocity;
    public float size;
    public Color color;
    public float age;
    public float lifetime;

    /// <summary>0 when born, 1 when it dies.</summary>
    public readonly float normalizedAge => lifetime > 0 ? Math.Min(1, age / lifetime) : 1;
}
