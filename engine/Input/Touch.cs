namespace Engine.Input;

/// <summary>One finger of the legacy touch input. Positions are pixels, origin bottom-left, y up.</summary>
public struct Touch
{
    public int fingerId { get; set; }
    public Vector2 position { get; set; }
    /// <summary>Movement since the previous input update, in pixels.</summary>
    public Vector2 deltaPosition { get; set; }
    public float deltaTime { get; set; }
    public float pressure { get; set; }
    public float radius { get; set; }
    public TouchPhase phase { get; set; }
    public int tapCount { get; set; }
    public Vector2 rawPosition { get; set; }
}
