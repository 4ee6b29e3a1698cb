using Engine;
using Engine.Saves;
using OrbolithCom;

namespace Kestrune;

// The planet kept between runs: its changed chunks (density as the difference from the base field, the remembered
// glow colours) and where its self-repair stands go to saves/SCENE.kes when its scene unloads (a planet change,
// the program's end) and every minute, and come back when the scene opens again. The main thread only copies the
// state into a kept buffer; compression and the write run on a background task. Reading and checking the file
// run on a background task too; the state is put back once the chunks have their fields. Saves are off when the
// process has no save store (SaveStore.Current).
public partial class Planet
{
    /// <summary>The planet save's kind and the newest layout this program reads and writes.</summary>
    public const string SaveKind = "PLNT";
    public const int SaveVersion = 1;
    /// <summary>Real seconds between saves while the planet is played.</summary>
    public const float SaveInterval = 60;

    // Two payload buffers: one is filled while the other may still be written by the background task.
    readonly SaveWriter[] _payloads = [new(), new()];
    int _nextPayload;
    SaveStore? _store;
    string? _saveName;
    Task<PlanetSaveState?>? _loading;
    float _nextSaveTime;
    bool _unloadHooked;

    /// <summary>True once a saved state has been put back into the chunks.</summary>
    public bool LoadedFromSave { get; private set; }

    /// <summary>The file name of a scene's planet save.</summary>
    public static string SaveNameOf(string sceneName) => sceneName + ".kes";

    protected override void OnStart()
    {
        Stats.PublishFor(this, "planet.fromSave", () => IsAlive(this) && LoadedFromSave ? 1 : 0);
        _store = SaveStore.Current;
        var scene = sceneObject.scene;
        if (_store is null || scene is null || string.IsNullOrEmpty(scene.name)) return;
        _saveName = SaveNameOf(scene.name);
        var store = _store;
        string name = _saveName;
        // Read in the background; a replay store hands back the recorded bytes the same way.
        _loading = Task.Run(() => ReadSave(store, name));
        _nextSaveTime = Time.unscaledTime + SaveInterval;
        if (SceneRunner.Current is { } runner)
        {
            runner.SceneUnloading += OnSceneUnloading;
            _unloadHooked = true;
        }
    }

    protected override void OnFrame()
    {
        if (_loading is not null) TryApplyLoadedSave();
        else if (_store is not null && Time.unscaledTime >= _nextSaveTime) Save();
    }

    protected override void OnDestroy()
    {
        if (_unloadHooked && SceneRunner.Current is { } runner) runner.SceneUnloading -= OnSceneUnloading;
        _unloadHooked = false;
    }

    void OnSceneUnloading(Scene scene)
    {
        if (scene != sceneObject.scene) return;
        // A save still being read was never applied: the file on disk is still the planet's state.
        if (_loading is not null) return;
        Save();
    }

    static PlanetSaveState? ReadSave(SaveStore store, string name)
    {
        PlanetSaveState.PrepareSaveCode();
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        var payload = store.Read(name, SaveKind, SaveVersion, out _);
        if (payload is null) return null;
        try
        {
            var state = PlanetSaveState.Read(payload);
            state.ReadMilliseconds = System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            return state;
        }
        catch (SaveFileException e)
        {
            store.Reject(name, e.Message);
            return null;
        }
    }

    // The chunks take the state once they all have their fields; a run that must replay exactly waits for the read.
    void TryApplyLoadedSave()
    {
        var world = World();
        if (world is null || world.chunksToGenerate.Count > 0 || FieldsHeld(world)) return;
        if (!_loading!.IsCompleted && !(SceneRunner.Current?.ReplaysExactly ?? false)) return;
        var loading = _loading;
        _loading = null;
        PlanetSaveState? state;
        // Bad files are answered inside the task; anything else it threw is a fault, reported once, and the planet
        // plays on fresh.
        try { state = loading.GetAwaiter().GetResult(); }
        catch (Exception e)
        {
            Failures.Report($"reading the save of planet '{name}'", e);
            return;
        }
        if (state is null) return;
        if (state.Problem(world, Chunks(world)) is { } problem)
        {
            _store!.Reject(_saveName!, problem);
            return;
        }
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        state.ApplyTo(this, Chunks(world));
        LoadedFromSave = true;
        Log.Info($"planet loaded from {_store!.PathOf(_saveName!)}: {state.SavedChunks} chunks, {state.ReadMilliseconds:0.##} ms reading in the background, "
                 + $"{System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds:0.##} ms putting it back on the main thread");
    }

