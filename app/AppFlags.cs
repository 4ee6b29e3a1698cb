/*
 * Maps each command-line flag to a function that takes the current options and the value text and
 * returns a changed copy of the options. Find picks the table entry for a flag, and Usage builds
 * the help text from the same table, so parsing and help cannot list different flags. The value
 * checks run inside an entry's function: a bad value throws before the copy is made, and the
 * options stay as they were. When a flag is given again, the later value replaces the earlier one,
 * and "--input" also clears whichever of its two forms was set before. Path checks look at the
 * disk while the flag is applied.
 */
using System.Globalization;

namespace Kestrune.App;

/// <summary>
/// Every flag of the command line, in the order of the help text. A new flag is one entry here and one property
/// of <see cref="AppOptions"/>; its value check throws <see cref="UsageException"/> with the one line shown.
/// </summary>
static class AppFlags
{
    /// <summary>
    /// Order matters twice: the help prints in it, and Find returns the first match, so a second
    /// entry with the same name would never be reached. The flag name repeated inside a function
    /// only goes into error text and must be kept equal to the entry's name by hand. A line break
    /// in a help text continues in the text column, and an entry may have several help pairs, as
    /// "--input" does.
    /// </summary>
    public static readonly AppFlag[] All =
    [
        AppFlag.Value("--scene", (o, v) => o with { Scene = NonEmpty("--scene", v) },
            ("--scene NAME", "start in this scene of the build (default: the first)")),
        AppFlag.Switch("--list-scenes", o => o with { ListScenes = true },
            ("--list-scenes", "print the scenes of the build and exit")),
        AppFlag.Switch("--headless", o => o with { Headless = true },
            ("--headless", "run without a window")),
        AppFlag.Value("--frames", (o, v) => o with { Frames = PositiveInt("--frames", v) },
            ("--frames N", "run N frames, then exit (headless default: 600)")),
        AppFlag.Value("--dt", (o, v) => o with { FrameTime = FrameSeconds("--dt", v) },
            ("--dt S", "fixed frame time in seconds, 0.0001 to 1 (headless default: 1/60)")),
        AppFlag.Value("--window", (o, v) => WindowSize(o, "--window", v),
            ("--window WxH", "window size, or the virtual screen of a headless run (default: 1280x720)")),
        AppFlag.Switch("--fullscreen", o => o with { Fullscreen = true },
            ("--fullscreen", "open the window full screen")),
        AppFlag.Value("--screenshot", (o, v) => o with { ScreenshotFile = WritableFile("--screenshot", v) },
            ("--screenshot FILE", "save a screenshot (PNG) of the last frame (needs a window)")),
        AppFlag.Value("--audio-out", (o, v) => o with { AudioOutFile = WritableFile("--audio-out", v) },
            ("--audio-out FILE", "write the game's sound mix to a WAV file (48 kHz stereo), headless or in a window")),
        AppFlag.Value("--master-volume", (o, v) => o with { MasterVolume = Volume("--master-volume", v) },
            ("--master-volume V", "volume of all sound, from 0 to 1 (default 1)")),
        AppFlag.Value("--effects-volume", (o, v) => o with { EffectsVolume = Volume("--effects-volume", v) },
            ("--effects-volume V", "volume of the shots, blasts and interface sounds, from 0 to 1 (default 1)")),
        AppFlag.Value("--music-volume", (o, v) => o with { MusicVolume = Volume("--music-volume", v) },
            ("--music-volume V", "volume of the music and the ambience, from 0 to 1 (default 1)")),
        AppFlag.Switch("--no-camera-shake", o => o with { NoCameraShake = true },
            ("--no-camera-shake", "blasts do not shake the camera")),
        AppFlag.Value("--input", (o, v) => Input(o, "--input", v),
            ("--input FILE", "play scripted input from a file"),
            ("--input random", "play random input (clicks, drags, wheel, the scene's keys; closes\nadvertisements) seeded by --seed, staying in the start scene")),
        AppFlag.Switch("--scene-changes", o => o with { SceneChanges = true },
            ("--scene-changes", "with --input random: change to a random scene of the build now and then")),
        AppFlag.Value("--compute", (o, v) => o with { Compute = ComputeDevice("--compute", v) },
            ("--compute cpu|auto", "compute device: the CPU, or the best one found (default: auto)")),
        AppFlag.Switch("--no-analytics", o => o with { NoAnalytics = true },
            ("--no-analytics", "send no analytics events")),
        AppFlag.Value("--seed", (o, v) => o with { Seed = AnyInt("--seed", v) },
            ("--seed N", "seed of the random generators")),
        AppFlag.Value("--report", (o, v) => o with { ReportFile = WritableFile("--report", v) },
            ("--report FILE", "write a JSON run report at exit")),
        AppFlag.Switch("--render-icons", o => o with { RenderIcons = true },
            ("--render-icons", "render every scene of the build into its icon\n(content/resources/PlanetsIcons/NAME.png; needs a display)")),
        AppFlag.Value("--touch-bridge", (o, v) => o with { TouchBridgePort = BridgePort("--touch-bridge", v) },
            ("--touch-bridge PORT", "serve a touch page for a phone on 127.0.0.1:PORT; its touches drive the game\n(any: a free port the system picks; the page's address is printed)")),
        AppFlag.Value("--touch-bridge-address", (o, v) => o with { TouchBridgeAddress = Address("--touch-bridge-address", v) },
            ("--touch-bridge-address ADDR", "let the touch bridge listen on ADDR instead (0.0.0.0: every interface); warns")),
        AppFlag.Value("--saves", (o, v) => o with { Saves = OnOff("--saves", v) },
            ("--saves on|off", "keep planet and sandbox saves in the data folder's saves/ (default: on in a\nlive window session, off in headless and scripted runs)")),
        AppFlag.Value("--record", (o, v) => o with { RecordFile = WritableFile("--record", v) },
            ("--record FILE", "record the session (input, frame times, seed, scene, saves read) for --input")),
        AppFlag.Value("--keep-replays", (o, v) => o with { KeepReplays = OnOff("--keep-replays", v) },
            ("--keep-replays on|off", "keep each live window session in the data folder's replays/ (the last 10;\ndefault: on)")),
        AppFlag.Value("--capture", (o, v) => o with { CaptureDir = CaptureFolder("--capture", v) },
            ("--capture DIR", "with a replay (--input SESSION) in a window: write a PNG of every frame into DIR")),
        AppFlag.Value("--capture-every", (o, v) => o with { CaptureEvery = PositiveInt("--capture-every", v) },
            ("--capture-every N", "capture every Nth frame instead")),
        AppFlag.Switch("--verbose", o => o with { Verbose = true },
            ("--verbose", "also print the debug lines of the log")),
        AppFlag.Switch("--help", o => o with { Help = true },
            ("--help", "show this help")) with { Aliases = ["-h"] },
    ];

