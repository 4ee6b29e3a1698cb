using Engine;
using Engine.Input;
using Engine.UI;
using Tests.Shared;

namespace Tools.Tests;

/// <summary>
/// A headless runner at 50 frames a second on a 1280 × 720 virtual screen, with scripted input and, when given,
/// more input sources after it; records every state event that reaches the "Injected TouchScreen".
/// </summary>
sealed class InputScene : IDisposable
{
    public const float FrameTime = 0.02f;
    public readonly ScriptedInputSource Script = new();
    public readonly List<TouchState> Injected = new();
    readonly IUiPainter _previousPainter = UiPainter.Current;
    readonly PlayedScene _played;

    public InputScene(params IInputSource[] moreSources)
    {
        _played = SceneRunnerBuilder.Headless(FrameTime).Screen(1280, 720).Input([Script, .. moreSources]).Ui().Build();
        InputSystem.onEvent += Record;
    }

    public SceneRunner Runner => _played.Runner;
    public MemoryLogSink Logs => _played.Logs;

    public RecordingPainter Painter { get; } = new();

    public T Add<T>(string name) where T : Component, new()
    {
        var obj = new SceneObject(name);
        var c = obj.AddComponent<T>();
        Runner.ActiveScene.AddRoot(obj);
        return c;
    }

    /// <summary>Events of one update: clears the record, runs a frame and returns what the device received.</summary>
    public List<TouchState> Frame()
    {
        Injected.Clear();
        Runner.RunFrame(FrameTime);
        return [.. Injected];
    }

    public void Frames(int n) => _played.Frames(n);

    /// <summary>Runs one frame drawing its GUI into <see cref="Painter"/>.</summary>
    public List<string> GuiTexts()
    {
        UiPainter.Current = Painter;
        Painter.Texts.Clear();
        try { Runner.RunFrame(FrameTime); }
        finally { UiPainter.Current = _previousPainter; }
        return [.. Painter.Texts];
    }

    void Record(InputStateEvent e)
    {
        if (e.device.name == RemoteTouchInjector.DeviceName && e.state is TouchState s) Injected.Add(s);
    }

    public void Dispose()
    {
        InputSystem.onEvent -= Record;
        _played.Dispose();
    }
}

/// <summary>Keeps the texts the GUI draws.</summary>
sealed class RecordingPainter : IUiPainter
{
    public readonly List<string> Texts = new();
    public void FillRect(Rect rect, Color color) { }
    public void DrawTexture(Rect rect, Engine.Rendering.Texture2D texture, Color tint) { }
    public void DrawText(Rect rect, string text, int fontSize, Color color, TextAnchor alignment, bool wrap = false) => Texts.Add(text);
    public Vector2 MeasureText(string text, int fontSize) => new(text.Length * fontSize * 0.5f, fontSize);
}
