using Engine;

namespace Kits.Analytics;

/// <summary>
/// Process-wide stand-in for a mobile analytics SDK: an asynchronous dependency check, a collection switch and
/// events with one named parameter. Delivered events are appended to a JSON-lines file in the user's data folder
/// (<see cref="FilePath"/>) and kept in <see cref="Memory"/>. Nothing leaves the machine. Events are logged on the
/// main thread; the check completes on a worker thread.
/// </summary>
public static class AnalyticsSdk
{
    /// <summary>The standard screen-view event and its screen-name parameter.</summary>
    public const string ScreenViewEvent = "screen_view";
    public const string ScreenNameParameter = "screen_name";

    /// <summary>The variable naming another data folder (tests use a temporary one).</summary>
    public const string DataFolderVariable = DataFolder.Variable;

    /// <summary>analytics.jsonl in the data folder: $KESTRUNE_DATA when set, else a Kestrune folder of the user's local data.</summary>
    public static string DefaultFilePath => DataFolder.Sub("analytics.jsonl");

    // The file the last warning was about: an unwritable file is warned of once, not at every event.
    static string? s_warnedFile;

    /// <summary>False turns delivery off for the whole process (the app's --no-analytics): nothing is written or kept.</summary>
    public static bool DeliveryEnabled { get; set; } = true;

    /// <summary>Set by <see cref="SetAnalyticsCollectionEnabled"/>; events are dropped until it is true.</summary>
    public static bool CollectionEnabled { get; private set; }

    public static string FilePath
    {
        get => _filePath ??= DefaultFilePath;
        set => _filePath = value;
    }
    static string? _filePath;

    public static MemoryAnalyticsSink Memory { get; } = new();

    /// <summary>
    /// Checks on a worker thread whether the SDK can run (<see cref="DependencyCheck.Platform"/> unless another
    /// check is handed in); continue with <c>ContinueOnMainThread</c>.
    /// </summary>
    public static Task<DependencyStatus> CheckAndFixDependenciesAsync(DependencyCheck? check = null)
    {
        KitsHost.Ensure();
        return (check ?? DependencyCheck.Platform).Run();
    }

    public static void SetAnalyticsCollectionEnabled(bool enabled) => CollectionEnabled = enabled;

    public static void LogEvent(string name, string parameterName, long value) => Deliver(name, parameterName, value, null);

    public static void LogEvent(string name, string parameterName, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Deliver(name, parameterName, null, value);
    }

    public static void LogScreenView(string screenName) => LogEvent(ScreenViewEvent, ScreenNameParameter, screenName);

    /// <summary>Events whose line reached the file since the process started (or the last <see cref="Reset"/>).</summary>
    public static long WrittenEvents { get; private set; }

    /// <summary>Back to a fresh process: collection off, delivery on, the default file, an empty memory (tests).</summary>
    public static void Reset()
    {
        DeliveryEnabled = true;
        CollectionEnabled = false;
        _filePath = null;
        s_warnedFile = null;
        WrittenEvents = 0;
        Memory.Clear();
    }

    static void Deliver(string name, string parameterName, long? number, string? text)
    {
        if (string.IsNullOrWhiteSpace(name)) throw new ArgumentException("an analytics event needs a name", nameof(name));
        if (string.IsNullOrWhiteSpace(parameterName)) throw new ArgumentException($"event '{name}' needs a parameter name", nameof(parameterName));
        if (!DeliveryEnabled || !CollectionEnabled) return;
        var e = new AnalyticsEvent(DateTimeOffset.UtcNow, name, parameterName, number, text);
        Memory.Add(e);
        string file = FilePath;
        try
        {
            JsonLinesAnalyticsFile.Append(file, e);
            WrittenEvents++;
            if (s_warnedFile == file) s_warnedFile = null;
        }
        catch (Exception x) when (x is IOException or UnauthorizedAccessException)
        {
            if (s_warnedFile == file) return;
            s_warnedFile = file;
            Log.Warning($"analytics events cannot be written to {file}: {x.Message} (said once, until a write succeeds)");
        }
    }
}
