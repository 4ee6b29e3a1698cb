using Engine;

namespace Engine.Tests;

/// <summary>
/// A runner with a fixed frame time and a log sink, for tests that play a small scene over frames.
/// Disposing it shuts the runner down and restores the clocks' defaults.
/// </summary>
sealed class TestWorld : IDisposable
{
    public TestWorld(float frameTime = 0.02f, ISceneProvider? scenes = null)
    {
        Logs = new MemoryLogSink();
        Runner = new SceneRunner(scenes, frameTime);
        FrameTime = frameTime;
    }

    public SceneRunner Runner { get; }
    public MemoryLogSink Logs { get; }
    public float FrameTime { get; }

    public SceneObject Add(string name, params Type[] components)
    {
        var obj = new SceneObject(name);
        foreach (var t in components) obj.AddComponent(t);
        Runner.ActiveScene.AddRoot(obj);
        return obj;
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Runner.RunFrame(FrameTime);
    }

    public void Dispose()
    {
        Runner.Dispose();
        Logs.Dispose();
        Time.timeScale = 1;
    }
}
