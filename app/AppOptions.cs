using System.Globalization;

namespace Kestrune.App;

/// <summary>What the command line asked for. <see cref="Parse"/> throws <see cref="UsageException"/> on bad input.</summary>
public sealed record AppOptions
{
    public const float DefaultFrameTime = 1f / 60;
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
    public bool WindowSizeGiven { get; init; }
    public string? ReportFile { get; init; }
    public bool Help { get; init; }
    public bool Fullscreen { get; init; }
    public string? ScreenshotFile { get; init; }
    /// <summary>--audio-out: the WAV file the game's own mix is written to (48 kHz stereo, at the game's pace).</summary>
    public string? AudioOutFile { get; init; }
    public string? InputFile { get; init; }
    /// <summary>--input random: random clicks, holds, drags, wheel, keys and scene changes, seeded by --seed.</summary>
    public bool RandomInput { get; init; }
    public ComputeMode Compute { get; init; } = ComputeMode.Auto;
    public bool NoAnalytics { get; init; }
    public int? Seed { get; init; }
    public bool RenderIcons { get; init; }
    /// <summary>Port of the touch bridge's page and socket; null runs without the bridge.</summary>
    public int? TouchBridgePort { get; init; }
    /// <summary>Where the touch bridge listens; null is the loopback address.</summary>
    public System.Net.IPAddress? TouchBridgeAddress { get; init; }
    /// <summary>--saves on|off; null: on in a live window session, off in headless and scripted runs.</summary>
    public bool? Saves { get; init; }

    /// <summary>
    /// Whether the run keeps planet and sandbox saves: a scripted or headless run must play the same every time,
    /// so only a live window session (no --frames, --input or --screenshot) does unless --saves says otherwise.
    /// </summary>
    public bool SavesOn(bool windowed) =>
        Saves ?? (windowed && Frames is null && InputFile is null && !RandomInput && ScreenshotFile is null);

    public const string Usage = """
        usage: Kestrune [options]
          --scene NAME        start in this scene of the build (default: the first)
          --list-scenes       print the scenes of the build and exit
          --headless          run without a window
          --frames N          run N frames, then exit (headless default: 600)
          --dt S              fixed frame time in seconds (headless default: 1/60)
          --window WxH        window size, or the virtual screen of a headless run (default: 1280x720)
          --fullscreen        open the window full screen
          --screenshot FILE   save a screenshot (PNG) of the last frame (needs a window)
          --audio-out FILE    write the game's sound mix to a WAV file (48 kHz stereo), headless or in a window
          --input FILE        play scripted input from a file
          --input random      play random input (clicks, drags, keys, scene changes) seeded by --seed
          --compute cpu|auto  compute device: the CPU, or the best one found (default: auto)
          --no-analytics      send no analytics events
          --seed N            seed of the random generators
          --report FILE       write a JSON run report at exit
          --render-icons      render every scene of the build into its icon
                              (content/resources/PlanetsIcons/NAME.png; needs a display)
          --touch-bridge PORT serve a touch page for a phone on 127.0.0.1:PORT; its touches drive the game
          --touch-bridge-address ADDR
                              let the touch bridge listen on ADDR instead (0.0.0.0: every interface); warns
          --saves on|off      keep planet and sandbox saves in the data folder's saves/ (default: on in a
                              live window session, off in headless and scripted runs)
          --help              show this help
        """;

    /// <summary>The player's settings with this command line's window choices on top, for the run.</summary>
    public GameSettings ApplyTo(GameSettings settings) => settings with
    {
        windowWidth = WindowSizeGiven ? WindowWidth : settings.windowWidth,
        windowHeight = WindowSizeGiven ? WindowHeight : settings.windowHeight,
        fullscreen = Fullscreen || (!WindowSizeGiven && settings.fullscreen),
    };

