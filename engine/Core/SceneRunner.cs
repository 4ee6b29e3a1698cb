namespace Engine;

/// <summary>
/// The main loop: owns the active scene, the persistent (don't-destroy-on-load) scene, the routines and the
/// engine modules, and runs one frame at a time. Everything here runs on the main thread.
/// </summary>
public sealed partial class SceneRunner : IDisposable
{
    readonly List<EngineModule> _modules = new();
    readonly RoutineScheduler _routines = new();
    readonly List<PendingDestroy> _destroys = new();
    readonly Scene _persistent = new("DontDestroyOnLoad") { isLoaded = true };
    readonly Scene[] _loaded = new Scene[2];
    readonly Dictionary<object, object> _locals = new();
    string? _requestedScene;
    int _requestedIndex = -1;
    float _physicsAccumulator;
    int _serial;
    bool _disposed;

    /// <summary>The runner of this process; set while one exists.</summary>
    public static SceneRunner? Current { get; private set; }

    internal static RoutineScheduler Routines =>
        Current?._routines ?? throw new InvalidOperationException("routines need a running scene runner");

    /// <summary>Creates the runner and makes it current; the clocks start from zero.</summary>
    /// <param name="fixedFrameTime">When set, every frame lasts this long in game and real time (headless runs).</param>
    public SceneRunner(ISceneProvider? scenes = null, float? fixedFrameTime = null)
    {
        if (Current is not null && !Current._disposed)
            throw new InvalidOperationException("a scene runner is already running; dispose it first");
        Scenes = scenes;
        Time.Reset();
        RandomSeed.Restart();
        // The sound switch is read on the audio thread, so the process keeps it; a new run starts with the sound on.
        Audio.AudioListener.volume = 1;
        // Work posted for an earlier runner (a background check that finished late) is not this run's.
        MainThread.Clear();
        FixedFrameTime = fixedFrameTime;
        ActiveScene = new Scene("Empty") { isLoaded = true };
        _loaded[0] = ActiveScene;
        _loaded[1] = _persistent;
        Current = this;
    }

    public ISceneProvider? Scenes { get; set; }
    /// <summary>
    /// When set, every frame lasts this long in game and real time (headless runs). Set it before the first frame:
    /// switching later makes real time jump between the fake clock and the wall clock.
    /// </summary>
    public float? FixedFrameTime
    {
        get => _fixedFrameTime;
        set
        {
            _fixedFrameTime = value;
            Time.FixedRealTime = value.HasValue || _scriptedClock;
        }
    }
    float? _fixedFrameTime;

    /// <summary>
    /// When true, real time is the sum of the frame times handed to <see cref="RunFrame"/> instead of the wall clock,
    /// and background work is waited for as in <see cref="ReplaysExactly"/>: a recorded session and its replay,
    /// given the same frame times, then see the same clocks. Set it before the first frame.
    /// </summary>
    public bool ScriptedClock
    {
        get => _scriptedClock;
        set
        {
            _scriptedClock = value;
            Time.FixedRealTime = value || _fixedFrameTime.HasValue;
        }
    }
    bool _scriptedClock;

    /// <summary>
    /// True when the run must replay the same way every time: background work started in a frame is then waited
    /// for in the next one instead of only being polled. On by default when frames have a fixed length (headless
    /// runs, tests); a benchmark of the real main-thread cost turns it off.
    /// </summary>
    public bool ReplaysExactly
    {
        get => _replaysExactly ?? (_fixedFrameTime.HasValue || _scriptedClock);
        set => _replaysExactly = value;
    }
    bool? _replaysExactly;

    public Scene ActiveScene { get; private set; }
    public Scene PersistentScene => _persistent;
    /// <summary>The active scene, then the persistent one.</summary>
    public IReadOnlyList<Scene> LoadedScenes => _loaded;
    /// <summary>The same as a list, for the engine's per-frame walks: a foreach over the interface would box its enumerator.</summary>
    internal Scene[] Loaded => _loaded;
    public IReadOnlyList<EngineModule> Modules => _modules;
    public RoutineScheduler RoutineScheduler => _routines;

    /// <summary>Most physics steps one frame may run; a longer stall drops the rest of its time.</summary>
    public int MaxPhysicsStepsPerFrame { get; set; } = 8;

    /// <summary>Exceptions caught in callbacks since the runner started; every one goes through <see cref="Failures"/>.</summary>
    public long ExceptionCount => Interlocked.Read(ref _exceptionCount);
    long _exceptionCount;
    public int FrameCount => Time.frameCount;
    public bool QuitRequested { get; private set; }

    public event Action<SceneObject>? Instantiated;
    public event Action<Scene>? SceneLoaded;
    public event Action<Scene>? SceneUnloading;
    /// <summary>Raised once a scene's objects are destroyed and its systems disposed.</summary>
    public event Action<Scene>? SceneUnloaded;

    public T AddModule<T>(T module) where T : EngineModule
    {
        module.runner = this;
        _modules.Add(module);
        module.OnAttach();
        return module;
    }

    public T? GetModule<T>() where T : EngineModule
    {
        // Asked every frame by some modules: a plain loop, no enumerator to collect.
        foreach (var module in _modules)
            if (module is T found) return found;
        return null;
    }

