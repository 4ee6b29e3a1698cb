using System.Text.Json;
using Engine;

namespace Kestrune;

/// <summary>
/// The player's settings and their file, settings.json in the data folder. <see cref="Load"/> reads it: a missing
/// file gives the defaults; one that cannot be read, is malformed or is of a newer version is named in one warning
/// line, kept beside as settings.json.bad, and the defaults are used. <see cref="Set"/> applies a change and writes
/// the file whole (a temporary file renamed over it). The command line's choices for the run go on top
/// (<see cref="OverrideForRun"/>) and are never written. <see cref="Current"/> is the process's store. Main thread.
/// </summary>
public sealed class SettingsStore
{
    public const string FileName = "settings.json";
    const long MaxBytes = 64 * 1024;

    static readonly JsonSerializerOptions Json = new()
    {
        WriteIndented = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = System.Text.Json.Serialization.JsonUnmappedMemberHandling.Skip,
    };

    GameSettings _saved = new();
    Func<GameSettings, GameSettings>? _runOverride;

    public SettingsStore(string path) => FilePath = Path.GetFullPath(path);

    sealed class Live
    {
        public SettingsStore? store;
    }

    static readonly RunnerLocal<Live> Run = new();

    /// <summary>
    /// The run's store: settings.json in the data folder, not yet read, until the app or a test sets another. A new
    /// runner starts from a new one.
    /// </summary>
    public static SettingsStore Current
    {
        get => Run.Value.store ??= InDataFolder();
        set => Run.Value.store = value;
    }

    /// <summary>A store over settings.json in the data folder, holding the defaults until <see cref="Load"/>.</summary>
    public static SettingsStore InDataFolder() => new(DataFolder.Sub(FileName));

    public string FilePath { get; }

    /// <summary>The settings in force: what was saved, with the command line's choices for this run on top.</summary>
    public GameSettings Effective { get; private set; } = new();

    /// <summary>What the file holds (or will once written).</summary>
    public GameSettings Saved => _saved;

    /// <summary>Raised on the main thread after every change of the settings in force.</summary>
    public event Action<GameSettings>? Changed;

    /// <summary>Reads the file (see the class summary); never throws for a bad file.</summary>
    public GameSettings Load()
    {
        _saved = Read() ?? new GameSettings();
        Publish(_runOverride?.Invoke(_saved) ?? _saved);
        return Effective;
    }

    GameSettings? Read()
    {
        if (!File.Exists(FilePath) && !Directory.Exists(FilePath)) return null;
        string reason;
        try
        {
            var text = Engine.Content.ContentFile.ReadText(FilePath, MaxBytes);
            var read = JsonSerializer.Deserialize<GameSettings>(text, Json) ?? throw new JsonException("the file holds null");
            if (read.version > GameSettings.CurrentVersion)
                throw new JsonException($"it is version {read.version}, newer than this build's {GameSettings.CurrentVersion}");
            if (read.version < 1) throw new JsonException($"its version {read.version} is not a settings version");
            return read.Clamped();
        }
        catch (JsonException e) { reason = e.Message; }
        catch (Engine.Content.ContentLoadException e) { reason = e.Message; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { reason = e.Message; }
        SetAside(reason);
        return null;
    }

    void SetAside(string reason)
    {
        string? kept = Engine.Saves.SaveFile.SetAside(FilePath, out string? failure);
        Log.Warning(kept is not null
            ? $"settings: {FilePath} cannot be used ({reason}); it is kept as {kept} and the defaults apply"
            : $"settings: {FilePath} cannot be used ({reason}) nor moved aside ({failure}); the defaults apply");
    }

    /// <summary>The command line's choices, applied over the saved settings for this run only.</summary>
    public void OverrideForRun(Func<GameSettings, GameSettings> apply)
    {
        _runOverride = apply;
        Publish(apply(_saved));
    }

    /// <summary>
    /// Applies the player's change to the saved settings and to those in force (so a choice the player makes wins
    /// over the command line's from then on), then writes the file. A failed write is reported and the change still
    /// holds for the run.
    /// </summary>
    public void Set(Func<GameSettings, GameSettings> change)
    {
        _saved = change(_saved).Clamped();
        Publish(change(Effective));
        Save();
    }

    public void Save()
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            AtomicFile.WriteAllText(FilePath, JsonSerializer.Serialize(_saved, Json));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Failures.Report($"writing the settings to {FilePath}", e);
        }
    }

    void Publish(GameSettings inForce)
    {
        Effective = inForce.Clamped();
        SettingsEffects.Apply(Effective);
        var listeners = Changed;
        if (listeners is null) return;
        foreach (var listener in listeners.GetInvocationList().Cast<Action<GameSettings>>())
        {
            try { listener(Effective); }
            catch (Exception e) { Failures.Report($"settings listener {Failures.Describe(listener)}", e); }
        }
    }
}
