namespace Kestrune;

/// <summary>The player touched the world at a point and wants to shoot there.</summary>
public struct PlayerFireSignal
{
    public PlayerFireSignal(Vector3 worldPosition) => WorldPosition = worldPosition;

    /// <summary>World frame.</summary>
    public Vector3 WorldPosition { get; set; }
}
