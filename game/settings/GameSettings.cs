namespace Kestrune;

/// <summary>
/// What the player set on the settings screen, as kept in settings.json: sound, window, frame rate, camera drag,
/// the overlay, the interstitials and the shortcut keys. A new setting is a property here with its default and a row on the screen. Every value is held to its range when read from the file or set
/// (<see cref="Clamped"/>). A plain value; <see cref="SettingsStore"/> owns the current one. Main thread.
/// </summary>
public sealed record GameSettings
{
    /// <summary>The file's format; a newer one than this build knows is refused as unreadable. Version 1 had no keys.</summary>
    public const int CurrentVersion = 2;

    public static readonly (int width, int height)[] WindowSizes =
        [(800, 600), (1024, 768), (1280, 720), (1600, 900), (1920, 1080), (2560, 1440), (720, 1280)];
    /// <summary>Frame-rate caps offered; 0 is no cap.</summary>
    public static readonly int[] FrameRateCaps = [30, 60, 90, 120, 144, 0];

    public int version { get; init; } = CurrentVersion;
    public float masterVolume { get; init; } = 1;
    public float effectsVolume { get; init; } = 1;
    public float musicVolume { get; init; } = 1;
    public bool muted { get; init; }
    public bool fullscreen { get; init; }
    public int windowWidth { get; init; } = 1280;
    public int windowHeight { get; init; } = 720;
    /// <summary>Frames per second the window holds to; 0 runs without a cap.</summary>
    public int frameRateCap { get; init; } = 60;
    public bool vsync { get; init; }
    /// <summary>How far a drag turns the camera, times the game's own speed (0.25 to 3).</summary>
    public float mouseSensitivity { get; init; } = 1;
    /// <summary>An upward drag tilts the camera down instead of up.</summary>
    public bool invertY { get; init; }
    public bool frameRateOverlay { get; init; }
    /// <summary>The house advertisement between planets and on pause (see the ad gate).</summary>
    public bool interstitials { get; init; } = true;
    /// <summary>Blasts shake the camera (a bigger and nearer one more).</summary>
    public bool cameraShake { get; init; } = true;
    /// <summary>The player's keys for the game's shortcuts (<see cref="GameKeys"/>); empty keeps every authored key.</summary>
    public KeyMap keys { get; init; } = KeyMap.Empty;

    /// <summary>The same settings with every number inside its range.</summary>
    public GameSettings Clamped() => this with
    {
        version = CurrentVersion,
        masterVolume = Volume(masterVolume),
        effectsVolume = Volume(effectsVolume),
        musicVolume = Volume(musicVolume),
        windowWidth = Math.Clamp(windowWidth, 160, 7680),
        windowHeight = Math.Clamp(windowHeight, 120, 4320),
        frameRateCap = frameRateCap <= 0 ? 0 : Math.Clamp(frameRateCap, 15, 1000),
        mouseSensitivity = float.IsFinite(mouseSensitivity) ? Math.Clamp(mouseSensitivity, 0.25f, 3f) : 1,
        keys = GameKeys.Clean(keys),
    };

    static float Volume(float v) => float.IsFinite(v) ? Math.Clamp(v, 0, 1) : 1;
}