    /// <summary>
    /// Compares the whole string, case included, and gives null when nothing matches. The caller
    /// has to cut off "=value" first: "--seed" is found, "--seed=5" and "--Seed" are not.
    /// </summary>
    public static AppFlag? Find(string flag) => Array.Find(All, f => f.Answers(flag));

    public static string Usage() =>
        string.Join("\n", All.SelectMany(f => f.HelpLines()).Prepend("usage: Kestrune [options]"));

    // ---- value checks ----

    static AppOptions Input(AppOptions o, string flag, string v) =>
        v == "random" ? o with { RandomInput = true, InputFile = null } : o with { InputFile = ExistingFile(flag, v), RandomInput = false };

    /// <summary>
    /// Returns the value untrimmed. The path checks call this first because Path.GetFullPath throws
    /// an ArgumentException on an empty path, which would not be a usage error.
    /// </summary>
    static string NonEmpty(string flag, string v) =>
        string.IsNullOrWhiteSpace(v) ? throw new UsageException($"{flag} needs a value") : v;

    /// <summary>
    /// NumberStyles.None allows digits alone, so "+5", " 5" and "1,000" are refused. "007" gives 7,
    /// while "2147483648" does not fit an int and fails with the same message as "0".
    /// </summary>
    static int PositiveInt(string flag, string v) =>
        int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n > 0
            ? n : throw new UsageException($"{flag} expects a whole number above 0, got '{v}'");

    // "any" asks the system for a free port (0 to the bridge, which reports the one it got); 0 itself stays refused.
    static int BridgePort(string flag, string v) =>
        v == "any" ? 0 : int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n is >= 1 and <= 65535
            ? n : throw new UsageException($"{flag} expects a port from 1 to 65535 or any, got '{v}'");

    /// <summary>
    /// Takes IPv6 addresses as well as IPv4. A host name such as "localhost" is refused, since
    /// nothing is looked up.
    /// </summary>
    static System.Net.IPAddress Address(string flag, string v) =>
        System.Net.IPAddress.TryParse(v, out var a) ? a : throw new UsageException($"{flag} expects an IP address such as 0.0.0.0 or 192.168.1.20, got '{v}'");

