using Engine.Physics;

namespace Kestrune;

/// <summary>Something that reacts when a collider enters a trigger volume that forwards to it.</summary>
public interface ITriggerReceiver
{
    void Trigger(Collider other);
}
