using Engine;
using Tests.Shared;

namespace Engine.Tests;

/// <summary>
/// A runner with a fixed frame time and a log sink, for tests that play a small scene over frames.
/// Disposing it shuts the runner down and restores the clocks' defaults.
/// </summary>
sealed class TestWorld : IDisposable
{
    readonly PlayedScene _played;

    public TestWorld(float frameTime = 0.02f, ISceneProvider? scenes = null)
    {
        var builder = SceneRunnerBuilder.Headless(frameTime);
        if (scenes is not null) builder.Scenes(scenes);
        _played = builder.Build();
    }

    public SceneRunner Runner => _played.Runner;
    public MemoryLogSink Logs => _played.Logs;
    public float FrameTime => _played.FrameTime;

    public SceneObject Add(string name, params Type[] components) => _played.Add(name, components);

    public void Step(int frames = 1) => _played.Frames(frames);

    public void Dispose() => _played.Dispose();
}
