/*
 * Runs SettingsStore against a real file in a temporary folder. A test writes the file through Set
 * or by hand, then reads it with a new store, so the values compared come from disk and not from
 * the first store's memory. Loading also puts volumes, mute and keys into force in static state.
 * xUnit creates the class anew for each test case, so the constructor and Dispose surround every
 * one of them.
 */
using Engine;
using Engine.Audio;
using Kestrune;
using Tests.Shared;

namespace Game.Tests.Api;

/// <summary>settings.json: what is set comes back, a bad file is kept aside with one warning, the run's flags win.</summary>
public sealed class SettingsStoreTests : IDisposable
{
    /// <summary>
    /// The fresh Guid gives each test case its own folder, so cases can't read each other's files.
    /// </summary>
    readonly string _folder = Path.Combine(Path.GetTempPath(), "kestrune-settings-" + Guid.NewGuid().ToString("N"));
    readonly MemoryLogSink _logs = new();
    // Settings put into force (mute, keys) are the run's: they go with this runner.
    readonly PlayedScene _run = SceneRunnerBuilder.Headless(1f / 60).Build();

    public SettingsStoreTests() => Directory.CreateDirectory(_folder);

    string FilePath => Path.Combine(_folder, SettingsStore.FileName);

    /// <summary>
    /// The runner goes first, as the settings in force belong to it. The static volumes are then
    /// reset so they don't carry into the next test, and the folder is deleted with whatever files
    /// were left in it.
    /// </summary>
    public void Dispose()
    {
        _run.Dispose();
        _logs.Dispose();
        AudioListener.ResetVolumes();
        Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public void SetSettings_ComeBackInTheNextRun_AndTheFileIsVersioned()
    {
        var first = new SettingsStore(FilePath);
        first.Load();
        first.Set(s => s with { muted = true, musicVolume = 0.25f, windowWidth = 1024, windowHeight = 768, invertY = true, interstitials = false });
        // A second, separate change: the values from the first Set must survive it, both in memory
        // and in the file.
        first.Set(s => s with { masterVolume = 0.5f });
        var next = new SettingsStore(FilePath).Load();
        Assert.Equal(new GameSettings
        {
            muted = true, musicVolume = 0.25f, masterVolume = 0.5f, windowWidth = 1024, windowHeight = 768, invertY = true, interstitials = false,
        }, next);
        Assert.Contains($"\"version\": {GameSettings.CurrentVersion}", File.ReadAllText(FilePath));
        // Saving must leave no temporary file behind in the folder.
        Assert.Empty(Directory.GetFiles(_folder, "*.tmp"));
        Assert.Empty(_logs.Lines(LogLevel.Warning));
        // Put into force as they are read.
        Assert.Equal((0, 0.5f, 0.25f), (AudioListener.volume, AudioListener.masterVolume, AudioListener.musicVolume));
        // Mute shows as a listener volume of 0, while the master volume of 0.5 and the music
        // volume of 0.25 keep their own values.
        Assert.True(GameManager.IsMuted());
    }

    [Fact]
    public void NoFile_GivesTheDefaults_WithoutAWarningOrAFile()
    {
        Assert.Equal(new GameSettings(), new SettingsStore(FilePath).Load());
        Assert.Empty(_logs.Lines(LogLevel.Warning));
        // Loading alone must not write; the file comes into being with the first change.
        Assert.False(File.Exists(FilePath));
    }

    /// <summary>
    /// Each row gives a name for the case, the file's content and the text expected in the warning.
    /// Versions 1 and 2 load in other tests here, while 0 and 7 are refused.
    /// </summary>
    public static TheoryData<string, string, string> BadFiles => new()
    {
        { "not JSON", "{ muted: tru", "" },
        { "a wrong type", """{"version": 1, "masterVolume": "loud"}""", "" },
        { "null", "null", "holds null" },
        { "a newer version", """{"version": 7, "muted": true}""", "version 7, newer than this build's 2" },
        { "no version number", """{"version": 0}""", "version 0 is not a settings version" },
        { "an empty file", "", "" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void ABadFile_IsKeptAsBad_WithOneWarning_AndTheDefaultsApply(string why, string content, string reason)
    {
        File.WriteAllText(FilePath, content);
        var store = new SettingsStore(FilePath);
        Assert.Equal(new GameSettings(), store.Load());
        var warning = Assert.Single(_logs.Lines(LogLevel.Warning));
        Assert.Contains(FilePath, warning);
        Assert.Contains(reason, warning);
        Assert.Contains($"kept as {FilePath}.bad", warning);
        // The bad file is moved, not copied: its text survives unchanged under .bad and nothing is
        // left at the settings path.
        Assert.Equal(content, File.ReadAllText(FilePath + ".bad"));
        Assert.False(File.Exists(FilePath), why);
        // The next change writes a good file beside the bad one, which stays.
        store.Set(s => s with { muted = true });
        Assert.True(new SettingsStore(FilePath).Load().muted);
        Assert.Equal(content, File.ReadAllText(FilePath + ".bad"));
    }

    [Fact]
    public void OutOfRangeValues_AreHeldToTheirRanges()
    {
        File.WriteAllText(FilePath, """{"version": 1, "masterVolume": 4, "effectsVolume": -1, "mouseSensitivity": 50, "frameRateCap": 2, "windowWidth": 10}""");
        var s = new SettingsStore(FilePath).Load();
        // A value out of range is pulled to the nearest limit, and the file is not refused: 4
        // becomes 1, -1 becomes 0, 50 becomes 3, 2 becomes 15 and 10 becomes 160.
        Assert.Equal((1f, 0f, 3f, 15, 160), (s.masterVolume, s.effectsVolume, s.mouseSensitivity, s.frameRateCap, s.windowWidth));
    }

    [Fact]
    public void TheRunsOverride_WinsForTheRun_IsNeverWritten_AndThePlayersLaterChoiceWins()
    {
        new SettingsStore(FilePath).Set(s => s with { windowWidth = 1024, windowHeight = 768, musicVolume = 0.5f });
        var store = new SettingsStore(FilePath);
        store.Load();
        store.OverrideForRun(s => s with { windowWidth = 800, windowHeight = 600, fullscreen = true });
        // Effective is the saved settings with the override laid on top. The music volume of 0.5
        // was not overridden, so it comes from the file.
        Assert.Equal((800, 600, true, 0.5f), (store.Effective.windowWidth, store.Effective.windowHeight, store.Effective.fullscreen, store.Effective.musicVolume));
        store.Set(s => s with { muted = true });
        var file = new SettingsStore(FilePath).Load();
        // Changing mute rewrites the file, which must still hold 1024×768 without fullscreen; the
        // override must not slip in with the change.
        Assert.Equal((1024, 768, false, true), (file.windowWidth, file.windowHeight, file.fullscreen, file.muted));
        // The file already says false, so this choice shows in Effective alone. It ends the
        // override of fullscreen but leaves the overridden width of 800.
        store.Set(s => s with { fullscreen = false });
        Assert.False(store.Effective.fullscreen);
        Assert.Equal(800, store.Effective.windowWidth);
        // A step (the screen's arrows) is taken once, from what is in force and from what is saved.
        store.Set(s => s with { musicVolume = s.musicVolume - 0.1f, windowWidth = s.windowWidth + 100 });
        // The change is applied to each layer from its own value: the width goes from 800 to 900
        // in force and from 1024 to 1124 in the file. The volume goes from 0.5 to 0.4 in both.
        Assert.Equal((0.4f, 900), (store.Effective.musicVolume, store.Effective.windowWidth));
        Assert.Equal((0.4f, 1124), (store.Saved.musicVolume, store.Saved.windowWidth));
    }

    [Fact]
    public void Keys_RoundTrip_AndAnOldFileWithoutKeys_StillLoads()
    {
        var keys = KeyMap.Empty.With(GameKeys.Mute, Engine.Input.KeyCode.N).With(GameKeys.Weapon(2), Engine.Input.KeyCode.F5);
        new SettingsStore(FilePath).Set(s => s with { keys = keys });
        Assert.Contains("\"Mute\": \"N\"", File.ReadAllText(FilePath));
        Assert.Equal(keys, new SettingsStore(FilePath).Load().keys);
        Assert.Equal([Engine.Input.KeyCode.N], GameKeys.KeysOf(GameKeys.Mute));

        File.WriteAllText(FilePath, """{"version": 1, "muted": true}""");
        var old = new SettingsStore(FilePath).Load();
        Assert.True(old.muted);
        Assert.Equal(KeyMap.Empty, old.keys);
        // With no keys in the file, Mute falls back to M; the N put into force earlier must not
        // linger.
        Assert.Equal([Engine.Input.KeyCode.M], GameKeys.KeysOf(GameKeys.Mute));
        Assert.Empty(_logs.Lines(LogLevel.Warning));
    }

    [Fact]
    public void Keys_UnknownActionsAndKeys_EscAndTheAuthoredKey_AreLeftOut()
    {
        File.WriteAllText(FilePath, """
            {"version": 2, "keys": {"Mute": "Escape", "Help": "NoSuchKey", "Jump": "J", "SlowMotion": "T", "Overlay": "f4", "Weapon1": "Mouse0"}}
            """);
        var s = new SettingsStore(FilePath).Load();
        // Entries are judged one by one, so a refused one does not cost the file its good ones.
        // Overlay alone survives, and its lower-case f4 is read as F4.
        Assert.Equal(KeyMap.Empty.With(GameKeys.Overlay, Engine.Input.KeyCode.F4), s.keys);
        Assert.Equal(Engine.Input.KeyCode.F4, GameKeys.KeyOf(GameKeys.Overlay));
    }
}
