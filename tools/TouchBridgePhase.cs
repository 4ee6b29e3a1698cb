/// <summary>What happened to a finger on the bridge page.</summary>
public enum TouchBridgePhase { Began, Moved, Ended, Canceled }
