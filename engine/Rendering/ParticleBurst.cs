namespace Engine.Rendering;

/// <summary>A number of particles emitted at once, <see cref="time"/> seconds into each cycle of the system.</summary>
public struct ParticleBurst
{
    public float time;
    [AuthoredRange(0, 100000)] public int count;

    public ParticleBurst(float time, int count)
    {
        this.time = time;
        this.count = count;
    }
}
