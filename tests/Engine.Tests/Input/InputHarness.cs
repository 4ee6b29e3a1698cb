/*
 * Gives input tests a small world to run in: a scene runner, an input module and a script that the
 * test writes to. A test queues input on `Script`, calls `Step` to let the module take it in, then
 * reads the static input classes. The screen size is static too, so the harness must be disposed
 * to put it back.
 */
namespace Engine.Tests.Input;

using Engine.Input;

/// <summary>A headless runner at 60 frames a second with the input module fed by a script, on an 800×600 screen.</summary>
sealed class InputHarness : IDisposable
{
    public const int Width = 800, Height = 600;

    /// <summary>
    /// Field initializers run before the constructor body, so this holds the size from before the
    /// harness changes it.
    /// </summary>
    readonly (int width, int height) _screen = (Screen.width, Screen.height);

    public InputHarness(ScriptedInputSource? script = null, params IInputSource[] moreSources)
    {
        Screen.width = Width;
        Screen.height = Height;
        Runner = new SceneRunner(fixedFrameTime: 1 / 60f);
        Script = script ?? new ScriptedInputSource();
        Module = Runner.AddModule(new InputModule([Script, .. moreSources]));
    }

    public SceneRunner Runner { get; }
    public ScriptedInputSource Script { get; }
    public InputModule Module { get; }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Runner.RunFrame(1 / 60f);
    }

    /// <summary>
    /// The component is attached before its object joins the active scene.
    /// </summary>
    public T Add<T>(string name = "probe") where T : Component, new()
    {
        var obj = new SceneObject(name);
        var c = obj.AddComponent<T>();
        Runner.ActiveScene.AddRoot(obj);
        return c;
    }

    public void Dispose()
    {
        Runner.Dispose();
        (Screen.width, Screen.height) = _screen;
    }
}
