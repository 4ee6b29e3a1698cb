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
    /// <summary>Scaled time since the runner started.</summary>
    public static float time { get; internal set; }
    public static float unscaledTime { get; internal set; }
    public static int frameCount { get; internal set; }
    public static float timeSinceSceneLoad { get; internal set; }
    public static float fixedTime { get; internal set; }
    public static float fixedDeltaTime { get; set; } = 0.02f;
    public static float timeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0 ? throw new ArgumentOutOfRangeException(nameof(value), "timeScale cannot be negative") : value;
    }
    static float _timeScale = 1f;

    /// <summary>Real seconds since the process started (or since the fake clock of a headless run started).</summary>
    public static float realtimeSinceStartup => FixedRealTime ? _fakeRealTime : (float)Clock.Elapsed.TotalSeconds;

    /// <summary>True while inside a physics step: deltaTime then reads fixedDeltaTime.</summary>
    public static bool inPhysicsStep { get; internal set; }

    // Headless runs with a fixed frame time advance "real" time by that step so runs are reproducible.
    internal static bool FixedRealTime;
    internal static float _fakeRealTime;

    internal static void Reset()
    {
        deltaTime = unscaledDeltaTime = time = unscaledTime = timeSinceSceneLoad = fixedTime = 0;
        frameCount = 0;
        fixedDeltaTime = 0.02f;
        _timeScale = 1f;
        _fakeRealTime = 0;
        inPhysicsStep = false;
    }
}
