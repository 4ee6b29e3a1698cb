namespace Kestrune;

/// <summary>One state of the player's machine.</summary>
public interface IPlayerState
{
    void EnterState();
    void ExitState();
    void Update();
    void FixedUpdate();
}
