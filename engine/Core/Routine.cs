using System.Collections;

namespace Engine;

/// <summary>Handle of a running routine. Yield it from another routine to wait for it to finish.</summary>
public sealed class Routine
{
    internal readonly Stack<IEnumerator> Frames = new();

    internal Routine(Component owner, IEnumerator body, string? methodName)
    {
        Owner = owner;
        MethodName = methodName;
        Frames.Push(body);
    }

    public Component Owner { get; }
    internal string? MethodName { get; }
    public bool isRunning => !IsFinished;
    internal bool IsFinished;

    // What the routine waits for right now.
    internal WaitKind Kind;
    internal float ResumeAt;
    /// <summary>The frame in which the routine last yielded: "next frame" means a later one.</summary>
    internal int YieldedAt;
    internal IWaitable? Waitable;
    internal Routine? Awaited;

    public void Stop() => IsFinished = true;
}

enum WaitKind { NextFrame, ScaledTime, RealTime, PhysicsStep, EndOfFrame, Waitable, Routine }
