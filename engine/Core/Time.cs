using System.Diagnostics;

namespace Engine;

/// <summary>
/// The engine clocks, advanced by the scene runner at the start of every frame. Process-wide, main thread.
/// </summary>
public static class Time
{
    static readonly Stopwatch Clock = Stopwatch.StartNew();

    /// <summary>Longest real frame time counted; a stall beyond it is dropped.</summary>
    public const float MaximumDeltaTime = 0.3333333f;

    /// <summary>Scaled time of the current frame in seconds.</summary>
    public static float deltaTime
    {
        get => inPhysicsStep ? fixedDeltaTime : _frameDeltaTime;
        internal set => _frameDeltaTime = value;
    }
    static float _frameDeltaTime;
    public static float unscaledDeltaTime { get; internal set; }

    // The running sums are kept in double precision: a float sum of 1/60 s steps drifts by seconds within hours
    // (21 s after 500,000 frames). The float views round the exact sum.

    /// <summary>Scaled time since the runner started.</summary>
    public static float time => (float)timeAsDouble;
    public static double timeAsDouble { get; internal set; }
    public static float unscaledTime => (float)unscaledTimeAsDouble;
    public static double unscaledTimeAsDouble { get; internal set; }
    public static int frameCount { get; internal set; }
    public static float timeSinceSceneLoad => (float)_timeSinceSceneLoad;
    internal static double _timeSinceSceneLoad;
    public static float fixedTime => (float)fixedTimeAsDouble;
    public static double fixedTimeAsDouble { get; internal set; }
    public static float fixedDeltaTime { get; set; } = 0.02f;
    public static float timeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0 ? throw new ArgumentOutOfRangeException(nameof(value), "timeScale cannot be negative") : value;
    }
    static float _timeScale = 1f;

    /// <summary>Real seconds since the process started (or since the fake clock of a headless run started).</summary>
    public static float realtimeSinceStartup => (float)realtimeSinceStartupAsDouble;
    public static double realtimeSinceStartupAsDouble => FixedRealTime ? _fakeRealTime : Clock.Elapsed.TotalSeconds;

    /// <summary>True while inside a physics step: deltaTime then reads fixedDeltaTime.</summary>
    public static bool inPhysicsStep { get; internal set; }

    // Headless runs with a fixed frame time advance "real" time by that step so runs are reproducible.
    internal static bool FixedRealTime;
    internal static double _fakeRealTime;

    internal static void Reset()
    {
        deltaTime = unscaledDeltaTime = 0;
        timeAsDouble = unscaledTimeAsDouble = _timeSinceSceneLoad = fixedTimeAsDouble = 0;
        frameCount = 0;
        fixedDeltaTime = 0.02f;
        _timeScale = 1f;
        _fakeRealTime = 0;
        inPhysicsStep = false;
    }
}
