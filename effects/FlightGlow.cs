using Engine;
using Engine.Rendering;

/// <summary>
/// The glow and trail a shot shows in flight: when the shot lands ("WeaponDisable") the particle systems on this
/// object and below it stop emitting, so what is in the air dies out where it landed instead of following the shot
/// into the ground. Turned on again with the pooled shot, they play from the start. Main thread.
/// </summary>
public class FlightGlow : Component
{
    ParticleSystem[]? _systems;

    public void WeaponDisable()
    {
        _systems ??= GetComponentsInChildren<ParticleSystem>(includeInactive: true);
        foreach (var ps in _systems) ps.Stop(withChildren: false);
    }
}
