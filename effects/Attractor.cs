using Engine;
using Engine.Physics;

/// <summary>
/// Mutual Newtonian attraction between every enabled attractor: each pulls each other one once per physics step,
/// so a pair receives equal and opposite pulls. Meant for a handful of bodies. Main thread.
/// </summary>
public class Attractor : Component
{
    public const float G = 0.6678f;

    /// <summary>Every enabled attractor, in the order they were enabled; made on the first activation.</summary>
    public static List<Attractor>? Attractors;

    public Rigidbody? rb;

    protected override void OnEnable()
    {
        Attractors ??= new List<Attractor>();
        Attractors.Add(this);
    }

    protected override void OnDisable() => Attractors?.Remove(this);

    protected override void OnPhysicsStep()
    {
        foreach (var other in Attractors!.ToArray())
            if (other != this) Attract(other);
    }

    public void Attract(Attractor objectToAttract)
    {
        var self = Body(this);
        var other = Body(objectToAttract);
        var towardsThis = self.position - other.position;
        float d = towardsThis.Length();
        if (d == 0) return;
        float magnitude = G * self.mass * other.mass / (d * d);
        var direction = d <= 0.00001f ? Vector3.Zero : towardsThis / d;
        other.AddForce(magnitude * direction);
    }

    static Rigidbody Body(Attractor a) =>
        a.rb ?? throw new InvalidOperationException($"Attractor on '{a.name}' needs its rigid body (rb)");
}
