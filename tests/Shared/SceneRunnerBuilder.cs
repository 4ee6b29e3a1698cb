using Engine;
using Engine.Audio;
using Engine.Input;
using Engine.Rendering;
using Engine.UI;

namespace Tests.Shared;

/// <summary>
/// Builds the runner a test plays a scene in: a fixed frame time, a virtual screen or a real window, and the engine
/// modules the test asks for, added in the app's order (input, audio, render, UI, then any other) whatever order they
/// are asked in.
/// <see cref="Build"/> gives a <see cref="PlayedScene"/>, which puts the screen, painter and time scale back when
/// disposed.
/// </summary>
sealed class SceneRunnerBuilder
{
    readonly float _frameTime;
    (int width, int height)? _screen;
    ISceneProvider? _scenes;
    IInputSource[]? _input;
    Func<AudioModule>? _audio;
    Func<RenderModule>? _render;
    bool _polling, _logs = true;
    bool _ui;
    IUiPainter? _painter;
    readonly List<EngineModule> _more = new();

    SceneRunnerBuilder(float frameTime) => _frameTime = frameTime;

    /// <summary>A runner whose every frame lasts <paramref name="frameTime"/> seconds of game and real time.</summary>
    public static SceneRunnerBuilder Headless(float frameTime) => new(frameTime);

    /// <summary>The same in the real window (it opens as the runner is built); see <see cref="PlayedScene.Render"/>.</summary>
    public static SceneRunnerBuilder Windowed(float frameTime, WindowOptions options) => new SceneRunnerBuilder(frameTime).Window(options);

    public SceneRunnerBuilder Screen(int width, int height) { _screen = (width, height); return this; }
    public SceneRunnerBuilder Scenes(ISceneProvider scenes) { _scenes = scenes; return this; }
    public SceneRunnerBuilder Input(params IInputSource[] sources) { _input = sources; return this; }
    public SceneRunnerBuilder SilentAudio() => Audio(new AudioModule(AudioOutput.Silent));

    /// <summary>An audio module of the test's own (one that records the mix) in the audio module's place.</summary>
    public SceneRunnerBuilder Audio(AudioModule module) { _audio = () => module; return this; }

    public SceneRunnerBuilder Render(IRenderBackend backend) { _render = () => new RenderModule(backend); return this; }

    SceneRunnerBuilder Window(WindowOptions options) { _render = () => RenderModule.CreateWindow(options); return this; }

    /// <summary>Frames poll their background work instead of waiting for it, as in the window (allocation counts).</summary>
    public SceneRunnerBuilder PollingJobs() { _polling = true; return this; }

    /// <summary>No log sink: a test that counts the main thread's bytes keeps a sink's list out of them.</summary>
    public SceneRunnerBuilder WithoutLogs() { _logs = false; return this; }

    /// <summary>Another module (a compute device, a recording audio module), added after the standard ones in the order given.</summary>
    public SceneRunnerBuilder Module(EngineModule module) { _more.Add(module); return this; }

    /// <summary>The UI module; with a painter, the UI draws into it while the scene plays.</summary>
    public SceneRunnerBuilder Ui(IUiPainter? painter = null) { _ui = true; _painter = painter; return this; }

    public PlayedScene Build()
    {
        var played = new PlayedScene(_frameTime, _screen, _painter, _scenes, _logs);
        var runner = played.Runner;
        // A module that fails to start (no display for the window) takes the runner down with it, as a using would.
        try
        {
            if (_polling) runner.ReplaysExactly = false;
            if (_input is not null) runner.AddModule(new InputModule(_input));
            if (_audio is not null) runner.AddModule(_audio());
            if (_render is not null) runner.AddModule(_render());
            if (_ui) runner.AddModule(new UiModule());
            foreach (var module in _more) runner.AddModule(module);
            return played;
        }
        catch
        {
            played.Dispose();
            throw;
        }
    }
}

/// <summary>A runner built by <see cref="SceneRunnerBuilder"/>, with a log sink; steps whole frames.</summary>
sealed class PlayedScene : IDisposable
{
    readonly (int width, int height) _previousScreen = (Engine.Screen.width, Engine.Screen.height);
    readonly IUiPainter _previousPainter = UiPainter.Current;
    readonly bool _screenSet, _painterSet;

    readonly MemoryLogSink? _logs;

    internal PlayedScene(float frameTime, (int width, int height)? screen, IUiPainter? painter, ISceneProvider? scenes, bool logs)
    {
        FrameTime = frameTime;
        if (screen is { } s)
        {
            (Engine.Screen.width, Engine.Screen.height) = s;
            _screenSet = true;
        }
        if (painter is not null)
        {
            UiPainter.Current = painter;
            _painterSet = true;
        }
        Runner = new SceneRunner(scenes, frameTime);
        if (logs) _logs = new MemoryLogSink();
    }

    public float FrameTime { get; }
    public SceneRunner Runner { get; }
    public MemoryLogSink Logs => _logs ?? throw new InvalidOperationException("this scene was built without a log sink");
    public Scene Scene => Runner.ActiveScene;
    /// <summary>The render module (window or headless), when one was asked for.</summary>
    public RenderModule? Render => Runner.GetModule<RenderModule>();

    public SceneObject Add(SceneObject obj)
    {
        Runner.ActiveScene.AddRoot(obj);
        return obj;
    }

    public SceneObject Add(string name, params Type[] components)
    {
        var obj = new SceneObject(name);
        foreach (var t in components) obj.AddComponent(t);
        return Add(obj);
    }

    public void Frames(int count)
    {
        for (int i = 0; i < count; i++) Runner.RunFrame(FrameTime);
    }

    public void Dispose()
    {
        Runner.Dispose();
        _logs?.Dispose();
        Time.timeScale = 1;
        if (_painterSet) UiPainter.Current = _previousPainter;
        if (_screenSet) (Engine.Screen.width, Engine.Screen.height) = _previousScreen;
    }
}