    /// <summary>
    /// Zero and negative seeds are valid: "-5" gives -5. A given 0 still differs from no seed at
    /// all, because a replay is refused when a seed is named that is not the recorded one.
    /// </summary>
    static int AnyInt(string flag, string v) =>
        int.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n)
            ? n : throw new UsageException($"{flag} expects a whole number, got '{v}'");

    /// <summary>
    /// The invariant culture makes "0.5" mean the same on every system, and "0,5" is refused.
    /// "5e-1" passes as 0.5; "NaN" parses but fails both comparisons.
    /// </summary>
    static float Volume(string flag, string v) =>
        float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out float x) && x >= 0 && x <= 1
            ? x : throw new UsageException($"{flag} expects a volume from 0 to 1, got '{v}'");
    /// <summary>Shortest fixed frame a run may ask for: below it the game clock would hardly move (1e-45 s is a float above 0).</summary>
    public const float MinFrameTime = 1e-4f;

    /// <summary>
    /// Both ends are included, so "0.0001" and "1" pass. The value must be a plain number: "1/60"
    /// does not parse, "0.0166667" does.
    /// </summary>
    static float FrameSeconds(string flag, string v) =>
        float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out float s) && s >= MinFrameTime && s <= 1 && float.IsFinite(s)
            ? s : throw new UsageException($"{flag} expects seconds from 0.0001 to 1, got '{v}'");

    /// <summary>
    /// Returns whole options rather than a number because width and height are set together,
    /// through WithWindowSize.
    /// </summary>
    static AppOptions WindowSize(AppOptions o, string flag, string v)
    {
        // "1280X720" splits into "1280" and "720". "1280x720x2" gives three parts and "x720" an
        // empty first one, so both fall through to the throw, as does a side of 0 or above 16384.
        var parts = v.Split('x', 'X');
        if (parts.Length == 2 && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w) &&
            int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h) && w is > 0 and <= 16384 && h is > 0 and <= 16384)
            return o.WithWindowSize(w, h);
        throw new UsageException($"{flag} expects WIDTHxHEIGHT such as 1280x720, got '{v}'");
    }

    // The folder is made when missing; the captured frames go inside it and nowhere else.
    static string CaptureFolder(string flag, string v)
    {
        // Made absolute here, so a later change of the working directory does not move the output.
        var full = Path.GetFullPath(NonEmpty(flag, v));
        // Tested before the folder is made, since CreateDirectory would fail on an existing file
        // with a less direct message.
        if (File.Exists(full)) throw new UsageException($"{flag} expects a folder, '{v}' is a file");
        // Makes missing parent folders too and accepts a folder that already exists. The folder
        // stays on disk even if a later flag is refused.
        try { Directory.CreateDirectory(full); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new UsageException($"{flag}: cannot make the folder '{v}': {e.Message}");
        }
        return full;
    }

    /// <summary>
    /// Exact lower-case words only: "On", "true" and "1" are refused.
    /// </summary>
    static bool OnOff(string flag, string v) => v switch
    {
        "on" => true,
        "off" => false,
        _ => throw new UsageException($"{flag} expects on or off, got '{v}'"),
    };

    /// <summary>
    /// AppHost translates this mode into the engine's own enum and treats everything except Cpu as
    /// Auto, so a new mode needs a case there as well.
    /// </summary>
    static ComputeMode ComputeDevice(string flag, string v) => v switch
    {
        "cpu" => ComputeMode.Cpu,
        "auto" => ComputeMode.Auto,
        _ => throw new UsageException($"{flag} expects cpu or auto, got '{v}'"),
    };

    /// <summary>
    /// Checks the path without creating or opening the file, so missing write permission shows up
    /// only when the run writes it. Unlike the capture folder, a missing parent folder is an error
    /// and is not made.
    /// </summary>
    static string WritableFile(string flag, string v)
    {
        var full = Path.GetFullPath(NonEmpty(flag, v));
        // Null for a root path, which has no parent; for "out/run.json" it is the full path of
        // "out".
        var dir = Path.GetDirectoryName(full);
        if (Directory.Exists(full)) throw new UsageException($"{flag} expects a file, '{v}' is a folder");
        return dir is null || Directory.Exists(dir) ? full : throw new UsageException($"{flag}: folder '{dir}' does not exist");
    }

    /// <summary>
    /// File.Exists returns false for an empty path or a folder instead of throwing, so no other
    /// check is needed first. A file really called "random" must be given as "./random", because
    /// Input takes the bare word for random play.
    /// </summary>
    static string ExistingFile(string flag, string v) =>
        File.Exists(v) ? Path.GetFullPath(v) : throw new UsageException($"{flag}: file '{v}' does not exist");
}
