namespace Engine.Input;

/// <summary>Phase of a touch-screen device's touch record; None marks a free slot.</summary>
public enum TouchStatePhase : byte
{
    None = 0,
    Began = 1,
    Moved = 2,
    Ended = 3,
    Canceled = 4,
    Stationary = 5,
}
