using Engine;

namespace Kestrune;

/// <summary>
/// Marks a weapon template as set off by the player: the detonator button sets off every active shot of such a
/// weapon where it lies. Main thread.
/// </summary>
public class RemoteDetonator : Component
{
    public void Detonate() => GetComponent<Weapon>()?.Use();
}
