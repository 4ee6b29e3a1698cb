namespace Kestrune.App;

/// <summary>
/// What the command line asked for. <see cref="Parse"/> reads the flags of <see cref="AppFlags"/> and throws
/// <see cref="UsageException"/> on bad input.
/// </summary>
public sealed record AppOptions
{
    public const float DefaultFrameTime = 1f / 60;
    /// <summary>
    /// Ends a run that has neither a window to close nor --frames; at the default frame time it
    /// covers 600 / 60 = 10 seconds of game time.
    /// </summary>
    public const int DefaultHeadlessFrames = 600;

    public string? Scene { get; init; }
    public bool ListScenes { get; init; }
    public bool Headless { get; init; }
    /// <summary>Frames to run, then exit; null runs until the window closes (headless: <see cref="DefaultHeadlessFrames"/>).</summary>
    public int? Frames { get; init; }
    /// <summary>Fixed frame time in seconds when given; headless runs use <see cref="DefaultFrameTime"/> otherwise.</summary>
    public float? FrameTime { get; init; }
    public int WindowWidth { get; init; } = 1280;
    public int WindowHeight { get; init; } = 720;
    /// <summary>
    /// --window, --fullscreen or --screenshot was given: a run that cannot open its window then fails instead of
    /// going headless.
    /// </summary>
    public bool WindowAsked => !Headless && (WindowSizeGiven || Fullscreen || ScreenshotFile is not null);
    /// <summary>--window was given (else the size is the default one, and the player's settings choose it).</summary>
    public bool WindowSizeGiven { get; private init; }
    public string? ReportFile { get; init; }
    public bool Help { get; init; }
    public bool Fullscreen { get; init; }
    public string? ScreenshotFile { get; init; }
    /// <summary>--audio-out: the WAV file the game's own mix is written to (48 kHz stereo, at the game's pace).</summary>
    public string? AudioOutFile { get; init; }
    /// <summary>--master-volume, --effects-volume, --music-volume: the mixer's volumes from 0 to 1 (default 1).</summary>
    public float MasterVolume { get; init; } = 1;
    public float EffectsVolume { get; init; } = 1;
    public float MusicVolume { get; init; } = 1;
    /// <summary>--no-camera-shake: blasts leave the camera still.</summary>
    public bool NoCameraShake { get; init; }
    public string? InputFile { get; init; }
    /// <summary>--input random: random clicks, holds, drags, wheel and the scene's keys, seeded by --seed.</summary>
    public bool RandomInput { get; init; }
    /// <summary>--scene-changes: random play also changes scenes now and then; without it the run stays in its start scene.</summary>
    public bool SceneChanges { get; init; }
    public ComputeMode Compute { get; init; } = ComputeMode.Auto;
    public bool NoAnalytics { get; init; }
    /// <summary>--verbose: the console shows the log's debug lines too.</summary>
    public bool Verbose { get; init; }
    public int? Seed { get; init; }
    public bool RenderIcons { get; init; }
    /// <summary>Port of the touch bridge's page and socket; null runs without the bridge.</summary>
    /// <summary>The touch bridge's port; 0 for any free one (--touch-bridge any).</summary>
    public int? TouchBridgePort { get; init; }
    /// <summary>Where the touch bridge listens; null is the loopback address.</summary>
    public System.Net.IPAddress? TouchBridgeAddress { get; init; }
    /// <summary>--record FILE: the session's input, frame times and saves read, as a replayable session file.</summary>
    public string? RecordFile { get; init; }
    /// <summary>--keep-replays on|off: a live window session is kept in the data folder's replays/ (the last 10).</summary>
    public bool KeepReplays { get; init; } = true;
    /// <summary>--capture DIR: one PNG per frame (or every <see cref="CaptureEvery"/>th) of a replay in a window.</summary>
    public string? CaptureDir { get; init; }
    public int CaptureEvery { get; init; } = 1;
    /// <summary>--saves on|off; null: on in a live window session, off in headless and scripted runs.</summary>
    public bool? Saves { get; init; }

    /// <summary>
    /// Whether the run keeps planet and sandbox saves: a scripted or headless run must play the same every time,
    /// so only a live window session (no --frames, --input or --screenshot) does unless --saves says otherwise.
    /// </summary>
    public bool SavesOn(bool windowed) =>
        Saves ?? (windowed && Frames is null && InputFile is null && !RandomInput && ScreenshotFile is null);

    /// <summary>
    /// Whether the run is kept in the data folder's replays/: a live window session (no --frames, --input or
    /// random play) unless --keep-replays off.
    /// </summary>
    public bool KeepsSession(bool windowed) =>
        windowed && KeepReplays && InputFile is null && !RandomInput && Frames is null && ScreenshotFile is null;

    /// <summary>The help text: every flag of <see cref="AppFlags.All"/>.</summary>
    public static string Usage => AppFlags.Usage();

    internal AppOptions WithWindowSize(int width, int height) => this with { WindowWidth = width, WindowHeight = height, WindowSizeGiven = true };

    /// <summary>The player's settings with this command line's window choices on top, for the run.</summary>
    public GameSettings ApplyTo(GameSettings settings) => settings with
    {
        windowWidth = WindowSizeGiven ? WindowWidth : settings.windowWidth,
        windowHeight = WindowSizeGiven ? WindowHeight : settings.windowHeight,
        fullscreen = Fullscreen || (!WindowSizeGiven && settings.fullscreen),
        cameraShake = !NoCameraShake && settings.cameraShake,
    };

    public static AppOptions Parse(IReadOnlyList<string> args)
    {
        var options = new AppOptions();
        for (int i = 0; i < args.Count; i++)
        {
            var (name, inline) = Split(args[i]);
            var flag = AppFlags.Find(name) ?? throw new UsageException($"unknown option '{name}' (see --help)");
            if (!flag.TakesValue)
            {
                if (inline is not null) throw new UsageException($"{name} takes no value");
                options = flag.Apply(options, "");
                continue;
            }
            string value = inline ?? (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)
                ? args[++i] : throw new UsageException($"{name} needs a value"));
            options = flag.Apply(options, value);
        }
        if (options.TouchBridgeAddress is not null && options.TouchBridgePort is null)
            throw new UsageException("--touch-bridge-address needs --touch-bridge PORT");
        if (options.SceneChanges && !options.RandomInput)
            throw new UsageException("--scene-changes needs --input random");
        if (options.CaptureDir is not null && (options.Headless || options.InputFile is null))
            throw new UsageException("--capture needs a replay to capture (--input FILE) and a window to draw it in");
        // Random play changes scenes by itself, not through input, so a recording of it would not replay.
        if (options.RecordFile is not null && options.RandomInput)
            throw new UsageException("--record cannot record random play (--input random): its scene changes are not input; its --seed replays it");
        if (options.CaptureDir is not null && options.ScreenshotFile is not null)
            throw new UsageException("--capture and --screenshot both take the window's picture; use one of them");
        if (options.Headless && options.ScreenshotFile is not null)
            throw new UsageException("--screenshot needs a window to draw the picture, and --headless runs without one");
        return options;
    }

    static (string flag, string? inline) Split(string arg)
    {
        // The first '=' splits, so "--input=a=b.txt" gives the value "a=b.txt". An index above 2
        // demands a name after the dashes: "--=x" stays whole and ends as an unknown option.
        int eq = arg.IndexOf('=');
        return arg.StartsWith("--", StringComparison.Ordinal) && eq > 2 ? (arg[..eq], arg[(eq + 1)..]) : (arg, null);
    }
}
