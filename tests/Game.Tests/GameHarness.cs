using Engine;
using Kestrune;

namespace Game.Tests;

/// <summary>
/// A headless runner at 60 frames a second with the game's process-wide state reset, and small builders for the
/// scene pieces the tests share. Dispose puts the statics back.
/// </summary>
sealed class GameHarness : IDisposable
{
    public const float Frame = 1f / 60;
    readonly bool _all = D.all, _debug = D.debug;
    readonly List<D.Category> _categories = [.. D.categoriesShow];

    public GameHarness()
    {
        GameManager.ResetProcessState();
        Runner = new SceneRunner(fixedFrameTime: Frame);
        Logs = new MemoryLogSink();
    }

    public SceneRunner Runner { get; }
    public MemoryLogSink Logs { get; }
    public Scene Scene => Runner.ActiveScene;

    public void Frames(int count)
    {
        for (int i = 0; i < count; i++) Runner.RunFrame(Frame);
    }

    /// <summary>Runs frames until at least this many seconds of real (unpaused or paused) time went by.</summary>
    public void Seconds(float seconds) => Frames((int)MathF.Ceiling(seconds / Frame - 1e-3f));

    public SceneObject Add(string name, params Type[] components)
    {
        var obj = new SceneObject(name);
        foreach (var t in components) obj.AddComponent(t);
        Scene.AddRoot(obj);
        return obj;
    }

    /// <summary>A game manager in the scene, so the game timer advances every frame.</summary>
    public GameManager AddClock() => Add("GameManager", typeof(GameManager)).GetComponent<GameManager>()!;

    public void Dispose()
    {
        Runner.Dispose();
        Logs.Dispose();
        GameManager.ResetProcessState();
        D.all = _all;
        D.debug = _debug;
        D.categoriesShow = _categories;
    }
}
