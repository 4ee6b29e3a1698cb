using System.Collections;

namespace Engine;

/// <summary>
/// Runs the routines of the current runner's scenes. Routines advance on the main thread: after the frame
/// callbacks (frames, seconds, waitables), after each physics step, and at the end of the frame.
/// </summary>
public sealed class RoutineScheduler
{
    readonly List<Routine> _routines = new();

    public int Count => _routines.Count(r => !r.IsFinished);

    /// <summary>
    /// A destroyed owner throws, while an inactive one gives a warning and a handle that is already
    /// finished, so a routine that waits on it goes on at the next frame pass.
    /// </summary>
    internal Routine Start(Component owner, IEnumerator body)
    {
        if (owner.isDestroyed) throw new InvalidOperationException($"cannot start a routine on destroyed {owner}");
        var routine = new Routine(owner, body, MethodNameOf(body));
        if (!owner.sceneObject.IsLive)
        {
            Log.Warning($"routine not started: '{owner.name}' ({owner.GetType().Name}) is inactive");
            routine.IsFinished = true;
            return routine;
        }
        // Added before its first step, so that a stop by name or owner made within that step finds
        // it.
        _routines.Add(routine);
        // A routine runs its first step at once, like a method call.
        Advance(routine);
        return routine;
    }

    // Iterator type → its method's name, worked out once per type: routines start every few frames in play.
    static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, string?> MethodNames = new();

    static string? MethodNameOf(IEnumerator body) => MethodNames.GetOrAdd(body.GetType(), static type =>
    {
        // Compiler-generated iterator types are named "<Method>d__N".
        var n = type.Name;
        int end = n.IndexOf('>');
        return n.StartsWith('<') && end > 1 ? n[1..end] : null;
    });

    internal void StopByName(Component owner, string methodName)
    {
        foreach (var r in _routines)
            if (r.Owner == owner && r.MethodName == methodName) r.IsFinished = true;
    }

    internal void StopAll(Component owner)
    {
        foreach (var r in _routines)
            if (r.Owner == owner) r.IsFinished = true;
    }

    internal void StopAllOf(SceneObject obj)
    {
        foreach (var r in _routines)
            if (r.Owner.sceneObject == obj) r.IsFinished = true;
    }

    internal void Clear() => _routines.Clear();

    internal void ResumeAfterPhysicsStep() => ResumeWhere(r => r.Kind == WaitKind.PhysicsStep);

    internal void ResumeAfterFrame() => ResumeWhere(r => r.Kind switch
    {
        // A routine that yielded in this frame's callbacks (one started from OnFrame or OnStart) waits for the next.
        WaitKind.NextFrame => Time.frameCount > r.YieldedAt,
        WaitKind.ScaledTime => Time.time >= r.ResumeAt,
        WaitKind.RealTime => Time.realtimeSinceStartup >= r.ResumeAt,
        WaitKind.Waitable => !r.Waitable!.keepWaiting,
        WaitKind.Routine => r.Awaited!.IsFinished,
        _ => false,
    });

    internal void ResumeAtEndOfFrame() => ResumeWhere(r => r.Kind == WaitKind.EndOfFrame);

    void ResumeWhere(Func<Routine, bool> due)
    {
        // Routines started while resuming wait for the next pass.
        int count = _routines.Count;
        for (int i = 0; i < count; i++)
        {
            var r = _routines[i];
            if (r.IsFinished) continue;
            // Deactivating the owner ends its routines for good; they do not continue when it
            // becomes active again.
            if (r.Owner.isDestroyed || !r.Owner.sceneObject.IsLive) { r.IsFinished = true; continue; }
            bool isDue;
            // The test can run game code through keepWaiting, so an exception ends this routine
            // and the others still get their turn.
            try { isDue = due(r); }
            catch (Exception e) { SceneRunner.ReportException(r.Owner, "routine wait", e); r.IsFinished = true; continue; }
            if (isDue) Advance(r);
        }
        _routines.RemoveAll(r => r.IsFinished);
    }

    /// <summary>
    /// Frames is a call stack of enumerators. A yielded enumerator is pushed and takes its first
    /// step at once; when it ends it is popped and the one that yielded it continues, without a
    /// frame in between.
    /// </summary>
    void Advance(Routine r)
    {
        while (r.Frames.Count > 0)
        {
            var top = r.Frames.Peek();
            bool more;
            try { more = top.MoveNext(); }
            catch (Exception e)
            {
                SceneRunner.ReportException(r.Owner, "routine " + (r.MethodName ?? "?"), e);
                r.IsFinished = true;
                return;
            }
            // The step may have stopped its own routine, in which case whatever it yielded is
            // ignored.
            if (r.IsFinished) return;
            if (!more) { r.Frames.Pop(); continue; }
            if (top.Current is IEnumerator nested) { r.Frames.Push(nested); continue; }
            SetWait(r, top.Current);
            return;
        }
        r.IsFinished = true;
    }

    static void SetWait(Routine r, object? yielded)
    {
        r.Waitable = null;
        r.Awaited = null;
        r.YieldedAt = Time.frameCount;
        switch (yielded)
        {
            case null:
                r.Kind = WaitKind.NextFrame;
                break;
            case WaitSeconds s:
                r.Kind = s.realTime ? WaitKind.RealTime : WaitKind.ScaledTime;
                r.ResumeAt = (s.realTime ? Time.realtimeSinceStartup : Time.time) + s.seconds;
                break;
            case WaitPhysicsStep:
                r.Kind = WaitKind.PhysicsStep;
                break;
            case WaitEndOfFrame:
                r.Kind = WaitKind.EndOfFrame;
                break;
            case Routine other:
                r.Kind = WaitKind.Routine;
                r.Awaited = other;
                break;
            case IWaitable w:
                r.Kind = WaitKind.Waitable;
                r.Waitable = w;
                break;
            default:
                r.Kind = WaitKind.NextFrame;
                break;
        }
    }
}