    /// <summary>Copies the planet's state now and writes it in the background. Main thread.</summary>
    public void Save()
    {
        _nextSaveTime = Time.unscaledTime + SaveInterval;
        if (_store is null || _saveName is null || World() is not { } world) return;
        var payload = _payloads[_nextPayload];
        // The other buffer's write must be done before this one is handed out again two saves from now.
        if (_store.IsWriting(_saveName)) _store.Flush();
        _nextPayload ^= 1;
        // A planet taken apart grows back fresh: there is nothing of it to keep.
        if (IsTakenApart)
        {
            ForgetSave(_store, _saveName);
            return;
        }
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        payload.Clear();
        // A planet as fresh as a new one keeps no save: after "Reset planet" the next run starts fresh too.
        if (!PlanetSaveState.Write(this, world, Chunks(world), payload))
        {
            ForgetSave(_store, _saveName);
            return;
        }
        double copyMs = System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        var store = _store;
        string name = _saveName;
        _store.WriteInBackground(name, SaveKind, SaveVersion, payload, timing =>
        {
            if (!timing.Failed)
                Log.Info($"planet saved to {store.PathOf(name)}: {timing.FileBytes / 1024.0:0.#} KB, {copyMs:0.##} ms copying on the main thread, "
                         + $"{timing.TotalSeconds * 1000:0.##} ms compressing and writing in the background");
        });
    }

    static void ForgetSave(SaveStore store, string name)
    {
        if (store.IsReplay || File.Exists(store.PathOf(name))) store.Remove(name);
    }

    /// <summary>"Reset planet": forgets the save and starts the planet afresh.</summary>
    public void ResetToFresh()
    {
        _loading = null;
        if (_store is not null && _saveName is not null) _store.Remove(_saveName);
        // The reload's unload must not write the damaged planet back.
        _store = null;
        var scene = SceneManager.GetActiveScene();
        if (scene.buildIndex >= 0) SceneManager.LoadScene(scene.buildIndex);
        else SceneManager.LoadScene(scene.name);
    }

    // An island search reading the fields holds them; the save waits for it to let go.
    static bool FieldsHeld(Orbolith world)
    {
        for (int i = 0; i < world.transform.childCount; i++)
            if (world.transform.GetChild(i).sceneObject.GetComponent<Chunk>() is { fieldHeld: true }) return true;
        return false;
    }

    Orbolith? World()
    {
        var world = GetComponent<Orbolith>() ?? TopObject().GetComponentInChildren<Orbolith>(includeInactive: true);
        return world is not null && !world.isDestroyed ? world : null;
    }

    // The world's chunks in the order it placed them.
    static IReadOnlyList<Chunk> Chunks(Orbolith world) => PlanetSaveState.ChunksOf(world);

    // The repair state, as the save keeps it.
    internal void WriteRepairState(SaveWriter w)
    {
        w.WriteBool(restorable);
        w.WriteFloat(time);
        w.WriteFloat(timePrevious);
        w.WriteInt(previousModififedChunks);
        w.WriteInt(restoreCount);
        w.WriteInt(RepairSteps);
        w.WriteBool(destroyEffect);
        w.WriteFloat(_destroyEffectProgress);
        w.WriteFloat(_bocStart);
        w.WriteFloat(_bocEnd);
    }

    internal static RepairState ReadRepairState(SaveReader r) => new(r.ReadBool(), r.ReadFloat(), r.ReadFloat(), r.ReadInt(),
        r.ReadInt(), r.ReadInt(), r.ReadBool(), r.ReadFloat(), r.ReadFloat(), r.ReadFloat());

    internal void ApplyRepairState(RepairState s)
    {
        restorable = s.Restorable;
        time = s.Time;
        timePrevious = s.TimePrevious;
        previousModififedChunks = s.PreviousModified;
        restoreCount = s.RestoreCount;
        RepairSteps = s.RepairSteps;
        destroyEffect = s.DestroyEffect;
        _destroyEffectProgress = s.Progress;
        _bocStart = s.BocStart;
        _bocEnd = s.BocEnd;
    }

    internal readonly record struct RepairState(bool Restorable, float Time, float TimePrevious, int PreviousModified,
        int RestoreCount, int RepairSteps, bool DestroyEffect, float Progress, float BocStart, float BocEnd);
}
