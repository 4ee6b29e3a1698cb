namespace Engine.Physics;

/// <summary>How a force or torque handed to a rigid body is applied.</summary>
public enum ForceMode
{
    /// <summary>Continuous force over the physics step, scaled by the mass.</summary>
    Force,
    /// <summary>Continuous acceleration over the physics step, independent of the mass.</summary>
    Acceleration,
    /// <summary>Instant change of momentum, scaled by the mass.</summary>
    Impulse,
    /// <summary>Instant change of velocity, independent of the mass.</summary>
    VelocityChange,
}