    public void Quit() => QuitRequested = true;

    /// <summary>Takes back a quit asked for during this frame (a soak that plays on after the game's quit button).</summary>
    public void CancelQuit() => QuitRequested = false;

    /// <summary>Asks for a scene swap at the end of the current frame.</summary>
    public void LoadScene(string name)
    {
        if (Scenes is null) throw new InvalidOperationException("no scene list is set");
        if (!Scenes.SceneNames.Contains(name)) throw new ArgumentException($"unknown scene '{name}'", nameof(name));
        _requestedScene = name;
        _requestedIndex = -1;
    }

    public void LoadScene(int buildIndex)
    {
        if (Scenes is null) throw new InvalidOperationException("no scene list is set");
        if (buildIndex < 0 || buildIndex >= Scenes.SceneNames.Count)
            throw new ArgumentOutOfRangeException(nameof(buildIndex), $"no scene at build index {buildIndex}");
        _requestedIndex = buildIndex;
        _requestedScene = null;
    }

    /// <summary>Loads a scene by name right now (outside a frame): used to start the game and by tests.</summary>
    public Scene LoadSceneNow(string name)
    {
        if (Scenes is null) throw new InvalidOperationException("no scene list is set");
        var scene = Scenes.Load(name);
        SwapTo(scene);
        return scene;
    }

    /// <summary>Makes a detached scene the active one now, unloading the current one.</summary>
    public void SwapTo(Scene scene)
    {
        var old = ActiveScene;
        UnloadScene(old);
        ActiveScene = scene;
        _loaded[0] = scene;
        Time._timeSinceSceneLoad = 0;
        _physicsAccumulator = 0;
        Activate(scene);
        foreach (var m in _modules) Guard(m, "SceneLoaded", () => m.SceneLoaded(scene));
        SceneLoaded?.Invoke(scene);
    }

    void Activate(Scene scene)
    {
        scene.isLoaded = true;
        // Create components in execution order, then hierarchy order, as a scene comes to life.
        var all = scene.AllObjects()
            .SelectMany(o => o.components)
            .Select((c, i) => (c, i))
            .OrderBy(x => x.c.Order).ThenBy(x => x.i)
            .Select(x => x.c)
            .ToArray();
        foreach (var c in all)
            if (!c.isDestroyed && !c.IsLive && c.sceneObject.IsLive) Lifecycle.Bring(c);
        foreach (var root in scene.Roots.ToArray()) Lifecycle.Refresh(root);
    }

    void UnloadScene(Scene scene)
    {
        foreach (var m in _modules) Guard(m, "SceneUnloading", () => m.SceneUnloading(scene));
        SceneUnloading?.Invoke(scene);
        foreach (var root in scene.Roots.ToArray()) Lifecycle.DestroyNow(root);
        _destroys.RemoveAll(d => d.Target.scene == scene || d.Target.isDestroyed);
        scene.DisposeSystems();
        Stats.ReleaseScene(scene);
        scene.isLoaded = false;
        SceneUnloaded?.Invoke(scene);
    }

    internal void MoveToPersistent(SceneObject root)
    {
        if (root.scene == _persistent) return;
        root.scene?.RemoveRoot(root);
        Lifecycle.MoveToScene(root, _persistent);
        _persistent.AddRootIfMissing(root);
        Lifecycle.Refresh(root);
    }

    internal void RaiseInstantiated(SceneObject clone) => Instantiated?.Invoke(clone);

    internal void QueueDestroy(SceneObject obj, Component? component, float delay) =>
        _destroys.Add(new PendingDestroy(obj, component, Time.time + Math.Max(0, delay)));

    internal int NextSerial() => ++_serial;

    internal T LocalOf<T>(RunnerLocal<T> local) where T : class, new()
    {
        if (!_locals.TryGetValue(local, out var value)) _locals[local] = value = local.Make();
        return (T)value;
    }

    internal void CountException() => Interlocked.Increment(ref _exceptionCount);

    internal static void ReportException(Component c, string callback, Exception e) =>
        Failures.Report($"{callback} of {Failures.Describe(c)}", e);

    static void Guard(EngineModule m, string what, Action a)
    {
        try { a(); }
        catch (Exception e) { ModuleFailed(m, what, e); }
    }

    static void ModuleFailed(EngineModule m, string what, Exception e) =>
        Failures.Report($"{what} of module {m.GetType().Name}", e);

    public void Dispose()
    {
        if (_disposed) return;
        UnloadScene(ActiveScene);
        UnloadScene(_persistent);
        _routines.Clear();
        MainThread.Clear();
        foreach (var m in Enumerable.Reverse(_modules))
        {
            try { m.Dispose(); }
            catch (Exception e) { ModuleFailed(m, "Dispose", e); }
        }
        _modules.Clear();
        foreach (var local in _locals.Values)
        {
            if (local is not IDisposable owned) continue;
            try { owned.Dispose(); }
            catch (Exception e) { Failures.Report($"Dispose of the run's {local.GetType().Name}", e); }
        }
        _locals.Clear();
        _disposed = true;
        if (Current == this) Current = null;
    }

    readonly record struct PendingDestroy(SceneObject Target, Component? Component, float DueTime);
}
