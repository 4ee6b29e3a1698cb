namespace Kestrune;

/// <summary>
/// The shared gesture record the player's state machine reads: finger positions and the orbit drag in screen
/// pixels (origin bottom-left). Main thread.
/// </summary>
public class PlayerInputState
{
    public bool IsSecondContact { get; set; }
    public Vector2 PrimaryPosition { get; set; }
    public Vector2 SecondaryPosition { get; set; }
    public Vector2 Rotate { get; set; }
    public bool IsFiring { get; set; }
}
