namespace Kestrune;

/// <summary>How a shot acts.</summary>
public enum WeaponActionType
{
    /// <summary>At its first contact with anything.</summary>
    Collision = 0,
    /// <summary>At touched positions, driven by the fire signals while it is active.</summary>
    Fire = 1,
    /// <summary>At its own position when its object is deactivated.</summary>
    Disable = 2,
    /// <summary>Other components on the object provide the behaviour.</summary>
    Custom = 3,
}
