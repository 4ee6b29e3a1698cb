namespace Kestrune;

/// <summary>States of the player's machine; the value indexes the machine's state list.</summary>
public enum PlayerStates
{
    Idle = 0,
    Active = 1,
}
