namespace Kestrune;

/// <summary>A destructible object was destroyed by the player's fire.</summary>
public struct DestructibleDestroyedSignal;
