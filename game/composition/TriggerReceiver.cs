using Engine;
using Engine.Physics;

namespace Kestrune;

/// <summary>Base of components that a <see cref="ForwardTrigger"/> can point at from the editor.</summary>
public abstract class TriggerReceiver : Component, ITriggerReceiver
{
    public abstract void Trigger(Collider other);
}
