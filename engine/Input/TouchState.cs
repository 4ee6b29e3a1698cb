namespace Engine.Input;

/// <summary>
/// The touch record of a touch-screen device, also the payload of a queued touch state event.
/// Positions are pixels, origin bottom-left, y up.
/// </summary>
public struct TouchState
{
    public int touchId;
    public Vector2 position;
    public Vector2 delta;
    public float pressure;
    public Vector2 radius;
    public TouchStatePhase phase;
    public byte tapCount;
    public byte displayIndex;
    public byte flags;
    public double startTime;
    public Vector2 startPosition;

    /// <summary>True while the finger is on the screen (began, moved or stationary).</summary>
    public readonly bool isInProgress =>
        phase is TouchStatePhase.Began or TouchStatePhase.Moved or TouchStatePhase.Stationary;
}
