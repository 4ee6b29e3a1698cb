using Engine;
using Engine.Physics;

namespace Kestrune;

/// <summary>
/// Authored settings of the rigid body on the same object (its own settings are not authored fields, so neither
/// scene files nor copies carry them). Applied when the object is first created. Main thread.
/// </summary>
public class BodySetup : Component
{
    public float mass = 1;
    public float drag;
    public bool useGravity;
    public bool freezeRotation = true;
    /// <summary>Moved by its transform, not by forces (orbiting targets).</summary>
    public bool isKinematic;

    protected override void OnCreate()
    {
        var body = GetComponent<Rigidbody>();
        if (body is null)
        {
            Log.Error($"BodySetup on '{name}' has no rigid body to set up");
            return;
        }
        body.mass = mass;
        body.drag = drag;
        body.useGravity = useGravity;
        body.freezeRotation = freezeRotation;
        body.isKinematic = isKinematic;
    }
}
