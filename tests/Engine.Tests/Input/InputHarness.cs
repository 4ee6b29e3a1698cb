using Tests.Shared;

namespace Engine.Tests.Input;

using Engine.Input;

/// <summary>A headless runner at 60 frames a second with the input module fed by a script, on an 800×600 screen.</summary>
sealed class InputHarness : IDisposable
{
    public const int Width = 800, Height = 600;

    readonly PlayedScene _played;

    public InputHarness(ScriptedInputSource? script = null, params IInputSource[] moreSources)
    {
        Script = script ?? new ScriptedInputSource();
        _played = SceneRunnerBuilder.Headless(1 / 60f).Screen(Width, Height).Input([Script, .. moreSources]).Build();
        Module = Runner.GetModule<InputModule>()!;
    }

    public SceneRunner Runner => _played.Runner;
    public ScriptedInputSource Script { get; }
    public InputModule Module { get; }

    public void Step(int frames = 1) => _played.Frames(frames);

    public T Add<T>(string name = "probe") where T : Component, new()
    {
        var obj = new SceneObject(name);
        var c = obj.AddComponent<T>();
        Runner.ActiveScene.AddRoot(obj);
        return c;
    }

    public void Dispose() => _played.Dispose();
}
