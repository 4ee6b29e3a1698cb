namespace Kestrune;

/// <summary>The pointer that was firing has been released.</summary>
public struct PlayerFireStopSignal;
