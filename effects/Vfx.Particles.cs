using Engine.Rendering;

// The particle systems an impact effect carries decide how long it lives, unless it was authored longer.
public partial class Vfx
{
    partial void CollectParticleDurations(List<float> durations)
    {
        foreach (var system in GetComponentsInChildren<ParticleSystem>()) durations.Add(system.duration);
    }
}
