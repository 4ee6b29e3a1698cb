using Engine;
using Engine.Audio;
using Engine.Content;
using Engine.Input;
using Engine.Saves;
using Kestrune;
using OrbolithCom;
using Tests.Shared;

namespace Game.Tests;

/// <summary>
/// The rocky planet scene played headless with scripted input and a save store in a temporary folder of its own;
/// <see cref="Restart"/> ends the run as the program's exit does (the planet is saved) and opens the scene again.
/// </summary>
sealed class SavedPlanet : IDisposable
{
    public const string SceneName = "Planet_Rocky_Gaia";
    public const float Frame = 1f / 60;
    readonly string _analytics = Path.Combine(Path.GetTempPath(), "kestrune-save-" + Guid.NewGuid().ToString("N") + ".jsonl");
    PlayedScene _played = null!;

    public SavedPlanet(string? folder = null)
    {
        Folder = folder ?? Path.Combine(Path.GetTempPath(), "kestrune-saves-" + Guid.NewGuid().ToString("N"));
        Kits.Analytics.AnalyticsSdk.Reset();
        Kits.Analytics.AnalyticsSdk.FilePath = _analytics;
        Start();
    }

    public string Folder { get; }
    public string SavePath => Path.Combine(Folder, Planet.SaveNameOf(SceneName));
    public SaveStore Store { get; private set; } = null!;
    public ScriptedInputSource Input { get; private set; } = null!;
    public MemoryLogSink Logs => _played.Logs;
    public SceneRunner Runner => _played.Runner;

    public Planet Planet => SceneObject.FindObjectOfType<Planet>()!;
    public IReadOnlyList<Chunk> Chunks => PlanetSaveState.ChunksOf(SceneObject.FindObjectOfType<Orbolith>()!);

    void Start()
    {
        Store = new SaveStore(Folder);
        SaveStore.Current = Store;
        Input = new ScriptedInputSource();
        _played = SceneRunnerBuilder.Headless(Frame).Screen(1280, 720).Scenes(new ContentSceneProvider()).Input(Input).SilentAudio().Ui().Build();
        Runner.LoadSceneNow(SceneName);
    }

    public void Frames(int n) => _played.Frames(n);

    /// <summary>Holds the cannon on the planet's centre for a while, then lets the craters' meshes come in.</summary>
    public void Carve(int frames = 40)
    {
        Frames(20);
        Input.PressPointer(new Vector2(Screen.width / 2f, Screen.height / 2f));
        Frames(frames);
        Input.ReleasePointer();
        Frames(30);
    }

    /// <summary>Runs frames until every chunk is meshed and every island search is done.</summary>
    public void Settle()
    {
        for (int i = 0; i < 600; i++)
        {
            Frames(1);
            if (Component.FindObjectsOfType<Chunk>().All(c => !c.waitingForMesh && c.modificationQueue.Count == 0)
                && Component.FindObjectsOfType<IslandDetector>().All(d => !d.Busy)) return;
        }
        throw new TimeoutException("the planet was still busy after 600 frames");
    }

    /// <summary>Air on the planet's plane y = <paramref name="y"/>: the cap above it breaks off and flies.</summary>
    public void CutCap(float y)
    {
        foreach (var chunk in Planet.GetComponentsInChildren<Chunk>())
        {
            int S = chunk.chunkSize + 1;
            var samples = Enumerable.Range(0, S * S * S)
                .Where(i => MathF.Abs(chunk.chunkPos.Y + CoordinateConversion.Expand(i, S).y - y) < 0.01f).ToArray();
            if (samples.Length > 0) chunk.RemoveSamples(samples, 60);
        }
        Settle();
    }

    /// <summary>Ends the run as the program's exit does, waits for the save to be written, and starts the scene again.</summary>
    public void Restart()
    {
        End();
        Start();
    }

    // The planet is saved as the runner ends; the store's write is waited for while the log still listens.
    void End()
    {
        Runner.Dispose();
        Store.Flush();
        _played.Dispose();
    }

    public void Dispose()
    {
        End();
        SaveStore.Current = null;
        Kits.Analytics.AnalyticsSdk.Reset();
        File.Delete(_analytics);
        try { Directory.Delete(Folder, recursive: true); }
        catch (IOException) { }
    }
}
