using Engine;
using Engine.Physics;

namespace Kestrune;

/// <summary>Hands trigger entries of this object's volume to a receiver elsewhere; plain contacts are ignored.</summary>
public class ForwardTrigger : Component
{
    public TriggerReceiver? receiver;

    protected override void OnTriggerEnter(Collider other)
    {
        if (IsAlive(receiver)) receiver!.Trigger(other);
    }
}
