using System.Diagnostics;
using Engine;

namespace Kestrune.Bench;

/// <summary>
/// Runs a scene's frames as a window at the given rate does: at most one every frame time of wall time (the jobs run
/// between frames as they do in the game), each frame's main-thread work timed; frames given a name are explained
/// by <see cref="SlowFrames"/> when it records.
/// </summary>
sealed class FramePace(float frameSeconds, SlowFrames? slow = null)
{
    readonly Stopwatch _wall = Stopwatch.StartNew();
    readonly Stopwatch _frame = new();
    double _next;

    public double Frame(SceneRunner runner, string? name = null)
    {
        if (name is not null) slow?.Before();
        _frame.Restart();
        runner.RunFrame(frameSeconds);
        double ms = _frame.Elapsed.TotalMilliseconds;
        if (name is not null) slow?.After(ms, name);
        _next = Math.Max(_next + frameSeconds * 1000, _wall.Elapsed.TotalMilliseconds);
        while (_next - _wall.Elapsed.TotalMilliseconds > 1.5) Thread.Sleep(1);
        while (_wall.Elapsed.TotalMilliseconds < _next) Thread.SpinWait(20);
        return ms;
    }
}
