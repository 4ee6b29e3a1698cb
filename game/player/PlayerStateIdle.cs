/*
 * All callbacks are empty, so while this state is current the machine's tick leaves player and
 * camera untouched.
 */
namespace Kestrune;

/// <summary>The state that leaves the player alone.</summary>
public class PlayerStateIdle : IPlayerState
{
    readonly Player _player;

    public PlayerStateIdle(Player player) => _player = player;

    public Player Player => _player;

    public void EnterState() { }
    public void ExitState() { }
    public void Update() { }
    public void FixedUpdate() { }
}
