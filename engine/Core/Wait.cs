namespace Engine;

/// <summary>Something a routine can yield to wait on; polled once per frame until it stops waiting.</summary>
public interface IWaitable
{
    bool keepWaiting { get; }
}

/// <summary>What routines yield between their steps.</summary>
public static class Wait
{
    /// <summary>Waits this many seconds of scaled game time (stands still while timeScale is 0).</summary>
    public static WaitSeconds Seconds(float seconds) => new(seconds, realTime: false);

    /// <summary>Waits this many seconds of real time.</summary>
    public static WaitSeconds RealSeconds(float seconds) => new(seconds, realTime: true);

    /// <summary>Resumes right after the next physics step.</summary>
    public static readonly WaitPhysicsStep PhysicsStep = new();

    /// <summary>Resumes at the end of the current frame, after rendering.</summary>
    public static readonly WaitEndOfFrame EndOfFrame = new();

    public static WaitCondition Until(Func<bool> condition) => new(condition, until: true);
    public static WaitCondition While(Func<bool> condition) => new(condition, until: false);
}

public sealed class WaitSeconds(float seconds, bool realTime)
{
    public float seconds { get; } = seconds;
    public bool realTime { get; } = realTime;
}

public sealed class WaitPhysicsStep;

public sealed class WaitEndOfFrame;

public sealed class WaitCondition(Func<bool> condition, bool until) : IWaitable
{
    public bool keepWaiting => until ? !condition() : condition();
}
