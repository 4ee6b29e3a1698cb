using Engine;
using Engine.Physics;

/// <summary>
/// Mutual Newtonian attraction between every enabled attractor: each pulls each other one once per physics step,
/// so a pair receives equal and opposite pulls. Meant for a handful of bodies. Main thread.
/// </summary>
[ListedInScene]
public class Attractor : Component
{
    public const float G = 0.6678f;

    /// <summary>
    /// Every enabled attractor of the running scenes (the active one, then the persistent one), each in the order
    /// they were enabled; null while no attractor was ever enabled in them. Each scene keeps its own, so none
    /// outlives its scene.
    /// </summary>
    public static IReadOnlyList<Attractor>? Attractors
    {
        get
        {
            if (SceneRunner.Current is not { } runner) return null;
            var scenes = runner.LoadedScenes;
            if (!scenes.Any(s => s.HasRegistry<Attractor>())) return null;
            return scenes.SelectMany(s => s.Enabled<Attractor>()).ToArray();
        }
    }

    public Rigidbody? rb;

    protected override void OnPhysicsStep()
    {
        foreach (var other in Attractors!)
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
