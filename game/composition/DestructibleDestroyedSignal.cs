namespace Kestrune;

/// <summary>A destructible object was destroyed by the player's fire, at <see cref="position"/> (world frame).</summary>
public readonly struct DestructibleDestroyedSignal(Vector3 position)
{
    public readonly Vector3 position = position;
}
