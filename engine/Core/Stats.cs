namespace Engine;

/// <summary>
/// Named counters that subsystems publish for the frame-rate overlay and the run report.
/// A counter is either a stored value or a function read on demand. Counters of the process (a subsystem's totals)
/// are published with <see cref="Publish(string, Func{double})"/>; counters that read a scene's objects are published
/// for that scene with <see cref="PublishFor"/> and go when it unloads, so a stat never keeps an unloaded scene's
/// objects alive. A scene's counter hides a process counter of the same name. Main thread.
/// </summary>
public static class Stats
{
    static readonly SortedDictionary<string, Func<double>> Sources = new(StringComparer.Ordinal);
    static readonly Dictionary<string, double> Values = new(StringComparer.Ordinal);
    static readonly Dictionary<Scene, SortedDictionary<string, Func<double>>> SceneSources = new();
    static readonly SortedDictionary<string, string> Texts = new(StringComparer.Ordinal);

    public static void Set(string name, double value)
    {
        Values[name] = value;
        Sources[name] = () => Values.TryGetValue(name, out var v) ? v : 0;
    }

    public static void Add(string name, double amount = 1) => Set(name, Get(name) + amount);

    /// <summary>Publishes a process counter that is read each time the stats are taken.</summary>
    public static void Publish(string name, Func<double> read) => Sources[name] = read;

    /// <summary>
    /// Publishes a counter owned by <paramref name="scene"/>: read each time the stats are taken while the scene is
    /// loaded, and dropped, with everything <paramref name="read"/> holds on to, when it unloads.
    /// </summary>
    public static void PublishFor(Scene scene, string name, Func<double> read)
    {
        ArgumentNullException.ThrowIfNull(scene);
        if (!SceneSources.TryGetValue(scene, out var sources))
            SceneSources[scene] = sources = new SortedDictionary<string, Func<double>>(StringComparer.Ordinal);
        sources[name] = read;
    }

    /// <summary>
    /// Publishes a counter for the scene of <paramref name="owner"/> (the active scene when the owner is in none yet):
    /// for counters that read a component of that scene.
    /// </summary>
    public static void PublishFor(Component owner, string name, Func<double> read)
    {
        var scene = owner.sceneObject?.scene ?? SceneRunner.Current?.ActiveScene
            ?? throw new InvalidOperationException($"stat '{name}': {owner.GetType().Name} is in no scene and no scene is running");
        PublishFor(scene, name, read);
    }

    /// <summary>Drops every counter <paramref name="scene"/> published; the runner calls it as the scene unloads.</summary>
    public static void ReleaseScene(Scene scene) => SceneSources.Remove(scene);

    /// <summary>How many counters scenes still publish (0 once every scene that published has unloaded).</summary>
    public static int SceneCounterCount => SceneSources.Values.Sum(s => s.Count);

    public static void Remove(string name)
    {
        Sources.Remove(name);
        Values.Remove(name);
        foreach (var sources in SceneSources.Values) sources.Remove(name);
    }

    public static double Get(string name) => Find(name) is { } read ? read() : 0;

    public static bool Has(string name) => Find(name) is not null;

    static Func<double>? Find(string name)
    {
        foreach (var sources in SceneSources.Values)
            if (sources.TryGetValue(name, out var read)) return read;
        return Sources.TryGetValue(name, out var process) ? process : null;
    }

    /// <summary>Every counter by name, read now.</summary>
    public static SortedDictionary<string, double> Snapshot()
    {
        var result = new SortedDictionary<string, double>(StringComparer.Ordinal);
        foreach (var (name, read) in Sources) result[name] = Read(name, read);
        foreach (var sources in SceneSources.Values)
            foreach (var (name, read) in sources) result[name] = Read(name, read);
        return result;
    }

    static double Read(string name, Func<double> read)
    {
        try { return read(); }
        catch (Exception e) { Failures.Report($"stat '{name}'", e); return double.NaN; }
    }

    /// <summary>A named text such as the compute device, reported beside the numbers.</summary>
    public static void SetText(string name, string text) => Texts[name] = text;

    public static string? GetText(string name) => Texts.TryGetValue(name, out var t) ? t : null;

    public static SortedDictionary<string, string> TextSnapshot() => new(Texts, StringComparer.Ordinal);

    public static void Clear()
    {
        Sources.Clear();
        Values.Clear();
        SceneSources.Clear();
        Texts.Clear();
    }
}
