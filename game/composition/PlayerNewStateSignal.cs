namespace Kestrune;

/// <summary>Declared for a state change of the player; nothing fires it yet.</summary>
public struct PlayerNewStateSignal
{
    public PlayerNewStateSignal(IPlayerState playerState) => PlayerState = playerState;

    public IPlayerState PlayerState { get; set; }
}