    public static AppOptions Parse(IReadOnlyList<string> args)
    {
        var options = new AppOptions();
        for (int i = 0; i < args.Count; i++)
        {
            var (flag, inline) = Split(args[i]);
            string Value() => inline ?? (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)
                ? args[++i] : throw new UsageException($"{flag} needs a value"));
            options = Apply(options, flag, Value, inline is not null);
        }
        if (options.TouchBridgeAddress is not null && options.TouchBridgePort is null)
            throw new UsageException("--touch-bridge-address needs --touch-bridge PORT");
        if (options.Headless && options.ScreenshotFile is not null)
            throw new UsageException("--screenshot needs a window to draw the picture, and --headless runs without one");
        return options;
    }

    static (string flag, string? inline) Split(string arg)
    {
        int eq = arg.IndexOf('=');
        return arg.StartsWith("--", StringComparison.Ordinal) && eq > 2 ? (arg[..eq], arg[(eq + 1)..]) : (arg, null);
    }

    static AppOptions Apply(AppOptions o, string flag, Func<string> value, bool hasInline)
    {
        AppOptions Switch(AppOptions set) => hasInline ? throw new UsageException($"{flag} takes no value") : set;
        return flag switch
        {
            "--scene" => o with { Scene = NonEmpty(flag, value()) },
            "--list-scenes" => Switch(o with { ListScenes = true }),
            "--headless" => Switch(o with { Headless = true }),
            "--frames" => o with { Frames = PositiveInt(flag, value()) },
            "--dt" => o with { FrameTime = FrameSeconds(flag, value()) },
            "--window" => WindowSize(o, flag, value()),
            "--report" => o with { ReportFile = WritableFile(flag, value()) },
            "--help" or "-h" => Switch(o with { Help = true }),
            "--fullscreen" => Switch(o with { Fullscreen = true }),
            "--screenshot" => o with { ScreenshotFile = WritableFile(flag, value()) },
            "--input" => InputOption(o, flag, value()),
            "--audio-out" => o with { AudioOutFile = WritableFile(flag, value()) },
            "--compute" => o with { Compute = ComputeDevice(flag, value()) },
            "--no-analytics" => Switch(o with { NoAnalytics = true }),
            "--seed" => o with { Seed = AnyInt(flag, value()) },
            "--render-icons" => Switch(o with { RenderIcons = true }),
            "--touch-bridge" => o with { TouchBridgePort = Port(flag, value()) },
            "--touch-bridge-address" => o with { TouchBridgeAddress = Address(flag, value()) },
            "--saves" => o with { Saves = OnOff(flag, value()) },
            _ => throw new UsageException($"unknown option '{flag}' (see --help)"),
        };
    }

    static AppOptions InputOption(AppOptions o, string flag, string v) =>
        v == "random" ? o with { RandomInput = true, InputFile = null } : o with { InputFile = ExistingFile(flag, v), RandomInput = false };

    static string NonEmpty(string flag, string v) =>
        string.IsNullOrWhiteSpace(v) ? throw new UsageException($"{flag} needs a value") : v;

    static int PositiveInt(string flag, string v) =>
        int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n > 0
            ? n : throw new UsageException($"{flag} expects a whole number above 0, got '{v}'");

    static int Port(string flag, string v) =>
        int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n is >= 1 and <= 65535
            ? n : throw new UsageException($"{flag} expects a port from 1 to 65535, got '{v}'");

    static System.Net.IPAddress Address(string flag, string v) =>
        System.Net.IPAddress.TryParse(v, out var a) ? a : throw new UsageException($"{flag} expects an IP address such as 0.0.0.0 or 192.168.1.20, got '{v}'");

    static int AnyInt(string flag, string v) =>
        int.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n)
            ? n : throw new UsageException($"{flag} expects a whole number, got '{v}'");

    static float FrameSeconds(string flag, string v) =>
        float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out float s) && s > 0 && s <= 1 && float.IsFinite(s)
            ? s : throw new UsageException($"{flag} expects seconds above 0 and at most 1, got '{v}'");

    static AppOptions WindowSize(AppOptions o, string flag, string v)
    {
        var parts = v.Split('x', 'X');
        if (parts.Length == 2 && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w) &&
            int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h) && w is > 0 and <= 16384 && h is > 0 and <= 16384)
            return o with { WindowWidth = w, WindowHeight = h, WindowSizeGiven = true };
        throw new UsageException($"{flag} expects WIDTHxHEIGHT such as 1280x720, got '{v}'");
    }

    static bool OnOff(string flag, string v) => v switch
    {
        "on" => true,
        "off" => false,
        _ => throw new UsageException($"{flag} expects on or off, got '{v}'"),
    };

    static ComputeMode ComputeDevice(string flag, string v) => v switch
    {
        "cpu" => ComputeMode.Cpu,
        "auto" => ComputeMode.Auto,
        _ => throw new UsageException($"{flag} expects cpu or auto, got '{v}'"),
    };

    static string WritableFile(string flag, string v)
    {
        var full = Path.GetFullPath(NonEmpty(flag, v));
        var dir = Path.GetDirectoryName(full);
        if (Directory.Exists(full)) throw new UsageException($"{flag} expects a file, '{v}' is a folder");
        return dir is null || Directory.Exists(dir) ? full : throw new UsageException($"{flag}: folder '{dir}' does not exist");
    }

    static string ExistingFile(string flag, string v) =>
        File.Exists(v) ? Path.GetFullPath(v) : throw new UsageException($"{flag}: file '{v}' does not exist");
}
